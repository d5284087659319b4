using Contrail.Engine;

namespace Contrail;

/// <summary>Flies its object straight ahead at a launcher missile's speed.</summary>
#pragma warning disable CS8981
public sealed class transformmiss : Behaviour
#pragma warning restore CS8981
{
    protected override void Update() => Transform.Translate(0f, 0f, 180f * Time.DeltaTime, Space.Self);
}
