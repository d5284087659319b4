using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Draws the on-screen joystick where its input is: moves the base to the corner the joystick is
/// anchored to and the knob to the stick's deflection (the stick's local position is the input, ±1),
/// which is the only offset the knob gets.
/// </summary>
public sealed class JoystickView : Behaviour
{
    public const float BaseSize = 220f;
    public const float Inset = 190f;

    private Joystick? _joystick;
    private RectTransform? _root;
    private RectTransform? _knob;
    private JoystickAnchor _placed = (JoystickAnchor)(-1);

    protected override void Start()
    {
        _joystick = GameObject.GetComponent<Joystick>();
        _root = GameObject.RectTransform;
        _knob = _joystick?.Stick?.RectTransform;
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (_joystick is null || _root is null) return;
        if (_joystick.Anchor != _placed)
        {
            _placed = _joystick.Anchor;
            var left = _placed == JoystickAnchor.BottomLeft;
            _root.Anchor(left ? UiKit.BottomLeft : UiKit.BottomRight);
            _root.AnchoredPosition = new Vector2(left ? Inset : -Inset, Inset);
        }
        if (_knob is null) return;
        // the knob follows the drag one for one and stops on the ring: full deflection is one radius
        var p = _knob.LocalPosition;
        var v = Joystick.Clamp(new Vector2(p.X, p.Y));
        _knob.AnchoredPosition = v * _joystick.Radius;
    }
}
