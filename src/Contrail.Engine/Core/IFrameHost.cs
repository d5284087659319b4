namespace Contrail.Engine;

/// <summary>
/// What a host adds to the frame that <see cref="FrameDriver"/> runs: its clock (how many simulation steps a
/// drawn frame runs, and each step's time), its input, its drawing and presenting.
/// </summary>
public interface IFrameHost
{
    /// <summary>
    /// Once per drawn frame, first: how many fixed simulation steps it runs. Headless always one; the window as
    /// many 1/30 s steps as real time has gathered since the last drawn frame (none when it draws faster).
    /// </summary>
    int StepsDue(Runtime rt);

    /// <summary>Once per drawn frame: reads the player's devices into <see cref="Runtime.Input"/> (queue only: nothing runs yet).</summary>
    void Poll(Runtime rt);

    /// <summary>Per step: the unscaled time the step covers (1/30 s, or a recording's own frame time).</summary>
    float NextFrameTime(Runtime rt);

    /// <summary>
    /// Per step, before it runs: the script and the autopilot queue their input for it; before the last step of
    /// a drawn frame a drawing host keeps the poses the step starts from, to draw between them and the step's.
    /// </summary>
    void BeforeStep(Runtime rt, bool lastOfFrame);

    /// <summary>Draws the world and runs the GUI pass (<see cref="Runtime.RunGui"/>); a host that draws nothing runs the pass alone.</summary>
    void Draw(Runtime rt);

    /// <summary>After the end of the frame: sound follows the scene, the picture is shown, the frame rate is paced.</summary>
    void Present(Runtime rt);

    /// <summary>The host wants to stop (its window was closed).</summary>
    bool StopRequested { get; }
}
