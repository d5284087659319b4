using Contrail.Engine;

namespace Contrail;

/// <summary>One approach of a crossing: vehicles report themselves here and the crossing's list lets one approach go.</summary>
public class Junction : Behaviour
{
    public bool hasVehicle;

    public bool green;

    /// <summary>Scaled time at which this approach last turned green, and at which a vehicle last drove out of it.</summary>
    public double greenSince;
    public double lastExit;

    /// <summary>Scaled time at which a vehicle past the stop line, on its way into the crossing, was last in the approach.</summary>
    public double passingAt = double.NegativeInfinity;

    /// <summary>Scaled time at which a vehicle began to wait here (set when <see cref="hasVehicle"/> turns on).</summary>
    public double waitingSince;
}
