/*
 * Forwards each gamepad query straight to raylib and keeps no state, so DeviceInput can fall back
 * on one shared instance.
 */
using Raylib_cs;

namespace Contrail.Desktop.Input;

/// <summary>The real gamepads, through raylib.</summary>
public sealed class RaylibGamepads : IGamepads
{
    public static readonly RaylibGamepads Instance = new();

    public bool IsAvailable(int index) => Raylib.IsGamepadAvailable(index);

    public string Name(int index) => Raylib.GetGamepadName_(index);

    public bool IsButtonDown(int index, GamepadButton button) => Raylib.IsGamepadButtonDown(index, button);

    /// <summary>
    /// Passed on with y pointing down; GamepadInput negates LeftY itself.
    /// </summary>
    public float Axis(int index, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(index, axis);
}
