using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The physics layers of the city's traffic (the play scene's own layers are 8 to 12). A bumper senses
/// only vehicles: if it also sensed the junction triggers, a car would stop inside every crossing and
/// never drive out again. Vehicles touch only bumpers and junction triggers, so a car never reacts to
/// the buildings, the aircraft or another car's body, and loop-path vehicles meet only their own ring
/// markers.
/// </summary>
public static class AmbienceLayers
{
    public const int Vehicle = 6;
    public const int Bumper = 7;
    public const int Junction = 13;
    public const int LoopVehicle = 14;
    public const int LoopMarker = 15;

    /// <summary>Sets the layer matrix for the traffic layers of <paramref name="physics"/> (the current runtime's when null).</summary>
    public static void Apply(PhysicsWorld? physics = null)
    {
        physics ??= Runtime.Current.Physics;
        for (var other = 0; other < 32; other++)
        {
            physics.IgnoreLayerCollision(Vehicle, other, other != Bumper && other != Junction);
            physics.IgnoreLayerCollision(Bumper, other, other != Vehicle);
            physics.IgnoreLayerCollision(Junction, other, other != Vehicle);
            physics.IgnoreLayerCollision(LoopVehicle, other, other != LoopMarker);
            physics.IgnoreLayerCollision(LoopMarker, other, other != LoopVehicle);
        }
    }
}
