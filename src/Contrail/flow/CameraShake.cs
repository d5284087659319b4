using Contrail.Engine;

namespace Contrail;

/// <summary>
/// Shows a device vibration on the desktop: for a short moment the camera on this object is drawn
/// from a jittering point near its own (its transform, which an animation may be driving, is left alone).
/// </summary>
public class CameraShake : Behaviour
{
    public float duration = 0.45f;
    public float amplitude = 0.6f;

    private Camera? _camera;
    private int _seenVibrations;
    private float _left;

    protected override void Start()
    {
        _camera = GameObject.GetComponent<Camera>();
        _seenVibrations = Handheld.VibrateCount;
    }

    protected override void LateUpdate()
    {
        if (Handheld.VibrateCount != _seenVibrations)
        {
            _seenVibrations = Handheld.VibrateCount;
            _left = duration;
        }
        if (_left <= 0f || !_camera) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            _camera!.ShakeOffset = Vector3.Zero;
            return;
        }
        // fixed frequencies rather than random draws, so a shake never changes the game's random sequence
        var fade = _left / duration;
        var t = _left * 60f;
        var offset = new Vector3(MathF.Sin(t * 1.7f), MathF.Sin(t * 2.3f + 1f), MathF.Sin(t * 1.1f + 2f)) * (amplitude * fade);
        _camera!.ShakeOffset = Transform.TransformDirection(offset);
    }
}
