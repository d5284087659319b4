using Contrail.Engine;

namespace Contrail;

/// <summary>Turns a wheel or rotor about its own x axis at twice <see cref="speed"/> degrees a second.</summary>
public class wingrotateX : Behaviour
{
    public float speed = 50f;

    protected override void Update() => Transform.Rotate(Vector3.UnitX, 2f * speed * Time.DeltaTime);
}
