namespace Contrail.Engine;

/// <summary>
/// Asks the host for a soft round shadow straight below the object, on whatever solid collider it meets
/// (a roof, a street, the water), so its height reads at a glance. It fades as the object climbs. Only
/// read by the host: it changes nothing in the game.
/// </summary>
public sealed class ShadowCaster : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>Radius of the shadow when the object is close to what it falls on.</summary>
    public float Radius { get; set; } = 8f;

    internal override void OnEnterPlay(Runtime runtime) => ComponentLists.Enter(runtime.Lists.ShadowCasters, this);

    internal override void OnLeavePlay(Runtime runtime)
    {
        ComponentLists.Leave(runtime.Lists.ShadowCasters, this);
    }
}
