using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Collects the moving objects of a frame by mesh and draws each mesh in one instanced
/// call, colour and flags riding along per instance. Arrays grow to the busiest frame
/// seen and are then reused, so a steady frame allocates nothing.
/// </summary>
public sealed unsafe class InstanceBatcher
{
    private sealed class Bucket
    {
        public readonly GpuMesh Mesh;
        public InstanceData[] Items = new InstanceData[64];
        public int Count;

        public Bucket(GpuMesh mesh) => Mesh = mesh;
    }

    private readonly Dictionary<GpuMesh, Bucket> _opaqueByMesh = new();
    private readonly Dictionary<GpuMesh, Bucket> _transparentByMesh = new();
    private readonly List<Bucket> _opaque = new();
    private readonly List<Bucket> _transparent = new();

    public int InstanceCount { get; private set; }
    public int DrawCalls { get; private set; }

    public void Begin()
    {
        for (int i = 0; i < _opaque.Count; i++) _opaque[i].Count = 0;
        for (int i = 0; i < _transparent.Count; i++) _transparent[i].Count = 0;
        InstanceCount = 0;
        DrawCalls = 0;
    }

    /// <summary>Queues one object; world is a System.Numerics (row-vector) matrix.</summary>
    public void Add(GpuMesh mesh, in Matrix4x4 world, Color color, bool unlit = false, bool noFog = false)
    {
        bool transparent = color.A < 255;
        var map = transparent ? _transparentByMesh : _opaqueByMesh;
        if (!map.TryGetValue(mesh, out var bucket))
        {
            bucket = new Bucket(mesh);
            map.Add(mesh, bucket);
            (transparent ? _transparent : _opaque).Add(bucket);
        }
        if (bucket.Count == bucket.Items.Length) Array.Resize(ref bucket.Items, bucket.Items.Length * 2);
        ref var item = ref bucket.Items[bucket.Count++];
        item.World = world;
        item.Color = color;
        item.Unlit = unlit ? (byte)255 : (byte)0;
        item.NoFog = noFog ? (byte)255 : (byte)0;
        InstanceCount++;
    }

    /// <summary>Forgets a mesh that is about to be released.</summary>
    public void Remove(GpuMesh mesh)
    {
        if (_opaqueByMesh.Remove(mesh, out var b)) _opaque.Remove(b);
        if (_transparentByMesh.Remove(mesh, out b)) _transparent.Remove(b);
    }

    internal void DrawOpaque(LitShaders shaders) => Draw(shaders, _opaque);

    /// <summary>See-through objects after everything solid, without writing depth.</summary>
    internal void DrawTransparent(LitShaders shaders)
    {
        bool any = false;
        for (int i = 0; i < _transparent.Count; i++) any |= _transparent[i].Count > 0;
        if (!any) return;
        Rlgl.DisableDepthMask();
        Draw(shaders, _transparent);
        Rlgl.EnableDepthMask();
    }

    private void Draw(LitShaders shaders, List<Bucket> buckets)
    {
        bool begun = false;
        for (int i = 0; i < buckets.Count; i++)
        {
            var b = buckets[i];
            if (b.Count == 0) continue;
            if (!begun)
            {
                // Anything still queued in raylib's batch must reach the GPU first.
                Rlgl.DrawRenderBatchActive();
                shaders.BeginInstanced();
                begun = true;
            }
            fixed (InstanceData* p = b.Items) b.Mesh.DrawInstanced(p, b.Count);
            DrawCalls++;
        }
        if (begun) LitShaders.EndInstanced();
    }
}
