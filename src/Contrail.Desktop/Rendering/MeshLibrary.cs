namespace Contrail.Desktop.Rendering;

/// <summary>The shared unit meshes, built and uploaded once per kind.</summary>
public sealed class MeshLibrary : IDisposable
{
    private readonly GpuMesh[] _gpu;
    private readonly MeshData[] _data;

    public MeshLibrary()
    {
        var kinds = Enum.GetValues<PrimitiveKind>();
        _gpu = new GpuMesh[kinds.Length];
        _data = new MeshData[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            _data[i] = PrimitiveGeometry.Shared(kinds[i]);
            _gpu[i] = new GpuMesh(_data[i]);
        }
    }

    public GpuMesh Get(PrimitiveKind kind) => _gpu[(int)kind];

    /// <summary>CPU geometry of a kind, for merging into static chunks.</summary>
    public MeshData Geometry(PrimitiveKind kind) => _data[(int)kind];

    public void Dispose()
    {
        for (int i = 0; i < _gpu.Length; i++) _gpu[i].Dispose();
    }
}
