using Contrail.Engine;
using Contrail.Pilot;

namespace Contrail.Desktop.Input;

/// <summary>
/// Every input reaches the game through here — the real mouse, keyboard and gamepad, a script, or the
/// autopilot — so a recording sees exactly what the game saw. Nothing runs here: events are queued on
/// the runtime, which delivers them at the start of the frame about to run.
/// </summary>
public sealed class InputRouter : IPilotControls
{
    private readonly Runtime _runtime;
    private readonly InputRecorder? _recorder;

    public InputRouter(Runtime runtime, InputRecorder? recorder)
    {
        _runtime = runtime;
        _recorder = recorder;
    }

    /// <summary>The frame the next events belong to (the one about to run).</summary>
    private int Frame => _runtime.FrameCount + 1;

    public void Stick(Vector2 value) => Send(new InputEvent(InputEventKind.Stick, -1, Frame, value.X, value.Y, ""));

    public void Click(string buttonName) => Send(new InputEvent(InputEventKind.Click, -1, Frame, 0, 0, buttonName));

    /// <summary>A key press held for one frame.</summary>
    public void Key(KeyCode key) => Send(new InputEvent(InputEventKind.Key, -1, Frame, 0, 0, key.ToString()));

    /// <summary>A key goes down and stays down until <see cref="KeyUp"/>.</summary>
    public void KeyDown(KeyCode key) => Send(new InputEvent(InputEventKind.KeyDown, -1, Frame, 0, 0, key.ToString()));

    public void KeyUp(KeyCode key) => Send(new InputEvent(InputEventKind.KeyUp, -1, Frame, 0, 0, key.ToString()));

    public void Send(InputEvent e)
    {
        _recorder?.Event(Frame, e);
        var queue = _runtime.Input;
        switch (e.Kind)
        {
            case InputEventKind.Stick:
                queue.Enqueue(QueuedInput.Stick(new Vector2(e.X, e.Y)));
                break;
            case InputEventKind.Click:
                queue.Enqueue(QueuedInput.Click(e.Name));
                break;
            default:
                if (!KeyNames.TryParse(e.Name, out var key)) return;
                queue.Enqueue(e.Kind switch
                {
                    InputEventKind.KeyDown => QueuedInput.KeyDown(key),
                    InputEventKind.KeyUp => QueuedInput.KeyUp(key),
                    _ => QueuedInput.KeyPress(key),
                });
                break;
        }
    }

    /// <summary>The pointer in reference pixels (y up), held or not; not recorded (clicks are, by name).</summary>
    public void Pointer(Vector2 referencePosition, bool held) => _runtime.Input.Enqueue(QueuedInput.Pointer(referencePosition, held));
}
