using Contrail.Engine;

namespace Contrail;

/// <summary>
/// Shows a device vibration on the desktop: for a short moment the camera object it sits on (a child
/// of its rig, so an animated rig keeps its own pose) jitters about its resting place.
/// </summary>
public class CameraShake : Behaviour
{
    public float duration = 0.45f;
    public float amplitude = 0.6f;

    private int _seenVibrations;
    private float _left;
    private Vector3 _rest;

    protected override void Start()
    {
        _seenVibrations = Handheld.VibrateCount;
        _rest = Transform.LocalPosition;
    }

    protected override void LateUpdate()
    {
        if (Handheld.VibrateCount != _seenVibrations)
        {
            _seenVibrations = Handheld.VibrateCount;
            if (_left <= 0f) _rest = Transform.LocalPosition;
            _left = duration;
        }
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            Transform.LocalPosition = _rest;
            return;
        }
        // fixed frequencies rather than random draws, so a shake never changes the game's random sequence
        var fade = _left / duration;
        var t = _left * 60f;
        var offset = new Vector3(MathF.Sin(t * 1.7f), MathF.Sin(t * 2.3f + 1f), MathF.Sin(t * 1.1f + 2f)) * (amplitude * fade);
        Transform.LocalPosition = _rest + offset;
    }
}
