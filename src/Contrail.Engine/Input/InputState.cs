namespace Contrail.Engine;

/// <summary>
/// The keys, pointer and waiting input events of one runtime. Devices, scripts and the autopilot only
/// queue events (<see cref="Enqueue"/>); the frame delivers them in order at its start, before the
/// clock moves (<see cref="Deliver"/>), each through the runtime's guard, and clears the one-frame
/// "down" and "up" edges at its end. A key stays held from its down to its up: down and up are each
/// true for exactly one frame, for the player's keys and scripted presses alike.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)KeyCode.Count];
    private readonly bool[] _down = new bool[(int)KeyCode.Count];
    private readonly bool[] _up = new bool[(int)KeyCode.Count];
    private readonly List<QueuedInput> _queue = new(16);
    private readonly List<KeyCode> _releaseNext = new(4);
    private readonly List<KeyCode> _releasing = new(4);
    private bool _mouseHeld;
    private bool _mouseDown;
    private bool _mouseUp;

    /// <summary>Pointer position in reference pixels (1280×720, y up).</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Events waiting for the next frame.</summary>
    public int QueuedCount => _queue.Count;

    public bool GetKey(KeyCode key) => _held[(int)key];

    public bool GetKeyDown(KeyCode key) => _down[(int)key];

    public bool GetKeyUp(KeyCode key) => _up[(int)key];

    public bool GetMouseButton(int button) => button == 0 && _mouseHeld;

    public bool GetMouseButtonDown(int button) => button == 0 && _mouseDown;

    public bool GetMouseButtonUp(int button) => button == 0 && _mouseUp;

    public void Enqueue(in QueuedInput e) => _queue.Add(e);

    /// <summary>Sets a key at once, outside the queue (tests that stand in for a device between frames).</summary>
    public void SetKey(KeyCode key, bool held)
    {
        var i = (int)key;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    /// <summary>Sets the pointer at once, outside the queue.</summary>
    public void SetMouse(Vector2 referencePosition, bool held)
    {
        MousePosition = referencePosition;
        if (held && !_mouseHeld) _mouseDown = true;
        if (!held && _mouseHeld) _mouseUp = true;
        _mouseHeld = held;
    }

    /// <summary>
    /// Runs the queued events in the order they came: last frame's one-frame presses come up first;
    /// a key that comes up in the same delivery that it went down stays down for this frame and comes
    /// up at the next, so no press goes unseen. A listener or event that throws is logged and the rest go on.
    /// </summary>
    internal void Deliver(Runtime rt)
    {
        if (_releaseNext.Count > 0)
        {
            _releasing.AddRange(_releaseNext);
            _releaseNext.Clear();
            for (var i = 0; i < _releasing.Count; i++) SetKey(_releasing[i], false);
            _releasing.Clear();
        }
        if (_queue.Count == 0) return;
        // delivering may queue more (a listener that sends input): that waits for the next frame
        var count = _queue.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _queue[i];
            try
            {
                Apply(rt, e);
            }
            catch (Exception ex)
            {
                rt.ReportOutsideException($"input {e.Kind}", ex);
            }
        }
        _queue.RemoveRange(0, count);
    }

    private void Apply(Runtime rt, in QueuedInput e)
    {
        switch (e.Kind)
        {
            case QueuedInputKind.Stick:
                var joys = rt.Lists.Joysticks;
                for (var i = 0; i < joys.Count; i++) joys[i].SetInput(e.Value);
                break;
            case QueuedInputKind.Click:
                UiHitTest.Click(rt, e.Name);
                break;
            case QueuedInputKind.KeyDown:
            case QueuedInputKind.KeyPress:
                // on the press only: keys first work the interface (focus, Enter, a panel's cancel button,
                // a button's own key); Escape and P pause when nothing on screen took them
                var taken = !_held[(int)e.Key] && rt.Focus.OnKey(e.Key, _held[(int)KeyCode.LeftShift] || _held[(int)KeyCode.RightShift]);
                if (!taken && e.Key is KeyCode.Escape or KeyCode.P) Application.PauseRequested = true;
                SetKey(e.Key, true);
                if (e.Kind == QueuedInputKind.KeyPress && !_releaseNext.Contains(e.Key)) _releaseNext.Add(e.Key);
                break;
            case QueuedInputKind.KeyUp:
                if (_down[(int)e.Key])
                {
                    if (!_releaseNext.Contains(e.Key)) _releaseNext.Add(e.Key);
                }
                else SetKey(e.Key, false);
                break;
            case QueuedInputKind.Pointer:
                SetMouse(e.Value, e.Held);
                break;
        }
    }

    /// <summary>The end of the frame: "down" and "up" last exactly one frame.</summary>
    internal void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _mouseDown = false;
        _mouseUp = false;
    }

    /// <summary>Everything released and forgotten, the queue emptied.</summary>
    public void Reset()
    {
        Array.Clear(_held);
        EndFrame();
        _queue.Clear();
        _releaseNext.Clear();
        _mouseHeld = false;
        MousePosition = default;
    }
}
