using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Draws the on-screen joystick where its input is: moves the base to the corner the joystick is
/// anchored to and the knob to the stick's deflection (the stick's local position is the input, ±1).
/// </summary>
public sealed class JoystickView : Behaviour
{
    public const float BaseSize = 220f;
    public const float Inset = 190f;

    /// <summary>How far the knob travels at full deflection, in reference pixels.</summary>
    public float Travel = 80f;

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
        var p = _knob.LocalPosition;
        _knob.AnchoredPosition = new Vector2(p.X * Travel, p.Y * Travel);
    }
}
