using Contrail.Engine;
using EngineMesh = Contrail.Engine.Mesh;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The static chunks merged in main memory before the renderer exists: on the thread that built the scene, right
/// after it, while the window opens, spread over the machine's cores. The renderer adopts the result
/// (<see cref="SceneRenderer.Adopt"/>) and its first frame only uploads what is still the same; a chunk the first
/// step changed is merged again there, as it always was.
/// </summary>
public sealed class StaticPrebake : IStaticGeometry
{
    private readonly Dictionary<EngineMesh, (int Version, MeshData? Data)> _custom = new(ReferenceEqualityComparer.Instance);

    private Task? _merging;

    private StaticPrebake(StaticWorld world) => World = world;

    internal StaticWorld World { get; }

    /// <summary>Chunks merged and waiting for their upload.</summary>
    public int ChunksPrepared => World.PendingChunks;

    /// <summary>
    /// Merges the static scenery of a runtime nobody else touches meanwhile (no frame runs, nothing draws it);
    /// null when that failed (the renderer then merges everything itself and meets the failure where it always did).
    /// </summary>
    public static StaticPrebake? Run(Runtime rt, float chunkSize = WorldRenderer.DefaultChunkSize) => Start(rt, chunkSize)?.Finish();

    /// <summary>
    /// Collects the static scenery here and now (this reads the scene), then merges it on the thread pool: until
    /// <see cref="Finish"/>, the caller may go on with the scene (the merge only reads what was collected).
    /// </summary>
    public static StaticPrebake? Start(Runtime rt, float chunkSize = WorldRenderer.DefaultChunkSize)
    {
        var prebake = new StaticPrebake(new StaticWorld(chunkSize));
        try
        {
            StaticCollector.Collect(rt, prebake.World, prebake);
        }
        catch (Exception)
        {
            return null;
        }
        prebake._merging = Task.Run(() => prebake.World.Prepare(parallel: true));
        return prebake;
    }

    /// <summary>
    /// Brings a merge begun before the scene was finished up to date: waits for it, collects the scenery again here
    /// (this reads the scene) and merges on the thread pool only the chunks whose content changed since. A merge that
    /// failed is begun afresh.
    /// </summary>
    public StaticPrebake? Refresh(Runtime rt)
    {
        if (Finish() is null) return Start(rt, World.ChunkSize);
        try
        {
            StaticCollector.Collect(rt, World, this);
        }
        catch (Exception)
        {
            return null;
        }
        _merging = Task.Run(() => World.Prepare(parallel: true));
        return this;
    }

    /// <summary>Waits for the merge; null when it failed.</summary>
    public StaticPrebake? Finish()
    {
        try
        {
            _merging?.GetAwaiter().GetResult();
            return this;
        }
        catch (Exception)
        {
            return null;
        }
    }

    MeshData? IStaticGeometry.Geometry(EngineMesh mesh)
    {
        if (mesh.Kind != MeshKind.Custom) return PrimitiveGeometry.Shared((PrimitiveKind)(int)mesh.Kind);
        if (_custom.TryGetValue(mesh, out var known) && known.Version == mesh.Version) return known.Data;
        MeshData? data;
        try
        {
            data = CustomMeshCache.ToData(mesh);
        }
        catch (ArgumentException)
        {
            // left to the renderer, which reports it
            data = null;
        }
        _custom[mesh] = (mesh.Version, data);
        return data;
    }

    /// <summary>The custom meshes' geometry as converted here, for the renderer's cache.</summary>
    internal void HandGeometryTo(CustomMeshCache cache)
    {
        foreach (var pair in _custom)
            if (pair.Value.Data is { } data) cache.Adopt(pair.Key, pair.Value.Version, data);
    }
}
