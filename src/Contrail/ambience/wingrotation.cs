using Contrail.Engine;

#pragma warning disable CS8981 // the class name is part of the scene contract

namespace Contrail;

/// <summary>Turns blades or wings about their own vertical axis at twice <see cref="speed"/> degrees a second.</summary>
public class wingrotation : Behaviour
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

    protected override void Update() => _transform!.Rotate(Vector3.UnitY, 2f * speed * _clock!.DeltaTime); // Time.DeltaTime in an update
}
