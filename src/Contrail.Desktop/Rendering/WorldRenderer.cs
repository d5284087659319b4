using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The GPU resources of the 3D world and the order it is drawn in: merged static
/// chunks, instanced solid objects, then trails and see-through objects. A frame is
/// <see cref="Begin"/>, queue instances and trails, <see cref="DrawQueued"/>,
/// <see cref="End"/>.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private readonly LitShaders _shaders;

    public MeshLibrary Meshes { get; }
    public InstanceBatcher Instances { get; } = new();
    public StaticWorld Static { get; }
    public WorldLighting Lighting = WorldLighting.Default;

    public WorldRenderer(float chunkSize = 1000f)
    {
        _shaders = new LitShaders();
        Meshes = new MeshLibrary();
        Static = new StaticWorld(chunkSize);
    }

    /// <summary>Opens the 3D pass and returns the view for culling and trails.</summary>
    public WorldView Begin(Vector3 position, Vector3 forward, Vector3 up, float fovYDegrees, float near, float far, int width, int height)
    {
        var view = WorldPass.Begin(position, forward, up, fovYDegrees, near, far, width, height);
        _shaders.SetLighting(Lighting, position);
        return view;
    }

    /// <summary>Static chunks and solid instances; chunks beyond the fog or far clip are skipped.</summary>
    public void DrawOpaque(in WorldView view, float far)
    {
        DrawStatic(view, far);
        DrawOpaqueInstances();
    }

    public void DrawStatic(in WorldView view, float far)
    {
        float reach = Lighting.FogEnd > Lighting.FogStart ? MathF.Min(far, Lighting.FogEnd) : far;
        Static.Draw(_shaders, view, reach);
    }

    public void DrawOpaqueInstances() => Instances.DrawOpaque(_shaders);

    public void DrawTransparent() => Instances.DrawTransparent(_shaders);

    /// <summary>A one-off mesh through the plain lit shader (world: row-vector matrix).</summary>
    public void DrawSingle(GpuMesh mesh, in Matrix4x4 world, Color color, bool unlit = false, bool noFog = false)
    {
        _shaders.SetPlainFlags(unlit, noFog);
        ref var map = ref _shaders.PlainMaterial.Maps[(int)MaterialMapIndex.Albedo];
        var old = map.Color;
        map.Color = color;
        mesh.Draw(_shaders.PlainMaterial, Matrix4x4.Transpose(world));
        map.Color = old;
    }

    public static void End() => WorldPass.End();

    public void Dispose()
    {
        Static.Dispose();
        Meshes.Dispose();
        _shaders.Dispose();
    }
}
