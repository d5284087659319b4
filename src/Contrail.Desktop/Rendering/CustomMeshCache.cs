using Contrail.Engine;
using Raylib_cs;
using Mesh = Contrail.Engine.Mesh;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's own meshes, uploaded on first use and again whenever the
/// mesh's version moves; copies unused for a while are released.
/// </summary>
internal sealed class CustomMeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public GpuMesh? Gpu;
        public MeshData? Data;
        public int Version = int.MinValue;
        public int LastUsed;
        public bool Broken;
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evict = new();
    private readonly InstanceBatcher _batcher;
    private int _frame;

    public CustomMeshCache(InstanceBatcher batcher) => _batcher = batcher;

    /// <summary>Null for a mesh whose data cannot be drawn (it is reported once).</summary>
    public MeshData? Geometry(Mesh mesh)
    {
        var e = Refresh(mesh);
        return e.Data;
    }

    public GpuMesh? Gpu(Mesh mesh)
    {
        var e = Refresh(mesh);
        if (e.Data is null) return null;
        if (e.Gpu is null) e.Gpu = new GpuMesh(e.Data);
        else if (e.Gpu.SourceVersion != e.Version) e.Gpu.Replace(e.Data);
        e.Gpu.SourceVersion = e.Version;
        return e.Gpu;
    }

    private Entry Refresh(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            _entries.Add(mesh, e);
        }
        e.LastUsed = _frame;
        if (e.Version == mesh.Version) return e;
        e.Version = mesh.Version;
        try
        {
            e.Data = ToData(mesh);
            e.Broken = false;
        }
        catch (ArgumentException ex)
        {
            e.Data = null;
            if (!e.Broken) Log.Warning($"Mesh '{mesh.Name}' cannot be drawn: {ex.Message}");
            e.Broken = true;
        }
        return e;
    }

    /// <summary>
    /// Takes geometry converted beforehand (off the main thread, for the static chunks merged ahead) as this cache's
    /// own for that version of the mesh, so the chunks' fingerprints match; a mesh already known keeps its entry.
    /// </summary>
    public void Adopt(Mesh mesh, int version, MeshData data)
    {
        if (_entries.ContainsKey(mesh)) return;
        _entries.Add(mesh, new Entry { Data = data, Version = version, LastUsed = _frame });
    }

    internal static MeshData ToData(Mesh mesh)
    {
        Raylib_cs.Color[]? colors = null;
        if (mesh.Colors is { } src && src.Length == mesh.Vertices.Length)
        {
            colors = new Raylib_cs.Color[src.Length];
            for (int i = 0; i < src.Length; i++) colors[i] = Palette.FromFloats(src[i].R, src[i].G, src[i].B, src[i].A);
        }
        return MeshData.FromArrays(mesh.Vertices, mesh.Normals, colors, mesh.Triangles);
    }

    /// <summary>Once a frame: counts frames and releases long-unused copies.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        _evict.Clear();
        foreach (var pair in _entries)
            if (_frame - pair.Value.LastUsed > EvictAfterFrames) _evict.Add(pair.Key);
        for (int i = 0; i < _evict.Count; i++)
        {
            var e = _entries[_evict[i]];
            if (e.Gpu != null)
            {
                _batcher.Remove(e.Gpu);
                e.Gpu.Dispose();
            }
            _entries.Remove(_evict[i]);
        }
    }

    public void Dispose()
    {
        foreach (var pair in _entries) pair.Value.Gpu?.Dispose();
        _entries.Clear();
    }
}
