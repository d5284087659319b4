namespace Contrail.Desktop.Rendering;

/// <summary>A square cell of the ground plane that static scenery is merged by.</summary>
public readonly record struct ChunkKey(int X, int Z)
{
    public static ChunkKey Of(Vector3 position, float chunkSize) =>
        new((int)MathF.Floor(position.X / chunkSize), (int)MathF.Floor(position.Z / chunkSize));
}
