using Contrail.Engine;

namespace Contrail.Desktop.Input;

/// <summary>
/// Plays an input script into the runtime's input queue before each frame. A click acts as a real click
/// would: it reaches the named button only if that button could be clicked when the frame delivers it.
/// A "key" is held for one frame ("keyDown" and "keyUp" hold it longer); Escape and P ask the game to
/// pause, as the real keys do.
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
            router.Send(e);
        }
    }

    /// <summary>The time a recording gives this frame, or the standard frame time.</summary>
    public float FrameTime(int frame, float standard) => _script.FrameTimes.TryGetValue(frame, out var dt) ? dt : standard;

    /// <summary>Clicks the named button as a player would (see <see cref="UiHitTest"/>); false, with a log line, when refused.</summary>
    public static bool Click(Runtime rt, string name) => UiHitTest.Click(rt, name);
}
