namespace Contrail.Scene;

/// <summary>
/// The ground between four streets. <see cref="Area"/> runs from curb to curb and is paved as a
/// sidewalk <see cref="CityLayout.SidewalkWidth"/> wide; <see cref="Inner"/> is what is left for
/// buildings, lawns or paving.
/// </summary>
public sealed record CityBlock(int Index, int Column, int Row, GroundRect Area, GroundRect Inner, CityBlockKind Kind, int ColourIndex);
