namespace Contrail.Engine;

/// <summary>What a host adds to the frame that <see cref="FrameDriver"/> runs: its clock, its input, its drawing and presenting.</summary>
public interface IFrameHost
{
    /// <summary>The unscaled time the next frame covers (headless: a fixed 1/30 s; windowed: the time measured).</summary>
    float NextFrameTime(Runtime rt);

    /// <summary>Reads the devices, the script and the autopilot into <see cref="Runtime.Input"/> (queue only: nothing runs yet).</summary>
    void Poll(Runtime rt);

    /// <summary>Draws the world and runs the GUI pass (<see cref="Runtime.RunGui"/>); a host that draws nothing runs the pass alone.</summary>
    void Draw(Runtime rt);

    /// <summary>After the end of the frame: sound follows the scene, the picture is shown, the frame rate is paced.</summary>
    void Present(Runtime rt);

    /// <summary>The host wants to stop (its window was closed).</summary>
    bool StopRequested { get; }
}
