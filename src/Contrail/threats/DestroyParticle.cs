using Contrail.Engine;

namespace Contrail;

/// <summary>Removes an effect a set time after it appears, so effects never pile up.</summary>
public class DestroyParticle : Behaviour
{
    public float time = 2f;

    protected override void Start() => Destroy(GameObject, time);
}
