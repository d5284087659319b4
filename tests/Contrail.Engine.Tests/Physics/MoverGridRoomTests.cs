namespace Contrail.Engine.Tests.Physics;

/// <summary>
/// The movers' pair search is made with room for as many movers, ends and neighbours as a city's traffic and threats
/// at once: movers spreading out of one crowd over new ground in play take kept room, not new.
/// </summary>
[Collection(MeasuresAllocations.Name)]
public class MoverGridRoomTests
{
    private const float Cell = 64f;

    [Fact]
    public void Movers_spreading_from_one_cell_over_nine_hundred_allocate_nothing()
    {
        var w = new World();
        var movers = new Transform[900];
        for (var i = 0; i < movers.Length; i++)
        {
            var go = new GameObject("mover");
            go.Transform.Position = new Vector3(32f, 0f, 32f);
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
            movers[i] = go.Transform;
        }
        // all in one cell, then back and forth over two of them: every path of a step has run
        w.Frames(2);
        for (var i = 0; i < movers.Length; i++) movers[i].Position += new Vector3(Cell, 0f, 0f);
        w.Frames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < movers.Length; i++) movers[i].Position = new Vector3((i % 30) * Cell * 2f + 32f, 0f, (i / 30) * Cell * 2f + 32f);
        w.Frames(1);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }
}
