/*
 * Builds small worlds of markers, shadow casters and a box, draws each through a real window, and
 * judges most of them by the pixels of the captured picture. A test calls World first, which
 * resets the static render settings and places the camera, then adds its objects. Draw steps the
 * game once, renders it and captures the screen. A captured picture is native memory, so it is
 * unloaded as soon as its pixels are read. The last test reads no pixels: it draws repeatedly and
 * compares the thread's allocation counter before and after.
 */
using Contrail.Desktop.Rendering;
using Contrail.Desktop.Tests.Rendering;
using Contrail.Engine;
using Raylib_cs;
using EngineColor = Contrail.Engine.Color;
using Image = Raylib_cs.Image;

namespace Contrail.Desktop.Tests.Feedback;

/// <summary>The arrows and shadows as the window draws them, in small scenes made for each.</summary>
[Collection(InProcessGame.Name)]
public sealed class FeedbackDrawingTests : IClassFixture<WindowFixture>
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test but one fixture for the class, so the
    /// tests draw into the same window.
    /// </summary>
    private readonly WindowFixture _fx;

    public FeedbackDrawingTests(WindowFixture fx) => _fx = fx;

    private SceneRenderer Renderer => _fx.Renderer ?? throw new InvalidOperationException("the window did not open");

    /// <summary>
    /// The render settings are static, so they are reset here to keep one test's changes out of the
    /// next. The camera faces along lookAt - camera, so the two points must differ.
    /// </summary>
    private static Runtime World(Vector3 camera, Vector3 lookAt)
    {
        RenderSettings.Reset();
        RenderSettings.SkyEnabled = false;
        var rt = new Runtime(1);
        var cam = new GameObject("Camera");
        cam.AddComponent<Contrail.Engine.Camera>();
        cam.Transform.Position = camera;
        cam.Transform.Rotation = VectorMath.LookRotation(lookAt - camera);
        return rt;
    }

    private static EdgeMarker Marker(string name, Vector3 at, bool focus = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var m = go.AddComponent<EdgeMarker>();
        m.Focus = focus;
        m.Color = new EngineColor(0f, 1f, 0f);
        // The out-of-view chasers in these tests stand 300 to 1700 units from the aircraft, inside
        // the range from Near to Far.
        m.Near = 10f;
        m.Far = 2000f;
        return m;
    }

    /// <summary>
    /// The step comes first so that positions changed since the last picture take effect, and the
    /// screen is read before EndDrawing, which swaps the buffers. The caller owns the returned
    /// image and has to unload it.
    /// </summary>
    private Image Draw(Runtime rt)
    {
        rt.Frame(1f / 30f);
        Raylib.BeginDrawing();
        Renderer.Draw(rt);
        var image = Capture.ReadScreen();
        Raylib.EndDrawing();
        return image;
    }

    /// <summary>
    /// Averages the coordinates of the matching pixels: (10, 4) and (12, 4) give the centre (11, 4)
    /// and the count 2. With no match the division is skipped and the centre is (-1, -1), so the
    /// count has to be checked first.
    /// </summary>
    private static (Vector2 Centre, int Count) Find(Image image, Func<Raylib_cs.Color, bool> match)
    {
        var sum = Vector2.Zero;
        var n = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (!match(Raylib.GetImageColor(image, x, y))) continue;
                sum += new Vector2(x, y);
                n++;
            }
        }
        return (n > 0 ? sum / n : new Vector2(-1f), n);
    }

    private static bool Green(Raylib_cs.Color c) => c.G > 150 && c.R < 90 && c.B < 90;

    [DisplayFact]
    public void An_object_out_of_view_to_the_right_gets_an_arrow_at_the_right_edge_one_in_view_gets_none()
    {
        var rt = World(Vector3.Zero, new Vector3(0f, 0f, 100f));
        Marker("Aircraft", new Vector3(0f, 0f, 100f), focus: true);
        // 900 to the side against 100 ahead is about 84 degrees off the view axis; the later move
        // to x = 10 brings it to about 6 degrees.
        var chaser = Marker("Chaser", new Vector3(900f, 0f, 100f));

        var image = Draw(rt);
        var (at, count) = Find(image, Green);
        Raylib.UnloadImage(image);
        Assert.True(count > 30, $"no arrow drawn ({count} green pixels)");
        Assert.True(at.X > WindowFixture.Width * 0.8f && at.X < WindowFixture.Width, $"the arrow is at {at}");
        Assert.InRange(at.Y, WindowFixture.Height * 0.3f, WindowFixture.Height * 0.7f);

        chaser.Transform.Position = new Vector3(10f, 0f, 100f);
        image = Draw(rt);
        (_, count) = Find(image, Green);
        Raylib.UnloadImage(image);
        Assert.Equal(0, count);
    }

    [DisplayFact]
    public void No_aircraft_in_play_no_arrows_and_a_far_one_is_fainter_than_a_near_one()
    {
        var rt = World(Vector3.Zero, new Vector3(0f, 0f, 100f));
        var chaser = Marker("Chaser", new Vector3(-300f, 0f, 100f));
        var image = Draw(rt);
        // Accepts a weaker green than Green does, above 100 instead of 150, so that a faint arrow
        // would be counted too.
        var (_, none) = Find(image, c => c.G > 100 && c.R < 90 && c.B < 90);
        Raylib.UnloadImage(image);
        Assert.Equal(0, none);

        Marker("Aircraft", new Vector3(0f, 0f, 100f), focus: true);
        // Scores the strongest green in the left quarter of a fresh picture, the side the chaser
        // is on, as green minus the larger of red and blue: (40, 200, 60) scores 140. The result
        // is 0 if nothing green is there.
        int Brightest()
        {
            var img = Draw(rt);
            var best = 0;
            for (var y = 0; y < img.Height; y++)
            {
                for (var x = 0; x < img.Width / 4; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (c.R < 90 && c.B < 90) best = Math.Max(best, c.G - Math.Max(c.R, c.B));
                }
            }
            Raylib.UnloadImage(img);
            return best;
        }
        var near = Brightest();
        chaser.Transform.Position = new Vector3(-1700f, 0f, 100f);
        var far = Brightest();
        Assert.True(near > far + 40, $"near {near}, far {far}");
    }

    [DisplayFact]
    public void A_caster_darkens_the_roof_straight_below_it_and_nothing_without_one()
    {
        // seen from the side as well as above, so a shadow left at the caster's height would show elsewhere
        var rt = World(new Vector3(0f, 250f, -250f), Vector3.Zero);
        var roof = new GameObject("Roof");
        roof.Transform.Position = new Vector3(0f, -5f, 0f);
        // A box 10 high centred at y = -5 has its top at y = 0, the height of the two points
        // sampled below, and reaches 200 each way in x and z.
        roof.Transform.LocalScale = new Vector3(400f, 10f, 400f);
        var r = roof.AddComponent<MeshRenderer>();
        r.Mesh = Contrail.Engine.Mesh.Cube;
        r.Color = EngineColor.White;
        r.Unlit = true;
        roof.AddComponent<BoxCollider>();
        var plane = new GameObject("Plane");
        plane.Transform.Position = new Vector3(60f, 80f, 0f);
        // its own trigger must not catch the shadow
        plane.AddComponent<BoxCollider>().IsTrigger = true;
        var caster = plane.AddComponent<ShadowCaster>();
        caster.Radius = 12f;

        // Must repeat the position and direction given to World, or the sampled pixels would not
        // be the intended roof points. Those points mirror each other in x, equally far from the
        // camera, and only the one at x = 60 lies under the plane.
        var view = new WorldView(new Vector3(0f, 250f, -250f), Vector3.Normalize(new Vector3(0f, -250f, 250f)), Vector3.UnitY, 60f, WindowFixture.Width, WindowFixture.Height, 0.3f, 1000f);
        view.WorldToScreen(new Vector3(60f, 0f, 0f), out var below);
        view.WorldToScreen(new Vector3(-60f, 0f, 0f), out var elsewhere);
        var image = Draw(rt);
        var shaded = Raylib.GetImageColor(image, (int)below.X, (int)below.Y);
        var plain = Raylib.GetImageColor(image, (int)elsewhere.X, (int)elsewhere.Y);
        Raylib.UnloadImage(image);
        Assert.True(plain.R > 200, $"the roof is not drawn white ({plain.R})");
        Assert.True(shaded.R < plain.R - 40, $"no shadow below the caster: {shaded.R} against {plain.R}");

        // Camera and roof stay where they were, so the pixel found for the shaded point still
        // shows the same spot.
        caster.Enabled = false;
        image = Draw(rt);
        shaded = Raylib.GetImageColor(image, (int)below.X, (int)below.Y);
        Raylib.UnloadImage(image);
        Assert.True(shaded.R > 200, $"a shadow with no caster ({shaded.R})");
    }

    [DisplayFact]
    public void Drawing_arrows_and_shadows_allocates_nothing_once_warm()
    {
        var rt = World(new Vector3(0f, 250f, -250f), Vector3.Zero);
        var roof = new GameObject("Roof");
        roof.Transform.Position = new Vector3(0f, -5f, 0f);
        roof.Transform.LocalScale = new Vector3(400f, 10f, 400f);
        roof.AddComponent<BoxCollider>();
        Marker("Aircraft", new Vector3(0f, 60f, 0f), focus: true).GameObject.AddComponent<ShadowCaster>();
        for (var i = 0; i < 6; i++)
        {
            // The six chasers run from x = -900 to 600 with z at -600 or 900 by turns, behind the
            // camera or far ahead of it. None stands over the roof, which ends at 200, so only the
            // aircraft has it underneath.
            var chaser = Marker("Chaser" + i, new Vector3(-900f + 300f * i, 60f, i % 2 == 0 ? -600f : 900f));
            chaser.GameObject.AddComponent<ShadowCaster>();
        }
        rt.Frame(1f / 30f);
        void DrawFrame()
        {
            Raylib.BeginDrawing();
            Renderer.Draw(rt);
            Raylib.EndDrawing();
        }
        // These draws let one-time allocations happen before the counter is read.
        for (var i = 0; i < 5; i++) DrawFrame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) DrawFrame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
    }
}
