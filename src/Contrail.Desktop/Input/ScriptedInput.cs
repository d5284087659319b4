using Contrail.Engine;

namespace Contrail.Desktop.Input;

/// <summary>
/// Plays an input script into the runtime before each frame. A click acts as a real click would: it
/// reaches the named button only if that button could be clicked now. A key is held for one frame;
/// Escape and P ask the game to pause, as the real keys do.
/// </summary>
public sealed class ScriptedInput
{
    private readonly InputScript _script;
    private int _next;

    public ScriptedInput(InputScript script) => _script = script;

    public bool Finished => _next >= _script.Events.Count;

    /// <summary>Sends every event due at this frame (<paramref name="frame"/> counts from 1) or time through the router.</summary>
    public void Apply(InputRouter router, int frame, double unscaledTime)
    {
        var events = _script.Events;
        while (_next < events.Count)
        {
            var e = events[_next];
            var due = e.Frame >= 0 ? e.Frame <= frame : e.Time <= unscaledTime + 1e-9;
            if (!due) break;
            _next++;
            if (e.Kind == InputEventKind.Key && KeyNames.TryParse(e.Name, out var key)) router.Key(key);
            else router.Send(e);
        }
    }

    /// <summary>The time a recording gives this frame, or the standard frame time.</summary>
    public float FrameTime(int frame, float standard) => _script.FrameTimes.TryGetValue(frame, out var dt) ? dt : standard;

    public static void Dispatch(Runtime rt, InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Stick:
                var joys = rt.Lists.Joysticks;
                for (var i = 0; i < joys.Count; i++) joys[i].SetInput(new Vector2(e.X, e.Y));
                break;
            case InputEventKind.Click:
                Click(rt, e.Name);
                break;
            case InputEventKind.Key:
                if (!KeyNames.TryParse(e.Name, out var key)) return;
                if (key is KeyCode.Escape or KeyCode.P) Application.PauseRequested = true;
                Engine.Input.SetKey(key, true);
                break;
        }
    }

    /// <summary>Clicks the named button as a player would (see <see cref="UiHitTest"/>); false, with a log line, when refused.</summary>
    public static bool Click(Runtime rt, string name) => UiHitTest.Click(rt, name);
}
