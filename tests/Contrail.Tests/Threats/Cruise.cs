using Contrail.Engine;

namespace Contrail.Tests.Threats;

/// <summary>Moves its object straight ahead (and, with a turn rate, round in circles) without the joystick.</summary>
internal sealed class Cruise : Behaviour
{
    public float Speed;
    public float TurnDegreesPerSecond;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (TurnDegreesPerSecond != 0f) Transform.Rotate(0f, TurnDegreesPerSecond * dt, 0f, Space.Self);
        Transform.Translate(0f, 0f, Speed * dt, Space.Self);
    }
}
