namespace Contrail.Engine;

/// <summary>
/// Drives a runtime at a fixed 1/30 s per frame as fast as the machine allows, with no window and no sound,
/// through the one <see cref="FrameDriver"/>. Tests and benchmarks seek time with it and assert at chosen moments.
/// </summary>
public sealed class HeadlessHost : IFrameHost
{
    public const float FrameTime = 1f / 30f;

    private readonly FrameDriver _driver;

    public HeadlessHost(Runtime runtime)
    {
        Runtime = runtime;
        // a headless run and its replay must see outside results in the same frames
        runtime.MainThread.WaitsForOutstandingWork = true;
        _driver = new FrameDriver(runtime, this);
    }

    public Runtime Runtime { get; }

    /// <summary>Called before every frame, where a host polls its devices (tests feed the joystick and clicks here).</summary>
    public Action<Runtime>? BeforeFrame { get; set; }

    public void RunFrames(int frames) => _driver.Run(maxFrames: frames);

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Step() => _driver.RunFrame();

    int IFrameHost.StepsDue(Runtime rt) => 1;

    void IFrameHost.Poll(Runtime rt)
    {
    }

    float IFrameHost.NextFrameTime(Runtime rt) => FrameTime;

    void IFrameHost.BeforeStep(Runtime rt, bool lastOfFrame) => BeforeFrame?.Invoke(rt);

    void IFrameHost.Draw(Runtime rt) => rt.RunGui(rt.HeadlessGui);

    void IFrameHost.Present(Runtime rt)
    {
    }

    bool IFrameHost.StopRequested => false;
}
