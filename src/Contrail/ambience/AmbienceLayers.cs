using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The physics layers of the traffic. A bumper senses only vehicles: if it also sensed the junction
/// triggers, a car would stop inside every crossing and never drive out again. Vehicles touch only
/// bumpers and junction triggers, so a car never reacts to the city's buildings or to another car's
/// body, and loop-path vehicles meet only their own ring markers.
/// </summary>
public static class AmbienceLayers
{
    public const int Vehicle = 6;
    public const int Bumper = 7;
    public const int Junction = 8;
    public const int LoopVehicle = 9;
    public const int LoopMarker = 10;

    /// <summary>Sets the layer matrix for the traffic layers of the current runtime.</summary>
    public static void Apply()
    {
        for (var other = 0; other < 32; other++)
        {
            Physics.IgnoreLayerCollision(Vehicle, other, other != Bumper && other != Junction);
            Physics.IgnoreLayerCollision(Bumper, other, other != Vehicle);
            Physics.IgnoreLayerCollision(Junction, other, other != Vehicle);
            Physics.IgnoreLayerCollision(LoopVehicle, other, other != LoopMarker);
            Physics.IgnoreLayerCollision(LoopMarker, other, other != LoopVehicle);
        }
    }
}
