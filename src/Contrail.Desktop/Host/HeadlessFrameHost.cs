using Contrail.Engine;

namespace Contrail.Desktop.Host;

/// <summary>
/// The headless run's part of the frame: the fixed 1/30 s clock (or a recording's own frame times),
/// the script and the autopilot as input, and the GUI pass with nothing drawn.
/// </summary>
public sealed class HeadlessFrameHost : IFrameHost
{
    private readonly GameSession _session;

    public HeadlessFrameHost(GameSession session) => _session = session;

    public bool StopRequested => false;

    public float NextFrameTime(Runtime rt) => _session.Input?.FrameTime(rt.FrameCount + 1, HeadlessHost.FrameTime) ?? HeadlessHost.FrameTime;

    public void Poll(Runtime rt) => _session.FeedInput();

    public void Draw(Runtime rt) => rt.RunGui(rt.HeadlessGui);

    public void Present(Runtime rt) => _session.AfterFrame();
}
