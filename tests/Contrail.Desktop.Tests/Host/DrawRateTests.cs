using Contrail.Desktop.Host;
using Contrail.Desktop.Input;
using Contrail.Engine;
using Contrail.Scene;

namespace Contrail.Desktop.Tests.Host;

/// <summary>
/// The window draws at its own rate over the game's steps: however many steps each drawn frame runs (none,
/// one, a few), the game is the headless game frame for frame, with the same log lines in the same frames.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class DrawRateTests
{
    private sealed class FrameLog : ILogSink
    {
        public readonly List<string> Lines = new();

        public void Write(int frame, double time, string line) => Lines.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{frame} {time:R} {line}"));
    }

    /// <summary>The headless host's game, drawn in a pattern of steps per drawn frame.</summary>
    private sealed class PatternHost(GameSession session, int[] pattern) : IFrameHost
    {
        private readonly HeadlessFrameHost _inner = new(session);
        private int _drawn;

        public bool StopRequested => false;
        public int StepsDue(Runtime rt) => pattern[_drawn % pattern.Length];
        public void Poll(Runtime rt) => _inner.Poll(rt);
        public float NextFrameTime(Runtime rt) => _inner.NextFrameTime(rt);
        public void BeforeStep(Runtime rt, bool lastOfFrame) => _inner.BeforeStep(rt, lastOfFrame);
        public void Draw(Runtime rt) => _inner.Draw(rt);

        public void Present(Runtime rt)
        {
            _drawn++;
            _inner.Present(rt);
        }
    }

    private const string Script = """
        {"t": 1.0, "click": "Play"}
        {"t": 6.0, "stick": [0.8, 0]}
        {"t": 8.0, "stick": [-0.6, 0.3]}
        {"t": 10.5, "click": "Booster"}
        {"t": 12.0, "stick": [0, 0]}
        {"t": 14.0, "key": "Escape"}
        {"t": 15.0, "click": "Resume"}
        {"t": 20.0, "stick": [1, 0]}
        """;

    private static List<string> Run(int[]? pattern)
    {
        var dir = Path.Combine(Path.GetTempPath(), "contrail-drawrate-" + Guid.NewGuid().ToString("N"));
        ProcessStatics.Reset();
        try
        {
            var script = InputScript.Parse(Script.Split('\n').Select(l => l.Trim()).ToList());
            using var session = GameSession.Start(new HostOptions { Headless = true, Seed = 5, DataDir = dir, Autoplay = true }, script);
            Log.ClearSinks();
            var log = new FrameLog();
            Log.AddSink(log);
            IFrameHost host = pattern is null ? new HeadlessFrameHost(session) : new PatternHost(session, pattern);
            new FrameDriver(session.Runtime, host).Run(maxFrames: 900);
            Assert.Equal(900, session.Runtime.FrameCount);
            Assert.Equal(0, session.Runtime.ExceptionCount);
            return log.Lines;
        }
        finally
        {
            Log.ClearSinks();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(new[] { 0, 1 })]          // drawn at 60
    [InlineData(new[] { 0, 0, 0, 1, 0, 1, 0, 0, 1 })] // 144-ish, uneven
    [InlineData(new[] { 2, 1, 3 })]       // a slow machine catching up
    public void The_game_is_the_same_frame_for_frame_at_any_drawing_rate(int[] pattern)
    {
        var headless = Run(null);
        var drawn = Run(pattern);
        Assert.Contains(headless, l => l.Contains("attack", StringComparison.Ordinal)); // the run got going
        Assert.Equal(headless, drawn);
    }
}
