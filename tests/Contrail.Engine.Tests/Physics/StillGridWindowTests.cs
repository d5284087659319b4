namespace Contrail.Engine.Tests.Physics;

/// <summary>
/// The still grid keeps the cells over the city in one dense window that grows as colliders are placed,
/// and cells too far out for it in a sparse table; a cell must be found wherever it was filed.
/// </summary>
[Collection(MeasuresAllocations.Name)]
public class StillGridWindowTests
{
    private const float Cell = 128f;

    private static Vector3 AtCell(int x, int z) => new(x * Cell + 64f, 0f, z * Cell + 64f);

    private static BoxCollider Still(Vector3 at)
    {
        var go = new GameObject("still");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 10f, 10f);
        box.IsTrigger = true;
        return box;
    }

    private static BoxCollider Mover(Vector3 at)
    {
        var go = new GameObject("mover");
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return go.AddComponent<BoxCollider>();
    }

    // cells in placing order, one still collider each, placed a frame apart so each one grows the grid on its own:
    // far along x (the window grows); past the window's limit (sparse); a cell that pulls the window over the
    // sparse one (it moves in: 1960 is past the limit with its margin, 1944's margin reaches it within); then a new
    // sparse cell, in the place the one that moved in left; far along both axes (sparse beside a large window); back
    // near the start
    [Theory]
    [InlineData(new[] { 0, 0, 2000, 0, -3000, 1500 })]
    [InlineData(new[] { 0, 0, 31750, 0, 31735, 0 })]
    [InlineData(new[] { 0, 0, 1960, 0, 1944, 0, 90000, 0 })]
    [InlineData(new[] { 0, 0, 40000, 40000, 5, -5, -40000, 3 })]
    public void Every_still_collider_meets_the_mover_on_it_wherever_its_cell_was_filed(int[] cells)
    {
        var w = new World();
        var stills = new List<BoxCollider>();
        var movers = new List<BoxCollider>();
        for (var i = 0; i < cells.Length; i += 2)
        {
            var at = AtCell(cells[i], cells[i + 1]);
            stills.Add(Still(at));
            movers.Add(Mover(at + new Vector3(3f, 0f, 0f)));
            w.Frames(1);
        }
        w.Frames(1);
        Assert.Equal(stills.Count, w.Runtime.Physics.ContactCount);
        // moved a little, still on its collider: each mover looks its cell up again
        for (var i = 0; i < movers.Count; i++) movers[i].Transform.Position += new Vector3(1f, 0f, 0f);
        w.Frames(1);
        Assert.Equal(stills.Count, w.Runtime.Physics.ContactCount);

        // and each leaves the grid where it was: moved away, nothing of it stays behind in its old cell
        for (var i = 0; i < stills.Count; i++) stills[i].Transform.Position += new Vector3(0f, 500f, 0f);
        w.Frames(1);
        Assert.Equal(0, w.Runtime.Physics.ContactCount);
        for (var i = 0; i < stills.Count; i++) movers[i].Transform.Position += new Vector3(0f, 500f, 0f);
        w.Frames(1);
        Assert.Equal(stills.Count, w.Runtime.Physics.ContactCount);
    }

    [Fact]
    public void A_ray_finds_colliders_in_the_dense_window_and_out_in_the_sparse_cells()
    {
        var w = new World();
        var near = Still(AtCell(0, 0));
        near.IsTrigger = false;
        var far = Still(AtCell(60000, 0));
        far.IsTrigger = false;
        w.Frames(1);
        Assert.True(w.Runtime.Physics.Raycast(AtCell(0, 0) + new Vector3(0f, 100f, 0f), -Vector3.UnitY, 200f, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.True(w.Runtime.Physics.Raycast(AtCell(60000, 0) + new Vector3(0f, 100f, 0f), -Vector3.UnitY, 200f, out hit));
        Assert.Same(far, hit.Collider);
    }

    [Fact]
    public void Cells_far_out_go_with_their_last_collider_so_things_stopping_all_over_leave_nothing_behind()
    {
        var w = new World();
        Still(AtCell(0, 0));
        w.Frames(1);
        // one thing after another comes to rest far out in a new place, and is removed again
        for (var k = 1; k <= 40; k++)
        {
            var far = Still(AtCell(50000 + 300 * k, -20000 - 200 * k));
            w.Frames(1);
            Assert.Equal(1, w.Runtime.Physics.StillGrid.SparseCellCount);
            EngineObject.Destroy(far.GameObject);
            w.Frames(1);
        }
        Assert.Equal(0, w.Runtime.Physics.StillGrid.SparseCellCount);

        // and a cell filed again after that still meets what flies into it
        var again = Still(AtCell(50300, -20200));
        var mover = Mover(AtCell(50300, -20200) + new Vector3(3f, 0f, 0f));
        w.Frames(2);
        Assert.Equal(1, w.Runtime.Physics.ContactCount);
        Assert.True(again && mover);
    }

    [Fact]
    public void A_collider_without_a_body_flying_on_far_out_allocates_nothing_once_under_way()
    {
        var w = new World();
        Still(AtCell(0, 0));
        // a launcher's missile flying off past the dense window: it leaves a cell and enters the next every few frames
        var missile = Still(AtCell(60000, 0));
        void Fly(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                missile.Transform.Position += new Vector3(40f, 0f, 0f);
                w.Frames(1);
            }
        }
        Fly(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Fly(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, w.Runtime.Physics.StillGrid.SparseCellCount);
    }
}
