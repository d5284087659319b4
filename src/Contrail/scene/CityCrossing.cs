namespace Contrail.Scene;

/// <summary>Where a street along x meets a street along z (indices into <see cref="CityLayout.Streets"/>).</summary>
public sealed record CityCrossing(int Index, Vector3 Position, int StreetAlongX, int StreetAlongZ, bool IsMain);
