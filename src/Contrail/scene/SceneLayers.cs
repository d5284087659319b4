using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Physics layers of the play scene. The aircraft has two trigger volumes: its root (named "AeroPlane")
/// meets the scenery, helicopters and alert zones, and its "Plane_Body" child meets only missiles, so
/// every contact reaches the aircraft exactly once and a missile always sees the body it must test for.
/// Alert zones meet only the aircraft, so helicopters and missiles cross the water freely.
/// </summary>
public static class SceneLayers
{
    public const int Default = 0;
    public const int Vehicles = 6;
    public const int Aircraft = 8;
    public const int PlaneBody = 9;
    public const int Missiles = 10;
    public const int Zones = 11;
    public const int Helicopters = 12;

    /// <summary>Missile blasts: they meet only helicopters, so a blast downs a follower but never the aircraft.</summary>
    public const int Blasts = 13;

    public static void Configure(PhysicsWorld physics)
    {
        for (var layer = 0; layer < 32; layer++)
        {
            physics.IgnoreLayerCollision(PlaneBody, layer, layer != Missiles);
            physics.IgnoreLayerCollision(Zones, layer, layer != Aircraft);
        }
        physics.IgnoreLayerCollision(Aircraft, Missiles);
        physics.IgnoreLayerCollision(Missiles, Missiles);
    }
}
