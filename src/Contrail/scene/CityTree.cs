namespace Contrail.Scene;

/// <summary>A park tree: a round crown of <see cref="Radius"/> whose centre stands <see cref="CrownHeight"/> above the ground.</summary>
public sealed record CityTree(Vector3 Base, float Radius, float CrownHeight);
