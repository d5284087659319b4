using Contrail.Engine;

namespace Contrail;

/// <summary>Turns a wheel or rotor about its own x axis at twice <see cref="speed"/> degrees a second.</summary>
public class wingrotateX : Behaviour
{
    public float speed = 50f;

    // read every frame: kept, so a frame reads the clock and the transform without looking up the running runtime
    private Transform? _transform;
    private TimeState? _clock;

    protected override void Awake()
    {
        _transform = Transform;
        _clock = GameObject.Runtime.Clock;
    }

    protected override void Update() => _transform!.Rotate(Vector3.UnitX, 2f * speed * _clock!.DeltaTime); // Time.DeltaTime in an update
}
