using Contrail.Engine;
using Raylib_cs;

namespace Contrail.Desktop.Input;

/// <summary>
/// Turns the first connected gamepad into the keys a keyboard player would press, so both play the
/// same way and recordings replay alike: A is Enter, B is Escape, Start pauses, X and the shoulders
/// boost, the D-pad (and the left stick pushed well over) are the arrows. The left stick also steers,
/// through <see cref="Stick"/>. A pad plugged in mid-run is picked up; one pulled out lets go of
/// everything it held.
/// </summary>
public sealed class GamepadInput
{
    public const int MaxPads = 4;

    /// <summary>How far the stick must lean to count as an arrow, and how far back it must come to let go.</summary>
    private const float ArrowPress = 0.6f;
    private const float ArrowRelease = 0.4f;

    private static readonly (GamepadButton Button, KeyCode Key)[] Buttons =
    {
        (GamepadButton.RightFaceDown, KeyCode.Return),
        (GamepadButton.RightFaceRight, KeyCode.Escape),
        (GamepadButton.MiddleRight, KeyCode.P),
        (GamepadButton.RightFaceLeft, KeyCode.B),
        (GamepadButton.LeftTrigger1, KeyCode.B),
        (GamepadButton.RightTrigger1, KeyCode.B),
        (GamepadButton.LeftFaceUp, KeyCode.UpArrow),
        (GamepadButton.LeftFaceDown, KeyCode.DownArrow),
        (GamepadButton.LeftFaceLeft, KeyCode.LeftArrow),
        (GamepadButton.LeftFaceRight, KeyCode.RightArrow),
    };

    private static readonly KeyCode[] StickArrows = { KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow };

    private readonly bool[] _buttonHeld = new bool[Buttons.Length];
    private readonly bool[] _stickHeld = new bool[StickArrows.Length];

    /// <summary>How many sources (buttons, the stick) hold each key, so two holding one key release it once.</summary>
    private readonly int[] _holders = new int[(int)KeyCode.Count];

    private int _pad = -1;

    /// <summary>The pad in use, or -1.</summary>
    public int Pad => _pad;

    /// <summary>The left stick (y up), raw: the stick mapper applies the dead zone.</summary>
    public Vector2 Stick { get; private set; }

    public void Poll(IGamepads pads, InputRouter router)
    {
        if (_pad >= 0 && !pads.IsAvailable(_pad))
        {
            Log.Info($"Gamepad {_pad} disconnected");
            ReleaseAll(router);
            _pad = -1;
        }
        if (_pad < 0)
        {
            for (var i = 0; i < MaxPads && _pad < 0; i++)
            {
                if (!pads.IsAvailable(i)) continue;
                _pad = i;
                Log.Info($"Gamepad {i} connected: {LogText.Safe(pads.Name(i), 80)}");
            }
        }
        if (_pad < 0)
        {
            Stick = Vector2.Zero;
            return;
        }

        for (var i = 0; i < Buttons.Length; i++)
            Set(ref _buttonHeld[i], pads.IsButtonDown(_pad, Buttons[i].Button), Buttons[i].Key, router);

        var stick = new Vector2(pads.Axis(_pad, GamepadAxis.LeftX), -pads.Axis(_pad, GamepadAxis.LeftY));
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) stick = Vector2.Zero;
        Stick = stick;
        Lean(0, -stick.X, router);
        Lean(1, stick.X, router);
        Lean(2, stick.Y, router);
        Lean(3, -stick.Y, router);
    }

    private void Lean(int arrow, float amount, InputRouter router)
    {
        var held = _stickHeld[arrow] ? amount > ArrowRelease : amount > ArrowPress;
        Set(ref _stickHeld[arrow], held, StickArrows[arrow], router);
    }

    private void Set(ref bool held, bool now, KeyCode key, InputRouter router)
    {
        if (now == held) return;
        held = now;
        ref var holders = ref _holders[(int)key];
        if (now && holders++ == 0) router.KeyDown(key);
        else if (!now && --holders == 0) router.KeyUp(key);
    }

    private void ReleaseAll(InputRouter router)
    {
        for (var i = 0; i < Buttons.Length; i++) Set(ref _buttonHeld[i], false, Buttons[i].Key, router);
        for (var i = 0; i < StickArrows.Length; i++) Set(ref _stickHeld[i], false, StickArrows[i], router);
        Stick = Vector2.Zero;
    }
}
