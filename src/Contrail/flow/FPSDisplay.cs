using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The frame-rate meter: a smoothed frames-per-second figure on two texts, and the slow-device check
/// that hides scenery and stops the traffic for the rest of the process. While time is stopped it keeps
/// the figure it had.
/// </summary>
public class FPSDisplay : Behaviour
{
    public const int SlowFps = 24;
    private const int CachedFigures = 1000;

    public static FPSDisplay? instance;

    /// <summary>The device was found slow; one-way for the process.</summary>
    public static bool lowfps;

    private static readonly string?[] Figures = new string?[CachedFigures];

    public float deltaTime;
    public Text? FPS;
    public Text? FPS2;
    public int fpscount;
    public GameObject[] hideobj = Array.Empty<GameObject>();

    private int _shown = int.MinValue;

    protected override void Start() => instance = this;

    protected override void Update()
    {
        // stopped time measures nothing: the meter keeps its last figure instead of climbing without end
        if (Time.DeltaTime <= 0f) return;
        // the pictures drawn, not the game's fixed steps: the window draws at its own rate
        var frame = Time.DeltaTime * (Time.DrawnDeltaTime / Time.UnscaledDeltaTime);
        deltaTime += (frame - deltaTime) * 0.1f;
        if (fpscount != _shown)
        {
            _shown = fpscount;
            var label = Label(fpscount);
            if (FPS) FPS!.Value = label;
            if (FPS2) FPS2!.Value = label;
        }
        fpscount = Figure(deltaTime, fpscount);
    }

    /// <summary>
    /// Frames per second from the smoothed frame time, truncated. A smoothed time of 0 (time stopped
    /// long enough for it to decay away) measures nothing, so the last figure stands; a time so small
    /// that the quotient leaves the 32-bit range reads as the largest figure. Converting the infinite
    /// or huge quotient as it is gives the smallest integer, which the check reads as a slow device.
    /// </summary>
    public static int Figure(float smoothedFrameTime, int previous)
    {
        if (!(smoothedFrameTime > 0f)) return previous;
        var perSecond = 1f / smoothedFrameTime;
        return perSecond >= int.MaxValue ? int.MaxValue : (int)perSecond;
    }

    public void HideObjects()
    {
        if (fpscount > SlowFps) return;
        lowfps = true;
        planestart.SetAll(hideobj, false);
    }

    private static string Label(int figure)
    {
        if (figure < 0 || figure >= CachedFigures) return "FPS: " + figure;
        return Figures[figure] ??= "FPS: " + figure;
    }
}
