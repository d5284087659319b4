using Contrail.Engine;

#pragma warning disable CS8981 // the class name is part of the scene contract

namespace Contrail;

/// <summary>Turns blades or wings about their own vertical axis at twice <see cref="speed"/> degrees a second.</summary>
public class wingrotation : Behaviour
{
    public float speed = 50f;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, 2f * speed * Time.DeltaTime);
}
