using Contrail.Engine;

namespace Contrail;

/// <summary>
/// A point that makes one vehicle or pedestrian each time the aircraft comes within the spawn ring and is armed
/// again once the aircraft has gone beyond the removal distance. The per-frame check is not its own: every point
/// joins the <see cref="SpawnRing"/> at its start, which checks them all in one pass. The point tells the ring when
/// it is switched off and on (a subclass that overrides OnEnable, OnDisable or OnDestroy calls the base).
/// </summary>
public abstract class RingSpawnPoint : Behaviour
{
    private bool _spawnedDone;

    /// <summary>Spent: it spawns again only once the aircraft has been beyond the rearm distance.</summary>
    public bool spawnedDone
    {
        get => _spawnedDone;
        set
        {
            _spawnedDone = value;
            SpawnRing.Touched(this);
        }
    }

    /// <summary>This point's place in its ring, or -1 before it joined.</summary>
    internal int RingIndex = -1;

    /// <summary>The aircraft is strictly inside the ring and the point is armed: spawn and spend the arming.</summary>
    internal virtual void EnterRing()
    {
        Spawn();
        spawnedDone = true;
    }

    protected abstract void Spawn();

    /// <summary>From the point's start on, the ring checks it every frame while it is enabled and active.</summary>
    protected void JoinRing() => SpawnRing.Join(this);

    protected override void OnEnable() => SpawnRing.SetOn(this, true);

    protected override void OnDisable() => SpawnRing.SetOn(this, false);

    protected override void OnDestroy() => SpawnRing.Leave(this);
}
