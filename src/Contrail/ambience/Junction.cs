using Contrail.Engine;

namespace Contrail;

/// <summary>One approach of a crossing: vehicles report themselves here and the crossing's list lets one approach go.</summary>
public class Junction : Behaviour
{
    public bool hasVehicle;

    public bool green;
}
