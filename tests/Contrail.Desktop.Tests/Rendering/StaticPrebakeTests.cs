/*
 * Checks that static chunks merged ahead of time are reused by the renderer, and that only chunks
 * whose content changed are merged again. The first two tests build a small scene, prebake it on
 * another thread, change one wall, then warm up the renderer, adopt the prebake, upload and draw a
 * frame. The third skips the prebake and changes several chunks between two drawn frames. Merge
 * counters show how much work was done, while counts of red and blue pixels show that the picture
 * matches the scene.
 */
using Contrail.Desktop.Rendering;
using Contrail.Engine;
using Raylib_cs;
using EngineColor = Contrail.Engine.Color;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>Static chunks merged on another thread before the renderer's first frame, as the window's start does.</summary>
[Collection(InProcessGame.Name)]
public sealed class StaticPrebakeTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _fx;

    public StaticPrebakeTests(WindowFixture fx) => _fx = fx;

    /// <summary>
    /// What happens to the wall after its chunk has been merged but before the renderer takes the
    /// result over.
    /// </summary>
    public enum Change
    {
        None,
        Recoloured,
        SwitchedOff,
    }

    /// <summary>
    /// Switching the wall off costs no merge: its chunk drops out and the sign's chunk is
    /// unchanged. Recolouring costs one, for the wall's chunk alone.
    /// </summary>
    [DisplayTheory]
    [InlineData(Change.None, 0, true, false)]
    [InlineData(Change.Recoloured, 1, false, true)]
    [InlineData(Change.SwitchedOff, 0, false, false)]
    public void The_first_frame_uploads_what_was_merged_ahead_and_merges_again_only_what_changed_since(Change change, int mergedAtFirstFrame, bool redShows, bool blueShows)
    {
        Assert.NotNull(_fx.Window);
        // Render settings are static and could carry over from another test. Sky off and white
        // ambient keep the pixel counts down to the walls.
        RenderSettings.Reset();
        RenderSettings.SkyEnabled = false;
        RenderSettings.AmbientColor = EngineColor.White; // lit but still clearly red or blue
        var rt = new Runtime(1);
        new GameObject("Camera").AddComponent<Contrail.Engine.Camera>();
        var wall = Wall("Wall", new Vector3(0f, 0f, 100f), Contrail.Engine.Mesh.Cube);
        // a far chunk of the game's own geometry: its merge ahead must be recognised as well
        Wall("Sign", new Vector3(2500f, 0f, 100f), Quad());

        var prebake = OnAnotherThread(() => StaticPrebake.Run(rt));
        Assert.NotNull(prebake);
        // The wall at x = 0 and the sign at x = 2500 fall into different chunks.
        Assert.Equal(2, prebake.ChunksPrepared);
        if (change == Change.Recoloured) wall.GetComponent<MeshRenderer>()!.Color = EngineColor.Blue;
        if (change == Change.SwitchedOff) wall.SetActive(false);

        using var renderer = new SceneRenderer(new WorldRenderer(), new UiPainter(UiFont.FromRaster(null)));
        // as the window does while the scene is still being built
        renderer.WarmUp();
        renderer.Adopt(prebake);
        // uploaded before the first step, as the window does; what that step changes is merged again at the first frame
        Assert.Equal(2, renderer.UploadStatic());
        // Taken before the first frame, so the subtraction below counts only merges that the frame
        // itself caused.
        int mergedAhead = renderer.World.Static.Merges;
        rt.Frame(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw(rt);
        // Read before EndDrawing, which swaps the buffers.
        var image = Capture.ReadScreen();
        Raylib.EndDrawing();
        // The bands leave room for shading and cannot overlap: a red pixel needs blue below 80, a
        // blue one needs it above 150.
        int reds = Count(image, (r, g, b) => r > 150 && g < 80 && b < 80);
        int blues = Count(image, (r, g, b) => b > 150 && r < 80 && g < 80);
        // The pixels live in native memory that the garbage collector does not free.
        Raylib.UnloadImage(image);

        Assert.Equal(2, mergedAhead);
        Assert.Equal(mergedAtFirstFrame, renderer.World.Static.Merges - mergedAhead);
        Assert.Equal(change == Change.SwitchedOff ? 1 : 2, renderer.World.Static.ChunkCount);
        Assert.Equal(redShows, reds > 1000);
        Assert.Equal(blueShows, blues > 1000);
        // Stricter than the threshold above: not one pixel of the stale red chunk may remain. The
        // sign is red too, so this also relies on it lying far outside the view.
        if (!redShows) Assert.Equal(0, reds);
    }

    /// <summary>
    /// What happens to the scene between the start of the merge and its refresh.
    /// </summary>
    public enum LateChange
    {
        None,
        Added,
        Recoloured,
        SwitchedOff,
    }

    /// <summary>
    /// The first number counts merges before the first frame: two from the start, plus one for an
    /// added or recoloured wall. The second counts the chunks left, so a switched-off wall still
    /// shows two merges but one chunk.
    /// </summary>
    [DisplayTheory]
    [InlineData(LateChange.None, 2, 2, true, false)]
    [InlineData(LateChange.Added, 3, 3, true, false)]
    [InlineData(LateChange.Recoloured, 3, 2, false, true)]
    [InlineData(LateChange.SwitchedOff, 2, 1, false, false)]
    public void A_merge_begun_mid_build_is_brought_up_to_date_ahead_merging_again_only_the_chunks_changed_since(LateChange change, int mergedAhead, int chunks, bool redShows, bool blueShows)
    {
        Assert.NotNull(_fx.Window);
        RenderSettings.Reset();
        RenderSettings.SkyEnabled = false;
        RenderSettings.AmbientColor = EngineColor.White;
        var rt = new Runtime(1);
        new GameObject("Camera").AddComponent<Contrail.Engine.Camera>();
        var wall = Wall("Wall", new Vector3(0f, 0f, 100f), Contrail.Engine.Mesh.Cube);
        Wall("Sign", new Vector3(2500f, 0f, 100f), Quad());

        // the map stands: the merge begins while the build goes on
        var early = OnAnotherThread(() => StaticPrebake.Start(rt));
        Assert.NotNull(early);
        // At x = -2500 the new wall opens a third chunk instead of changing one already merged.
        if (change == LateChange.Added) Wall("Late", new Vector3(-2500f, 0f, 100f), Contrail.Engine.Mesh.Cube);
        if (change == LateChange.Recoloured) wall.GetComponent<MeshRenderer>()!.Color = EngineColor.Blue;
        if (change == LateChange.SwitchedOff) wall.SetActive(false);
        // the scene is built
        var prebake = OnAnotherThread(() => early.Refresh(rt)?.Finish());
        Assert.NotNull(prebake);

        using var renderer = new SceneRenderer(new WorldRenderer(), new UiPainter(UiFont.FromRaster(null)));
        renderer.WarmUp();
        renderer.Adopt(prebake);
        renderer.UploadStatic();
        // Unlike the test above, changes made during the build must already be included here,
        // before any frame has run.
        int merges = renderer.World.Static.Merges;
        rt.Frame(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw(rt);
        var image = Capture.ReadScreen();
        Raylib.EndDrawing();
        int reds = Count(image, (r, g, b) => r > 150 && g < 80 && b < 80);
        int blues = Count(image, (r, g, b) => b > 150 && r < 80 && g < 80);
        Raylib.UnloadImage(image);

        Assert.Equal(mergedAhead, merges);
        // nothing is left for the first frame to merge again
        Assert.Equal(merges, renderer.World.Static.Merges);
        Assert.Equal(chunks, renderer.World.Static.ChunkCount);
        Assert.Equal(redShows, reds > 1000);
        Assert.Equal(blueShows, blues > 1000);
    }

    [DisplayFact]
    public void Several_chunks_changed_at_once_are_merged_side_by_side_into_the_same_picture()
    {
        Assert.NotNull(_fx.Window);
        RenderSettings.Reset();
        RenderSettings.SkyEnabled = false;
        RenderSettings.AmbientColor = EngineColor.White;
        var rt = new Runtime(1);
        var camera = new GameObject("Camera");
        camera.AddComponent<Contrail.Engine.Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, 900f);
        // four walls in view, each in a chunk of its own (the chunks meet at x = 0, z = 1000)
        var walls = new List<GameObject>();
        // Walls 0 and 1 are low and near (y = -15, z = 990), walls 2 and 3 high and far (y = 15, z
        // = 1010), so the near pair does not hide the far pair.
        for (var i = 0; i < 4; i++)
            walls.Add(Wall("Wall" + i, new Vector3(i % 2 == 0 ? -25f : 25f, i < 2 ? -15f : 15f, i < 2 ? 990f : 1010f), Contrail.Engine.Mesh.Cube));
        using var renderer = new SceneRenderer(new WorldRenderer(), new UiPainter(UiFont.FromRaster(null)));
        renderer.WarmUp();
        (int Reds, int Blues) Frame()
        {
            rt.Frame(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Draw(rt);
            var image = Capture.ReadScreen();
            Raylib.EndDrawing();
            var seen = (Count(image, (r, g, b) => r > 150 && g < 80 && b < 80), Count(image, (r, g, b) => b > 150 && r < 80 && g < 80));
            Raylib.UnloadImage(image);
            return seen;
        }
        // Nothing was adopted here, so this frame merges all four chunks itself and gives the
        // baseline picture.
        var (allRed, _) = Frame();
        int before = renderer.World.Static.Merges;
        Assert.Equal(4, before);
        // three of them recoloured in one step: three chunks merged again in the next frame, side by side
        for (var i = 0; i < 3; i++) walls[i].GetComponent<MeshRenderer>()!.Color = EngineColor.Blue;
        var (reds, blues) = Frame();
        Assert.Equal(3, renderer.World.Static.Merges - before);
        // every wall still drawn, three of them blue (the one left red is one of the two farther ones)
        Assert.True(reds > 1000 && blues > 3 * reds, $"{reds} red and {blues} blue pixels");
        // Recolouring must not change the covered area; 2 percent either way allows for edge
        // pixels, so 50000 red pixels would allow 49000 to 51000.
        Assert.InRange(reds + blues, allRed - allRed / 50, allRed + allRed / 50);
    }

    /// <summary>
    /// IsStatic is what brings the object into the chunk merge. Scale 10 makes a cube 10 wide but
    /// the quad 20, as its corners lie at -1 and 1.
    /// </summary>
    private static GameObject Wall(string name, Vector3 at, Contrail.Engine.Mesh mesh)
    {
        var go = new GameObject(name) { IsStatic = true };
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(10f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = EngineColor.Red;
        return go;
    }

    /// <summary>
    /// Two triangles sharing the diagonal from corner 0 to 2, built from arrays so that the merge
    /// also meets a mesh other than the built-in cube.
    /// </summary>
    private static Contrail.Engine.Mesh Quad()
    {
        var verts = new[] { new Vector3(-1f, -1f, 0f), new Vector3(1f, -1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(-1f, 1f, 0f) };
        var normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        return new Contrail.Engine.Mesh("sign", verts, normals, null, new[] { 0, 1, 2, 0, 2, 3 });
    }

    /// <summary>
    /// A dedicated thread guarantees that the work leaves the test's own thread. Join waits for it,
    /// so the result is set before it is returned.
    /// </summary>
    private static T OnAnotherThread<T>(Func<T> work)
    {
        T result = default!;
        var thread = new Thread(() => result = work());
        thread.Start();
        thread.Join();
        return result;
    }

    /// <summary>
    /// Visits each pixel and ignores alpha. The image stays the caller's to unload.
    /// </summary>
    private static int Count(Raylib_cs.Image image, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var p = Raylib.GetImageColor(image, x, y);
                if (match(p.R, p.G, p.B)) n++;
            }
        return n;
    }
}
