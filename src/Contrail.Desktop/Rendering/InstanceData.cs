using System.Runtime.InteropServices;
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// What the instanced shader reads per object, laid out as the GPU sees it. The world
/// matrix is stored as System.Numerics keeps it: read column by column, its rows are
/// exactly the columns of the column-vector matrix the shader wants.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct InstanceData
{
    public const int Size = 72;

    public Matrix4x4 World;
    public Color Color;
    /// <summary>255 = emissive (exhaust, explosions, lights).</summary>
    public byte Unlit;
    /// <summary>255 = fog does not touch it.</summary>
    public byte NoFog;
    private byte _pad0;
    private byte _pad1;
}
