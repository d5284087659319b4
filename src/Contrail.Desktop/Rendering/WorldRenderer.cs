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
    public const float DefaultChunkSize = 1000f;

    private readonly LitShaders _shaders;

    public MeshLibrary Meshes { get; }
    public InstanceBatcher Instances { get; } = new();
    public StaticWorld Static { get; private set; }
    public WorldLighting Lighting = WorldLighting.Default;

    public WorldRenderer(float chunkSize = DefaultChunkSize, bool highestFirst = true, bool sceneryLitAtCorners = true)
    {
        _shaders = new LitShaders(sceneryLitAtCorners);
        Meshes = new MeshLibrary();
        Static = new StaticWorld(chunkSize, highestFirst);
    }

    /// <summary>
    /// Takes static chunks merged ahead (not uploaded yet) as this renderer's own, in place of its empty ones;
    /// false when they were merged otherwise (chunk size, order) or chunks were uploaded here already.
    /// </summary>
    internal bool AdoptStatic(StaticWorld prepared)
    {
        if (Static.ChunkCount > 0 || prepared.ChunkSize != Static.ChunkSize || prepared.HighestFirst != Static.HighestFirst) return false;
        Static.Dispose();
        Static = prepared;
        return true;
    }

    /// <summary>
    /// Draws one merged static part and one solid and one see-through instance in front of a camera at the origin, in
    /// the state a frame draws them (see <see cref="SceneRenderer.WarmUp"/>).
    /// </summary>
    internal void WarmUp(int width, int height)
    {
        var cube = PrimitiveGeometry.Shared(PrimitiveKind.Cube);
        var merged = StaticChunkBaker.Bake(new List<StaticItem> { new(cube, Matrix4x4.CreateTranslation(0f, 0f, 20f), new Color(128, 128, 128, 255)) });
        using var part = new GpuMesh(merged[0]);
        var view = Begin(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 0.3f, 1000f, width, height);
        _shaders.SetPlainFlags(false, false);
        part.Draw(_shaders.PlainMaterial, Matrix4x4.Identity);
        Instances.Begin();
        var box = Meshes.Get(PrimitiveKind.Cube);
        Instances.Add(box, Matrix4x4.CreateTranslation(2f, 0f, 20f), new Color(200, 60, 60, 255));
        Instances.Add(box, Matrix4x4.CreateTranslation(-2f, 0f, 20f), new Color(60, 60, 200, 128), unlit: true);
        DrawOpaqueInstances();
        DrawTransparent();
        Instances.Begin();
        End();
        _ = view;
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
