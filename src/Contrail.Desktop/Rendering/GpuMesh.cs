using System.Runtime.InteropServices;
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// A mesh living on the GPU, with its own per-instance buffer for instanced drawing.
/// The instance attributes are recorded in the mesh's vertex array once, so a frame
/// only refreshes the buffer contents.
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private Mesh _mesh;
    private uint _instanceVbo;
    private int _instanceCapacity;

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    private const int VertexColorLocation = 3;

    public int VertexCount => _mesh.VertexCount;
    public bool HasColors => _mesh.Colors != null;
    public int TriangleCount => _mesh.TriangleCount;
    public ref Mesh Mesh => ref _mesh;
    /// <summary>Free for the owner to track which source version was uploaded.</summary>
    public int SourceVersion { get; set; } = int.MinValue;

    public GpuMesh(MeshData data)
    {
        Upload(data);
    }

    /// <summary>Replaces the geometry, e.g. after a custom mesh changed.</summary>
    public void Replace(MeshData data)
    {
        ReleaseInstances();
        Raylib.UnloadMesh(_mesh);
        Upload(data);
    }

    private void Upload(MeshData data)
    {
        var mesh = new Mesh { VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
        // raylib releases these with free() in UnloadMesh.
        mesh.Vertices = (float*)NativeMemory.Alloc((nuint)(data.VertexCount * 3), sizeof(float));
        mesh.Normals = (float*)NativeMemory.Alloc((nuint)(data.VertexCount * 3), sizeof(float));
        mesh.Indices = (ushort*)NativeMemory.Alloc((nuint)Math.Max(1, data.Indices.Length), sizeof(ushort));
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
        }
        if (data.Colors != null)
        {
            mesh.Colors = (byte*)NativeMemory.Alloc((nuint)(data.VertexCount * 4), 1);
            for (int i = 0; i < data.VertexCount; i++)
            {
                var c = data.Colors[i];
                mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
            }
        }
        for (int i = 0; i < data.Indices.Length; i++) mesh.Indices[i] = data.Indices[i];
        Raylib.UploadMesh(&mesh, false);
        _mesh = mesh;
        BoundsMin = data.BoundsMin;
        BoundsMax = data.BoundsMax;
    }

    /// <summary>Draws with whatever material the caller passes (the plain lit one).</summary>
    public void Draw(Material material, in Matrix4x4 raylibTransform) => Raylib.DrawMesh(_mesh, material, raylibTransform);

    /// <summary>
    /// Draws count instances; the instanced shader must be enabled.
    /// </summary>
    public void DrawInstanced(InstanceData* instances, int count)
    {
        if (count <= 0 || _mesh.TriangleCount == 0) return;
        Rlgl.EnableVertexArray(_mesh.VaoId);
        if (count > _instanceCapacity) GrowInstances(count);
        Rlgl.UpdateVertexBuffer(_instanceVbo, instances, count * InstanceData.Size, 0);
        if (!HasColors)
        {
            // Without a colour buffer the shader reads the generic attribute value,
            // which raylib may have left at anything.
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(VertexColorLocation, &white, 3, 4);
        }
        RlglExtra.DrawVertexArrayElementsInstanced(0, _mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexArray();
    }

    // Called with the vertex array bound, so the attribute layout is stored in it.
    private void GrowInstances(int needed)
    {
        if (_instanceVbo != 0) RlglExtra.UnloadVertexBuffer(_instanceVbo);
        int capacity = Math.Max(64, _instanceCapacity);
        while (capacity < needed) capacity *= 2;
        _instanceVbo = Rlgl.LoadVertexBuffer(null, capacity * InstanceData.Size, true);
        _instanceCapacity = capacity;
        for (int i = 0; i < 4; i++)
        {
            uint loc = (uint)(ShaderSources.InstanceTransformLocation + i);
            Rlgl.SetVertexAttribute(loc, 4, RlglExtra.GlFloat, false, InstanceData.Size, i * 16);
            Rlgl.EnableVertexAttribute(loc);
            RlglExtra.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.SetVertexAttribute(ShaderSources.InstanceColorLocation, 4, RlglExtra.GlUnsignedByte, true, InstanceData.Size, 64);
        Rlgl.EnableVertexAttribute(ShaderSources.InstanceColorLocation);
        RlglExtra.SetVertexAttributeDivisor(ShaderSources.InstanceColorLocation, 1);
        Rlgl.SetVertexAttribute(ShaderSources.InstanceFlagsLocation, 4, RlglExtra.GlUnsignedByte, true, InstanceData.Size, 68);
        Rlgl.EnableVertexAttribute(ShaderSources.InstanceFlagsLocation);
        RlglExtra.SetVertexAttributeDivisor(ShaderSources.InstanceFlagsLocation, 1);
    }

    private void ReleaseInstances()
    {
        if (_instanceVbo != 0) RlglExtra.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = 0;
        _instanceCapacity = 0;
    }

    public void Dispose()
    {
        ReleaseInstances();
        if (_mesh.VaoId != 0 || _mesh.Vertices != null) Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }
}
