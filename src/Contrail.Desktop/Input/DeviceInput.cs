using Contrail.Desktop.Rendering;
using Contrail.Engine;
using Raylib_cs;

namespace Contrail.Desktop.Input;

/// <summary>
/// Reads the real mouse, keyboard and gamepad once a frame, before the frame, and turns them into the
/// game's input: presses on buttons become clicks by name, drags and keys become the joystick, keys are
/// held from press to release, Escape and P ask for the pause, F11 toggles full screen. Everything goes
/// through the router so recordings see it; nothing of the game runs until the frame delivers it.
/// </summary>
public sealed class DeviceInput
{
    private static readonly (KeyboardKey Key, KeyCode Code)[] GameKeys =
    {
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.P, KeyCode.P), (KeyboardKey.V, KeyCode.V), (KeyboardKey.F12, KeyCode.F12),
        (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
        (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.B, KeyCode.B), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
    };

    private readonly InputRouter _router;
    private readonly StickMapper _stick = new();
    private Vector2 _lastStick;
    private bool _stickLive;

    private readonly IGamepads _gamepads;
    private readonly GamepadInput _pad = new();
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    public DeviceInput(InputRouter router, IGamepads? gamepads = null)
    {
        _router = router;
        _gamepads = gamepads ?? RaylibGamepads.Instance;
    }

    public PointerState Pointer { get; private set; }

    public void Poll(Runtime rt, SceneRenderer renderer)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
        for (var i = 0; i < GameKeys.Length; i++)
        {
            // held from press to release, so the game sees the key down for as long as the player holds it
            if (Raylib.IsKeyPressed(GameKeys[i].Key))
            {
                _router.KeyDown(GameKeys[i].Code);
                if (GameKeys[i].Code is KeyCode.Escape or KeyCode.P) Log.Info($"Pause asked for ({GameKeys[i].Code})");
            }
            if (Raylib.IsKeyReleased(GameKeys[i].Key)) _router.KeyUp(GameKeys[i].Code);
        }

        var w = rt.Screen.Width;
        var h = rt.Screen.Height;
        var mouse = Raylib.GetMousePosition();
        // pointing again hides the keyboard focus ring (only its look: where the focus goes never depends on it)
        if (!float.IsNaN(_lastMouse.X) && Vector2.DistanceSquared(mouse, _lastMouse) > 4f) rt.Focus.PointerMoved();
        _lastMouse = mouse;
        var inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < w && mouse.Y < h;
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        Pointer = new PointerState { Position = mouse, Inside = inside, Down = down, Pressed = pressed, Released = released };

        var ui = rt.Screen.Space;
        var canvasPoint = ui.ToCanvas(mouse);
        _router.Pointer(canvasPoint, down);
        Button? target = null;
        if (pressed && inside) target = UiHitTest.ButtonAt(rt, mouse);
        if (target is not null) _router.Click(target.Name);

        _pad.Poll(_gamepads, _router);
        var joystick = rt.Lists.Joysticks.Count > 0 ? rt.Lists.Joysticks[0] : null;
        if (joystick is null || joystick.IsDestroyed) return;
        var keys = new Vector2(
            (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A) ? 1f : 0f),
            (Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S) ? 1f : 0f));
        var half = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var pad = _pad.Stick;
        var area = StickMapper.Area(joystick.Anchor, ui.CanvasWidth, ui.CanvasHeight);
        var value = _stick.Update(canvasPoint, pressed && inside, down, target is not null, area, joystick.Radius, keys, half, pad);
        joystick.Held = _stick.Dragging;
        // the player's devices speak only when they change, so the autopilot or a script can hold the stick
        var live = value != Vector2.Zero || _stick.Dragging;
        if (value != _lastStick && (live || _stickLive)) _router.Stick(value);
        _lastStick = value;
        _stickLive = live;
    }
}
