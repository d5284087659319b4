using System.Runtime.CompilerServices;

namespace Contrail.Engine;

/// <summary>A world-axis box, kept beside colliders in flat arrays so pair searches test boxes without touching the colliders.</summary>
internal readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X &&
        Min.Y <= o.Max.Y && Max.Y >= o.Min.Y &&
        Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}
