namespace Contrail.Scene;

/// <summary>An axis-aligned rectangle on the ground (x/z), in world units.</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;

    public float Depth => MaxZ - MinZ;

    public Vector3 Center => new((MinX + MaxX) * 0.5f, 0f, (MinZ + MaxZ) * 0.5f);

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    public GroundRect Shrink(float by) => new(MinX + by, MinZ + by, MaxX - by, MaxZ - by);

    /// <summary>Distance from a point to this rectangle on the ground (0 inside).</summary>
    public float DistanceTo(float x, float z)
    {
        var dx = MathF.Max(0f, MathF.Max(MinX - x, x - MaxX));
        var dz = MathF.Max(0f, MathF.Max(MinZ - z, z - MaxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
