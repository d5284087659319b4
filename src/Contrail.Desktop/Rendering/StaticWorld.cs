using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Static scenery merged per chunk into a few vertex-coloured meshes, drawn only when
/// a chunk is inside the view and nearer than the far clip or the end of the fog.
/// Fill it between <see cref="BeginCollect"/> and <see cref="EndCollect"/>; only chunks
/// whose content differs from what was baked are rebuilt. The rebuild has two halves:
/// <see cref="Prepare"/> merges the meshes in main memory (no GPU call: it may run on a
/// worker, before the window is there, while nothing draws this world) and
/// <see cref="Upload"/> hands them to the GPU; a chunk prepared ahead whose content is
/// still the same is only uploaded.
/// </summary>
public sealed class StaticWorld : IDisposable
{
    private sealed class Chunk
    {
        public readonly ChunkKey Key;
        public readonly List<StaticItem> Items = new();
        public readonly List<GpuMesh> Parts = new();
        public ulong BakedSignature;
        public bool Baked;
        public bool Dirty;
        // merged in main memory, waiting for the upload
        public List<MeshData>? Pending;
        public ulong PendingSignature;
        // the content's fingerprint as last looked at
        public ulong Signature;
        public Vector3 Min, Max;

        public Chunk(ChunkKey key) => Key = key;
    }

    private readonly Dictionary<ChunkKey, Chunk> _chunks = new();
    private readonly List<Chunk> _list = new();
    private int[] _order = new int[64];
    private float[] _distance = new float[64];

    private int _merges;

    public float ChunkSize { get; }

    /// <summary>Chunks merged in main memory over this world's life (a chunk prepared ahead and only uploaded is not counted again).</summary>
    public int Merges => Volatile.Read(ref _merges);
    public int ChunkCount => _list.Count;
    public int ChunksDrawn { get; private set; }

    /// <summary>Pieces baked highest first (<see cref="StaticChunkBaker.Bake(List{StaticItem}, bool)"/>); off only to measure against.</summary>
    public bool HighestFirst { get; }

    public StaticWorld(float chunkSize = 1000f, bool highestFirst = true)
    {
        if (!(chunkSize > 0f)) throw new ArgumentOutOfRangeException(nameof(chunkSize));
        ChunkSize = chunkSize;
        HighestFirst = highestFirst;
    }

    public void BeginCollect()
    {
        for (int i = 0; i < _list.Count; i++) _list[i].Items.Clear();
    }

