using Contrail.Desktop.Host;
using Contrail.Engine;
using Contrail.Pilot;

namespace Contrail.Bench;

/// <summary>
/// The headless host for one pilot-bench run: frames of a chosen length (fewer than 30 a second stand for
/// a window on a slow machine), and a short opening before the pilot takes the stick. The opening, chosen
/// by the seed, holds the stick over for a moment, so each seed meets the threat schedule from its own
/// heading and place; without it the first aircraft always starts from the same point and the seeds
/// would mostly replay one flight.
/// </summary>
public sealed class PilotBenchHost : IFrameHost
{
    private readonly GameSession _session;
    private readonly Autopilot _pilot;
    private readonly float _frameTime;
    private readonly int _openingFrames;
    private readonly Vector2 _openingStick;
    private int _playFrames;

    public PilotBenchHost(GameSession session, Autopilot pilot, float framesPerSecond, int seed)
    {
        _session = session;
        _pilot = pilot;
        _frameTime = 1f / framesPerSecond;
        var random = new System.Random(seed);
        _openingFrames = random.Next(0, 46);
        var sides = new[] { -1f, -0.6f, 0.6f, 1f };
        _openingStick = new Vector2(sides[random.Next(sides.Length)], 0f);
    }

    public bool StopRequested => false;

    public int StepsDue(Runtime rt) => 1;

    public float NextFrameTime(Runtime rt) => _frameTime;

    public void Poll(Runtime rt)
    {
    }

    public void BeforeStep(Runtime rt, bool lastOfFrame)
    {
        _session.FeedInput();
        if (AeroPlane.instance.Exists()) _playFrames++;
        if (_playFrames > 0 && _playFrames <= _openingFrames)
        {
            _session.Router.Stick(_openingStick);
            return;
        }
        _pilot.Step(rt, _session.Router);
    }

    public void Draw(Runtime rt) => rt.RunGui(rt.HeadlessGui);

    public void Present(Runtime rt)
    {
    }
}
