using Contrail.Engine;
using Contrail.Pilot;

namespace Contrail.Desktop.Input;

/// <summary>
/// Every input reaches the game through here — the real mouse, keyboard and gamepad, a script, or the
/// autopilot — so a recording sees exactly what the game saw.
/// </summary>
public sealed class InputRouter : IPilotControls
{
    private readonly Runtime _runtime;
    private readonly InputRecorder? _recorder;
    private KeyCode _released = KeyCode.None;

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
    public void Key(KeyCode key)
    {
        Send(new InputEvent(InputEventKind.Key, -1, Frame, 0, 0, key.ToString()));
        _released = key;
    }

    public void Send(InputEvent e)
    {
        _recorder?.Event(Frame, e);
        ScriptedInput.Dispatch(_runtime, e);
    }

    /// <summary>Releases the key pressed last frame; call before the frame's new input.</summary>
    public void BeginFrame()
    {
        if (_released == KeyCode.None) return;
        Engine.Input.SetKey(_released, false);
        _released = KeyCode.None;
    }
}
