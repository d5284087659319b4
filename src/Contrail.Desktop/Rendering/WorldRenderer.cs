using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The GPU resources of the 3D world and the order it is drawn in: merged static
/// chunks, instanced solid objects, then trails and see-through objects. A frame is
/// <see cref="Begin"/>, queue instances and trails, <see cref="DrawQueued"/>,
/// <see cref="End"/>.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    private readonly LitShaders _shaders;

    public MeshLibrary Meshes { get; }
    public InstanceBatcher Instances { get; } = new();
    public StaticWorld Static { get; }
    public WorldLighting Lighting = WorldLighting.Default;

    public WorldRenderer(float chunkSize = 1000f, bool highestFirst = true)
    {
        _shaders = new LitShaders();
        Meshes = new MeshLibrary();
        Static = new StaticWorld(chunkSize, highestFirst);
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

    public static void End() => WorldPass.End();

    public void Dispose()
    {
        Static.Dispose();
        Meshes.Dispose();
        _shaders.Dispose();
    }
}
