using Raylib_cs;

namespace Contrail.Desktop.Input;

/// <summary>The connected gamepads, as the window library reports them (a test can stand in a simulated pad).</summary>
public interface IGamepads
{
    bool IsAvailable(int index);

    string Name(int index);

    bool IsButtonDown(int index, GamepadButton button);

    /// <summary>-1 to 1; the y axes point down, as the library reports them.</summary>
    float Axis(int index, GamepadAxis axis);
}
