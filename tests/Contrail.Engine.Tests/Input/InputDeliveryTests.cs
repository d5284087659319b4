using Contrail.Engine;

namespace Contrail.Engine.Tests.Input;

/// <summary>Input events wait in the runtime's queue and reach the game at the start of the frame, through the guard.</summary>
public class InputDeliveryTests
{
    /// <summary>Writes, each Update, how the frame sees the V key: held, down and up.</summary>
    private sealed class KeyWatch : Behaviour
    {
        public readonly List<string> Frames = new();

        protected internal override void Update() =>
            Frames.Add((Engine.Input.GetKey(KeyCode.V) ? "H" : "-") + (Engine.Input.GetKeyDown(KeyCode.V) ? "D" : "-") + (Engine.Input.GetKeyUp(KeyCode.V) ? "U" : "-"));
    }

    /// <summary>A full-screen canvas with a button named <paramref name="name"/> in its middle, where a click reaches it.</summary>
    private static Button OnScreenButton(string name)
    {
        var canvas = GameObject.CreateUi("Canvas");
        canvas.AddComponent<Canvas>();
        var c = canvas.RectTransform!;
        c.AnchorMin = Vector2.Zero;
        c.AnchorMax = Vector2.One;
        c.SizeDelta = Vector2.Zero;
        var go = GameObject.CreateUi(name, canvas.Transform);
        var r = go.RectTransform!;
        r.Anchor(new Vector2(0.5f, 0.5f));
        r.SizeDelta = new Vector2(200f, 80f);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    private sealed class Thrower : Behaviour
    {
        public void Boom() => throw new InvalidOperationException("boom");
    }

    // the events queued before each frame, one group a frame (d = down, u = up, p = one-frame press,
    // . = none), and how the game sees the key in each frame's Update: held, down, up. A press right
    // after a press comes up and goes down again in the same frame.
    [Theory]
    [InlineData("d . . . u . .", "HD- H-- H-- H-- --U --- ---")]
    [InlineData("p . .", "HD- --U ---")]
    [InlineData("du . . .", "HD- --U --- ---")]
    [InlineData("p . d . u", "HD- --U HD- H-- --U")]
    [InlineData("p p .", "HD- HDU --U")]
    public void A_key_is_held_from_its_down_to_its_up_and_each_edge_fires_once(string queued, string expected)
    {
        var w = new World();
        var watch = new GameObject("Watch").AddComponent<KeyWatch>();
        var groups = queued.Split(' ');
        w.Host.BeforeFrame = rt =>
        {
            foreach (var c in groups[rt.FrameCount])
            {
                if (c == 'd') rt.Input.Enqueue(QueuedInput.KeyDown(KeyCode.V));
                if (c == 'u') rt.Input.Enqueue(QueuedInput.KeyUp(KeyCode.V));
                if (c == 'p') rt.Input.Enqueue(QueuedInput.KeyPress(KeyCode.V));
            }
        };
        w.Frames(groups.Length);
        Assert.Equal(expected, string.Join(' ', watch.Frames));
    }

    [Fact]
    public void A_queued_click_runs_its_listener_at_the_start_of_the_next_frame_only()
    {
        var w = new World();
        var button = OnScreenButton("Play");
        var seenAtFrame = new List<int>();
        button.OnClick.AddListener(() => seenAtFrame.Add(w.Runtime.FrameCount));
        w.Frames(2);

        w.Runtime.Input.Enqueue(QueuedInput.Click("Play"));
        Assert.Empty(seenAtFrame);
        w.Frames(3);

        // delivered before the clock moved: the listener sees the frame the click was sent in
        Assert.Equal(new[] { 2 }, seenAtFrame);
    }

    [Fact]
    public void A_click_listener_that_throws_is_logged_with_its_owner_and_the_rest_still_run()
    {
        using var log = new LogCapture();
        var w = new World();
        var button = OnScreenButton("Play");
        var thrower = new GameObject("Panel").AddComponent<Thrower>();
        var after = 0;
        button.OnClick.AddListener(thrower.Boom);
        button.OnClick.AddListener(() => throw new FormatException("bad"));
        button.OnClick.AddListener(() => after++);
        w.Frames(1);

        w.Runtime.Input.Enqueue(QueuedInput.Click("Play"));
        w.Frames(2);

        Assert.Equal(1, after);
        Assert.Equal(2, w.Runtime.ExceptionCount);
        Assert.Contains("Error: InvalidOperationException in Thrower.Boom on 'Panel': boom", log.Lines);
        Assert.Contains("Error: FormatException in a click listener of 'Play': bad", log.Lines);
        Assert.Equal(3, w.Runtime.FrameCount);
    }

    [Fact]
    public void A_stick_event_moves_every_joystick_when_its_frame_starts()
    {
        var w = new World();
        var stick = new GameObject("Stick");
        var joystick = new GameObject("Joystick").AddComponent<Joystick>();
        joystick.Stick = stick;
        w.Frames(1);

        w.Runtime.Input.Enqueue(QueuedInput.Stick(new Vector2(0.5f, -0.25f)));
        Assert.Equal(Vector2.Zero, joystick.Value);
        w.Frames(1);

        Assert.Equal(new Vector2(0.5f, -0.25f), joystick.Value);
    }
}
