using System.Runtime.CompilerServices;
using Contrail.Engine;

namespace Contrail;

/// <summary>Four footprints kept in place (a vehicle's stretch ahead), copied with the vehicle like any value.</summary>
[InlineArray(4)]
internal struct FootprintRun
{
    private Footprint _first;
}

/// <summary>The four markers a vehicle's stretch ahead steered by (or none at a step), kept with it.</summary>
[InlineArray(4)]
internal struct MarkerRun
{
    private GameObject? _first;
}

/// <summary>Four numbers kept in place: for each step of a vehicle's stretch ahead, a marker's index or version.</summary>
[InlineArray(4)]
internal struct StepNumbers
{
    private long _first;
}
