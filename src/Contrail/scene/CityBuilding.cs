using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// A building as planned: its footprint centre on the ground, its size (y is the height) and colour.
/// Towers reach the flight band (250 to 380) and carry a warning light on top. A building may have a
/// smaller upper storey (<see cref="UpperSize"/> non-zero) standing on its roof.
/// </summary>
public sealed record CityBuilding(int Index, int Block, Vector3 Base, Vector3 Size, Color Colour, bool IsTower, Vector3 UpperSize)
{
    public float Height => Size.Y + UpperSize.Y;

    public GroundRect Footprint => new(Base.X - Size.X * 0.5f, Base.Z - Size.Z * 0.5f, Base.X + Size.X * 0.5f, Base.Z + Size.Z * 0.5f);

    public Vector3 Top => new(Base.X, Height, Base.Z);
}
