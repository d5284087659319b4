namespace Contrail.Engine;

/// <summary>
/// Keys and pointer as the current runtime's frame sees them (see <see cref="InputState"/>): devices,
/// scripts and the autopilot queue events, which the frame delivers at its start; "down" and "up" last
/// exactly one frame.
/// </summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;

    /// <summary>Pointer position in reference pixels (1280×720, y up).</summary>
    public static Vector2 MousePosition => State.MousePosition;

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static void SetKey(KeyCode key, bool held) => State.SetKey(key, held);

    public static void SetMouse(Vector2 referencePosition, bool held) => State.SetMouse(referencePosition, held);

    /// <summary>Clears the current runtime's input; a new runtime starts with none.</summary>
    public static void Reset()
    {
        if (Runtime.HasCurrent) State.Reset();
    }
}
