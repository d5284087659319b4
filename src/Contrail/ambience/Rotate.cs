using Contrail.Engine;

namespace Contrail;

/// <summary>Spins scenery about the world vertical at 100 degrees a second, keeping its starting tilt; it owns the whole orientation.</summary>
public class Rotate : Behaviour
{
    public const float DegreesPerSecond = 100f;

    public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += DegreesPerSecond * Time.DeltaTime;
        Transform.EulerAngles = angle;
    }
}
