using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>One piece of static scenery to merge: shared geometry placed and tinted.</summary>
public readonly struct StaticItem
{
    public readonly MeshData Geometry;
    public readonly Matrix4x4 World;
    public readonly Color Color;

    public StaticItem(MeshData geometry, in Matrix4x4 world, Color color)
    {
        Geometry = geometry;
        World = world;
        Color = color;
    }
}