    /// <summary>Adds a piece to the chunk under its origin.</summary>
    public void Add(MeshData geometry, in Matrix4x4 world, Color color)
    {
        var key = ChunkKey.Of(world.Translation, ChunkSize);
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            chunk = new Chunk(key);
            _chunks.Add(key, chunk);
            _list.Add(chunk);
        }
        chunk.Items.Add(new StaticItem(geometry, world, color));
    }

    /// <summary>Forces a chunk to be baked again at the next <see cref="EndCollect"/>.</summary>
    public void MarkDirty(ChunkKey key)
    {
        if (_chunks.TryGetValue(key, out var chunk)) chunk.Dirty = true;
    }

    /// <summary>Bakes the chunks whose content changed (several at once over the cores); returns how many were rebuilt.</summary>
    public int EndCollect()
    {
        Prepare(parallel: true);
        return Upload();
    }

    /// <summary>Chunks merged in main memory and not uploaded yet.</summary>
    public int PendingChunks
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _list.Count; i++) if (_list[i].Pending is not null) n++;
            return n;
        }
    }

    // the chunks a Prepare found changed, merged after the look at all of them
    private readonly List<Chunk> _changed = new();

    /// <summary>
    /// The CPU half of <see cref="EndCollect"/>: merges the meshes of every chunk whose content differs from what
    /// was baked (or prepared) before, without a GPU call; when asked and more than one changed, on several threads
    /// at once (each chunk is merged alone, so the result is the same).
    /// </summary>
    public void Prepare(bool parallel = false)
    {
        _changed.Clear();
        for (int i = 0; i < _list.Count; i++)
            if (Changed(_list[i])) _changed.Add(_list[i]);
        if (parallel && _changed.Count > 1) Parallel.For(0, _changed.Count, i => Merge(_changed[i]));
        else for (int i = 0; i < _changed.Count; i++) Merge(_changed[i]);
        _changed.Clear();
    }

    /// <summary>Whether a chunk must be merged again; the ones that need nothing are settled here.</summary>
    private static bool Changed(Chunk chunk)
    {
        if (chunk.Items.Count == 0)
        {
            chunk.Pending = null;
            return false;
        }
        ulong sig = StaticChunkBaker.Signature(chunk.Items);
        chunk.Signature = sig;
        if (!chunk.Dirty)
        {
            if (chunk.Pending is not null && chunk.PendingSignature == sig) return false;
            if (chunk.Baked && chunk.BakedSignature == sig)
            {
                chunk.Pending = null;
                return false;
            }
        }
        return true;
    }

    private void Merge(Chunk chunk)
    {
        chunk.Pending = StaticChunkBaker.Bake(chunk.Items, HighestFirst);
        chunk.PendingSignature = chunk.Signature;
        chunk.Dirty = false;
        Interlocked.Increment(ref _merges);
    }

    /// <summary>The GPU half of <see cref="EndCollect"/>: uploads the prepared chunks, drops the emptied ones; returns how many changed.</summary>
    public int Upload()
    {
        int rebuilt = 0;
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            var chunk = _list[i];
            if (chunk.Items.Count == 0)
            {
                Release(chunk);
                _chunks.Remove(chunk.Key);
                _list.RemoveAt(i);
                rebuilt++;
                continue;
            }
            if (chunk.Pending is not { } parts) continue;
            Release(chunk);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int p = 0; p < parts.Count; p++)
            {
                chunk.Parts.Add(new GpuMesh(parts[p]));
                min = Vector3.Min(min, parts[p].BoundsMin);
                max = Vector3.Max(max, parts[p].BoundsMax);
            }
            chunk.Min = min;
            chunk.Max = max;
            chunk.BakedSignature = chunk.PendingSignature;
            chunk.Baked = true;
            chunk.Pending = null;
            rebuilt++;
        }
        return rebuilt;
    }

    private static void Release(Chunk chunk)
    {
        for (int i = 0; i < chunk.Parts.Count; i++) chunk.Parts[i].Dispose();
        chunk.Parts.Clear();
        chunk.Baked = false;
    }

    internal void Draw(LitShaders shaders, in WorldView view, float maxDistance)
    {
        var frustum = new Frustum(view.ViewProjection);
        if (_order.Length < _list.Count)
        {
            _order = new int[_list.Count * 2];
            _distance = new float[_list.Count * 2];
        }
        int visible = 0;
        for (int i = 0; i < _list.Count; i++)
        {
            var c = _list[i];
            if (c.Parts.Count == 0) continue;
            float d = Frustum.DistanceToBox(view.Position, c.Min, c.Max);
            if (d > maxDistance || !frustum.Intersects(c.Min, c.Max)) continue;
            // Nearest first, so the depth test rejects hidden pixels before shading.
            int k = visible++;
            while (k > 0 && _distance[k - 1] > d)
            {
                _order[k] = _order[k - 1];
                _distance[k] = _distance[k - 1];
                k--;
            }
            _order[k] = i;
            _distance[k] = d;
        }
        shaders.SetPlainFlags(false, false);
        for (int v = 0; v < visible; v++)
        {
            var c = _list[_order[v]];
            for (int p = 0; p < c.Parts.Count; p++) c.Parts[p].Draw(shaders.PlainMaterial, Matrix4x4.Identity);
        }
        ChunksDrawn = visible;
    }

    public void Dispose()
    {
        for (int i = 0; i < _list.Count; i++) Release(_list[i]);
        _list.Clear();
        _chunks.Clear();
    }
}
