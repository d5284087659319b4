using Contrail.Desktop.Host;
using Contrail.Desktop.Input;
using Contrail.Engine;
using Contrail.Scene;
using Raylib_cs;

namespace Contrail.Desktop.Tests.Input;

/// <summary>
/// A player without a mouse: from the main menu through a run, its continue, the game over, an
/// interstitial and the retry into a second run, pressing only Enter (or a pad's A) every two seconds
/// and a boost now and then. The keyboard player's keys come from an input script, the pad player's
/// from a simulated pad read through the same mapping as a real one.
/// </summary>
[Collection(InProcessGame.Name)]
public class KeyboardAndPadPlayTests
{
    private const int Frames = 30 * 120;

    /// <summary>A pad whose buttons a test holds down by frame.</summary>
    private sealed class FakePad : IGamepads
    {
        public readonly HashSet<GamepadButton> Down = new();
        public bool Connected = true;
        public Vector2 Stick;

        public bool IsAvailable(int index) => Connected && index == 1; // not the first slot: any pad will do
        public string Name(int index) => "Test pad";
        public bool IsButtonDown(int index, GamepadButton button) => Down.Contains(button);
        public float Axis(int index, GamepadAxis axis) => axis switch { GamepadAxis.LeftX => Stick.X, GamepadAxis.LeftY => -Stick.Y, _ => 0f };
    }

    private sealed class PadHost(GameSession session, FakePad pad) : IFrameHost
    {
        private readonly HeadlessFrameHost _inner = new(session);
        private readonly GamepadInput _mapper = new();

        public bool StopRequested => false;
        public int StepsDue(Runtime rt) => 1;
        public float NextFrameTime(Runtime rt) => _inner.NextFrameTime(rt);
        public void BeforeStep(Runtime rt, bool lastOfFrame) => _inner.BeforeStep(rt, lastOfFrame);

        public void Poll(Runtime rt)
        {
            // Enter's stand-in every two seconds, held for three frames; X (boost) now and then in flight
            var f = rt.FrameCount + 1;
            pad.Down.Clear();
            if (f % 60 is >= 1 and <= 3) pad.Down.Add(GamepadButton.RightFaceDown);
            if (f > 600 && f % 210 is >= 15 and <= 17) pad.Down.Add(GamepadButton.RightFaceLeft);
            _inner.Poll(rt);
            _mapper.Poll(pad, session.Router);
        }

        public void Draw(Runtime rt) => _inner.Draw(rt);
        public void Present(Runtime rt) => _inner.Present(rt);
    }

    public enum Player
    {
        Keyboard,
        Pad,
    }

    [Theory]
    [InlineData(Player.Keyboard)]
    [InlineData(Player.Pad)]
    public void Two_runs_with_a_continue_and_a_retry_need_no_mouse(Player player)
    {
        var dir = Path.Combine(Path.GetTempPath(), "contrail-keys-" + Guid.NewGuid().ToString("N"));
        ProcessStatics.Reset();
        try
        {
            InputScript? script = null;
            if (player == Player.Keyboard)
            {
                var lines = new List<string>();
                for (var t = 2; t < 120; t += 2) lines.Add($"{{\"t\": {t}, \"key\": \"Enter\"}}");
                for (var t = 21; t < 120; t += 7) lines.Add($"{{\"t\": {t}.5, \"key\": \"B\"}}");
                script = InputScript.Parse(lines.OrderBy(l => double.Parse(l.Split(':')[1].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList());
            }
            using var session = GameSession.Start(new HostOptions { Headless = true, Seed = 3, DataDir = dir }, script);
            Log.ClearSinks();
            var capture = new CaptureLogSink();
            Log.AddSink(capture);
            IFrameHost host = player == Player.Pad ? new PadHost(session, new FakePad()) : new HeadlessFrameHost(session);
            new FrameDriver(session.Runtime, host).Run(Frames);

            var lines2 = capture.Lines.ToList();
            Assert.Contains("attack", lines2); // Play pressed: the intro run's first missile
            Assert.True(lines2.Count(l => l == "Rewarded video watched: the run continues") >= 2, Tail(lines2));
            Assert.Contains("Game overs since the last interstitial: 2, one is due at 2 (ad behaviour present)", lines2); // Retry pressed
            Assert.Contains("InterstitialAdClosedEvent", lines2);
            Assert.True(lines2.IndexOf("InterstitialAdClosedEvent") < lines2.FindLastIndex(l => l.StartsWith("Rewarded video watched", StringComparison.Ordinal)),
                "no run after the interstitial: Retry was not pressed");
            Assert.DoesNotContain(lines2, l => l.Contains("refused", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
            Assert.Equal(0, session.Runtime.ExceptionCount);
        }
        finally
        {
            Log.ClearSinks();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_pad_pulled_out_lets_go_of_what_it_held_and_one_plugged_in_is_picked_up()
    {
        _ = new Runtime(1);
        var rt = Runtime.Current;
        var router = new InputRouter(rt, null);
        var pad = new FakePad();
        var mapper = new GamepadInput();
        pad.Down.Add(GamepadButton.RightFaceDown);
        pad.Stick = new Vector2(0.9f, 0f);
        mapper.Poll(pad, router);
        Assert.Equal(1, mapper.Pad);
        Assert.Equal(0.9f, mapper.Stick.X, 3);
        rt.BeginFrame(HeadlessHost.FrameTime);
        Assert.True(rt.Input.GetKey(KeyCode.Return));
        Assert.True(rt.Input.GetKey(KeyCode.RightArrow)); // the stick leant well over is the arrow too
        rt.EndFrame();

        pad.Connected = false;
        mapper.Poll(pad, router);
        rt.BeginFrame(HeadlessHost.FrameTime);
        Assert.Equal(-1, mapper.Pad);
        Assert.Equal(Vector2.Zero, mapper.Stick);
        Assert.False(rt.Input.GetKey(KeyCode.Return));
        Assert.False(rt.Input.GetKey(KeyCode.RightArrow));

        pad.Connected = true;
        mapper.Poll(pad, router);
        Assert.Equal(1, mapper.Pad);
    }

    private static string Tail(IReadOnlyList<string> lines) => string.Join("\n", lines.Skip(Math.Max(0, lines.Count - 40)));
}
