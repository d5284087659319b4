using Contrail.Engine;

namespace Contrail.Desktop.Host;

/// <summary>
/// The headless run's part of the frame: one step per frame at the fixed 1/30 s (or a recording's own frame times),
/// the script and the autopilot as input, and the GUI pass with nothing drawn.
/// </summary>
public sealed class HeadlessFrameHost : IFrameHost
{
    private readonly GameSession _session;

    public HeadlessFrameHost(GameSession session) => _session = session;

    public bool StopRequested => false;

    public int StepsDue(Runtime rt) => 1;

    public void Poll(Runtime rt)
    {
    }

    public float NextFrameTime(Runtime rt) => _session.Input?.FrameTime(rt.FrameCount + 1, HeadlessHost.FrameTime) ?? HeadlessHost.FrameTime;

    public void BeforeStep(Runtime rt, bool lastOfFrame) => _session.FeedInput();

    public void Draw(Runtime rt) => rt.RunGui(rt.HeadlessGui);

    public void Present(Runtime rt) => _session.AfterFrame();
}
