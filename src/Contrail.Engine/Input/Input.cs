namespace Contrail.Engine;

/// <summary>
/// Keys and pointer as the host saw them this frame. Hosts call <see cref="SetKey"/> and
/// <see cref="SetMouse"/> before the frame, then <see cref="EndFrame"/> after it so "down" and "up"
/// last exactly one frame.
/// </summary>
public static class Input
{
    private static readonly bool[] Held = new bool[(int)KeyCode.Count];
    private static readonly bool[] Down = new bool[(int)KeyCode.Count];
    private static readonly bool[] Up = new bool[(int)KeyCode.Count];
    private static bool _mouseHeld;
    private static bool _mouseDown;
    private static bool _mouseUp;

    /// <summary>Pointer position in reference pixels (1280×720, y up).</summary>
    public static Vector2 MousePosition { get; private set; }

    public static bool GetKey(KeyCode key) => Held[(int)key];

    public static bool GetKeyDown(KeyCode key) => Down[(int)key];

    public static bool GetKeyUp(KeyCode key) => Up[(int)key];

    public static bool GetMouseButton(int button) => button == 0 && _mouseHeld;

    public static bool GetMouseButtonDown(int button) => button == 0 && _mouseDown;

    public static bool GetMouseButtonUp(int button) => button == 0 && _mouseUp;

    public static void SetKey(KeyCode key, bool held)
    {
        var i = (int)key;
        if (held && !Held[i]) Down[i] = true;
        if (!held && Held[i]) Up[i] = true;
        Held[i] = held;
    }

    public static void SetMouse(Vector2 referencePosition, bool held)
    {
        MousePosition = referencePosition;
        if (held && !_mouseHeld) _mouseDown = true;
        if (!held && _mouseHeld) _mouseUp = true;
        _mouseHeld = held;
    }

    public static void EndFrame()
    {
        Array.Clear(Down);
        Array.Clear(Up);
        _mouseDown = false;
        _mouseUp = false;
    }

    public static void Reset()
    {
        Array.Clear(Held);
        EndFrame();
        _mouseHeld = false;
        MousePosition = default;
    }
}
