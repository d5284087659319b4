using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>The light and fog of the 3D pass.</summary>
public struct WorldLighting
{
    /// <summary>The direction the sunlight travels.</summary>
    public Vector3 SunDirection;
    public Color SunColor;
    public Color Ambient;
    public Color FogColor;
    public float FogStart;
    public float FogEnd;

    public static WorldLighting Default => new()
    {
        SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)),
        SunColor = Palette.Hex(0xFFF3DC),
        Ambient = Palette.Hex(0x46506A),
        FogColor = Palette.Hex(0xA9D6F0),
        FogStart = 1500f,
        FogEnd = 3000f,
    };
}
