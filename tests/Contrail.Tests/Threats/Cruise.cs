using Contrail.Engine;

namespace Contrail.Tests.Threats;

/// <summary>Moves its object straight ahead, so an aircraft in a fixture can fly without the joystick.</summary>
internal sealed class Cruise : Behaviour
{
    public float Speed;

    protected override void Update() => Transform.Translate(0f, 0f, Speed * Time.DeltaTime, Space.Self);
}
