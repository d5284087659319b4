/*
 * Draws small scenes with a real SceneRenderer in the fixture's window and compares the pixels
 * read back with what camera or UI maths predicts. Most tests build a world with NewWorld, take a
 * picture with DrawOnce, measure one colour with Find and unload the image. The window and its
 * renderer are shared by the class, so a changed Blend must be put back, while NewWorld resets the
 * static RenderSettings.
 */
using Contrail.Desktop.Rendering;
using Contrail.Engine;
using Raylib_cs;
using EngineColor = Contrail.Engine.Color;
using Image = Raylib_cs.Image;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because
/// RenderSettings is static and a new Runtime takes in the objects created after it.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class SceneRendererTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _fx;

    public SceneRendererTests(WindowFixture fx) => _fx = fx;

    /// <summary>
    /// Turns a window that failed to open into a clear message in place of a null reference.
    /// </summary>
    private SceneRenderer Renderer => _fx.Renderer ?? throw new InvalidOperationException("the window did not open");

    /// <summary>
    /// Resets the settings first, so nothing leaks in from an earlier test, and creates the runtime
    /// before the camera, so the camera belongs to it. The camera keeps its default pose and lens,
    /// which the WorldView built in the tests has to match.
    /// </summary>
    private static Runtime NewWorld(bool sky)
    {
        RenderSettings.Reset();
        RenderSettings.SkyEnabled = sky;
        var rt = new Runtime(1);
        var cam = new GameObject("Camera");
        cam.AddComponent<Contrail.Engine.Camera>();
        return rt;
    }

    private static GameObject Block(string name, Vector3 at, EngineColor color)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        // The shared cube has side 1, so this makes a block 10 units wide.
        go.Transform.LocalScale = new Vector3(10f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Contrail.Engine.Mesh.Cube;
        r.Color = color;
        r.Unlit = true; // pure colours on screen: no light, no fog
        return go;
    }

    /// <summary>
    /// Advances the runtime by one frame, draws it and returns the picture. The caller owns the
    /// image and must unload it.
    /// </summary>
    private Image DrawOnce(Runtime rt)
    {
        rt.Frame(1f / 60f);
        Raylib.BeginDrawing();
        Renderer.Draw(rt);
        // The screen is read before EndDrawing, which swaps the buffers; after that the finished
        // picture may no longer be in the one being read.
        var image = Capture.ReadScreen();
        Raylib.EndDrawing();
        return image;
    }

    /// <summary>
    /// Averages the positions of the matching pixels: hits at (10,4) and (12,4) give a centre of
    /// (11,4) and a count of 2. Without a match the centre is (-1,-1) and the count 0, so callers
    /// check the count before they trust the centre.
    /// </summary>
    private static (Vector2 centre, int count) Find(Image image, Func<byte, byte, byte, bool> match)
    {
        var sum = Vector2.Zero;
        int n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var p = Raylib.GetImageColor(image, x, y);
                if (!match(p.R, p.G, p.B)) continue;
                sum += new Vector2(x, y);
                n++;
            }
        return (n > 0 ? sum / n : new Vector2(-1f), n);
    }

    [DisplayFact]
    public void The_left_handed_world_shows_east_on_the_right_where_the_camera_maths_puts_it()
    {
        var rt = NewWorld(sky: false);
        Block("East", new Vector3(30f, 0f, 100f), EngineColor.Red);
        Block("West", new Vector3(-30f, 0f, 100f), EngineColor.Blue);

        var image = DrawOnce(rt);
        var (red, reds) = Find(image, (r, g, b) => r > 200 && g < 60 && b < 60);
        var (blue, blues) = Find(image, (r, g, b) => b > 200 && r < 60 && g < 60);
        Raylib.UnloadImage(image);

        // Checked before the positions, since a missing cube would give a centre of -1 and a
        // misleading message.
        Assert.True(reds > 100 && blues > 100, $"cubes not drawn ({reds} red, {blues} blue pixels)");
        var view = new WorldView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, WindowFixture.Width, WindowFixture.Height, 0.3f, 1000f);
        view.WorldToScreen(new Vector3(30f, 0f, 100f), out var expected);
        // The side test catches a mirrored picture by itself; the distance test below then checks
        // the exact place.
        Assert.True(red.X > WindowFixture.Width / 2f && blue.X < WindowFixture.Width / 2f, $"red at {red.X}, blue at {blue.X}");
        Assert.True(Vector2.Distance(expected, red) < 3f, $"red drawn at {red}, camera maths says {expected}");
    }

    [DisplayFact]
    public void Screenshots_at_twice_the_size_are_upright_opaque_and_keep_the_sky_gradient_top_down()
    {
        var rt = NewWorld(sky: true);
        var canvas = GameObject.CreateUi("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = GameObject.CreateUi("Panel", canvas.Transform);
        panel.RectTransform!.SizeDelta = new Vector2(300f, 200f);
        panel.AddComponent<Contrail.Engine.Image>().Color = EngineColor.FromHex("#1B2330", 0.8f);
        rt.Frame(1f / 60f);
        Raylib.BeginDrawing();
        Renderer.Draw(rt);
        // Rendered again at double size in the same frame, after the normal draw, so both come
        // from the same state of the world.
        var image = Capture.RenderScaled(Renderer, WindowFixture.Width, WindowFixture.Height, 2);
        Raylib.EndDrawing();
        try
        {
            Assert.Equal(WindowFixture.Width * 2, image.Width);
            Assert.Equal(WindowFixture.Height * 2, image.Height);
            // Sampled one row in from the top and, below, one row in from the bottom. The red
            // channel runs from 0x4A to 0xBF, so a picture upside down fails both ranges.
            var top = Raylib.GetImageColor(image, image.Width / 2, 1);
            var bottom = Raylib.GetImageColor(image, image.Width / 2, image.Height - 2);
            // #4A90D9 at the top, #BFE3F7 at the horizon.
            Assert.InRange(top.R, 0x40, 0x55);
            Assert.InRange(bottom.R, 0xB5, 0xC5);
            // A translucent panel reads as the window shows it: blended and opaque.
            var centre = Raylib.GetImageColor(image, image.Width / 2, image.Height / 2);
            Assert.Equal(255, centre.A);
            // The panel's red is 0x1B, or 27, at 0.8 opacity. Over a sky red between 74 and 191
            // the blend is 0.8 * 27 + 0.2 * sky, about 36 to 60, which lies inside 0x20 to 0x40.
            Assert.InRange(centre.R, 0x20, 0x40);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void Steady_frames_of_a_busy_scene_allocate_nothing_in_the_renderer()
    {
        var rt = new Runtime(3);
        rt.Scenes.Add("Test", Contrail.Desktop.Host.TestScene.Build);
        rt.Scenes.LoadNow(0);
        long allocated = 0;
        for (int f = 0; f < 60; f++)
        {
            // BeginFrame and EndFrame are called apart so that the draw falls inside the frame.
            rt.BeginFrame(1f / 60f);
            Renderer.Pointer = new PointerState { Position = new Vector2(100f, 60f), Inside = true };
            Raylib.BeginDrawing();
            // The counter covers this thread only and is read right around Draw, so allocations by
            // the runtime or by the pointer set-up above do not count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Renderer.Draw(rt);
            long after = GC.GetAllocatedBytesForCurrentThread();
            Raylib.EndDrawing();
            rt.EndFrame();
            // The first 30 frames are warm-up, in which buffers may still grow; only frames 30 to
            // 59 must be free of allocations.
            if (f >= 30) allocated += after - before;
        }
        Assert.Equal(0, allocated);
        // Without this an empty scene would pass, since drawing nothing allocates nothing either.
        Assert.True(Renderer.Stats.ChunksDrawn > 0 && Renderer.Stats.Instances > 0);
    }

    [DisplayFact]
    public void Scenery_lit_at_its_corners_looks_as_when_lit_per_pixel()
    {
        var rt = NewWorld(sky: false);
        RenderSettings.SunDirection = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));
        RenderSettings.AmbientColor = new EngineColor(0.35f, 0.38f, 0.45f);
        RenderSettings.FogStart = 80f;
        RenderSettings.FogEnd = 700f;
        // static blocks turned every way, near and far into the fog, and a ground slab under them all
        var ground = Block("Ground", new Vector3(0f, -20f, 400f), new EngineColor(0.5f, 0.5f, 0.5f));
        ground.Transform.LocalScale = new Vector3(2000f, 1f, 2000f);
        var tints = new[] { EngineColor.Red, EngineColor.White, new EngineColor(0.3f, 0.6f, 0.9f), new EngineColor(0.9f, 0.7f, 0.4f) };
        var all = new List<GameObject> { ground };
        for (int i = 0; i < 12; i++)
        {
            // Four columns from x -60 to 60, three heights from -8 to 4, and depths from 70 to
            // 565, so the blocks run from just before the fog starts at 80 to deep inside it.
            var b = Block($"Block{i}", new Vector3(-60f + (i % 4) * 40f, -8f + (i % 3) * 6f, 70f + i * 45f), tints[i % tints.Length]);
            b.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, 0.2f);
            b.Transform.LocalScale = new Vector3(12f, 18f, 9f);
            all.Add(b);
        }
        foreach (var go in all)
        {
            // Block makes everything unlit. Being lit, static and opaque is what turns these into
            // merged scenery, the only thing the two renderers are meant to light differently.
            go.GetComponent<MeshRenderer>()!.Unlit = false;
            go.IsStatic = true;
        }
        var atCorners = DrawOnce(rt);
        // The reference is a second renderer over the same runtime, differing in where scenery is
        // lit. DrawOnce always uses the fixture's renderer, so the drawing steps are repeated
        // here. Nothing in the scene moves, so the extra Frame leaves the view as it was.
        using var perPixel = SceneRenderer.Create(WorldRenderer.DefaultChunkSize, highestFirst: true, sceneryLitAtCorners: false);
        rt.Frame(1f / 60f);
        Raylib.BeginDrawing();
        perPixel.Draw(rt);
        var reference = Capture.ReadScreen();
        Raylib.EndDrawing();

        int differing = 0, lit = 0;
        var background = SceneRenderer.ToRaylib(RenderSettings.FogColor);
        for (int y = 0; y < reference.Height; y++)
            for (int x = 0; x < reference.Width; x++)
            {
                var a = Raylib.GetImageColor(atCorners, x, y);
                var b = Raylib.GetImageColor(reference, x, y);
                // A pixel differs when any channel is more than 2 steps apart, which leaves room
                // for rounding.
                if (Math.Abs(a.R - b.R) > 2 || Math.Abs(a.G - b.G) > 2 || Math.Abs(a.B - b.B) > 2) differing++;
                // Counts reference pixels that stand out from the plain fog colour, to prove that
                // there was scenery to compare.
                if (Math.Abs(b.R - background.R) + Math.Abs(b.G - background.G) + Math.Abs(b.B - background.B) > 30) lit++;
            }
        int total = reference.Width * reference.Height;
        Raylib.UnloadImage(atCorners);
        Raylib.UnloadImage(reference);
        Assert.True(lit > total / 3, $"the scenery hardly shows ({lit} of {total} pixels)");
        // For 640 by 360 pixels the total is 230400, so more than 76800 must show scenery and at
        // most 115 may differ.
        Assert.True(differing <= total / 2000, $"{differing} of {total} pixels differ from the scenery lit per pixel");
    }

    [DisplayFact]
    public void A_static_object_switched_off_leaves_its_chunk_at_the_next_frame()
    {
        var rt = NewWorld(sky: false);
        var wall = Block("Wall", new Vector3(0f, 0f, 100f), EngineColor.Red);
        // Lit, static and opaque, the wall goes into a merged chunk and is not drawn by itself, so
        // hiding it needs the chunk to change.
        wall.GetComponent<MeshRenderer>()!.Unlit = false;
        wall.IsStatic = true;
        RenderSettings.AmbientColor = EngineColor.White; // lit but still clearly red
        var image = DrawOnce(rt);
        int before = Find(image, (r, g, b) => r > 150 && g < 80 && b < 80).count;
        Raylib.UnloadImage(image);

        wall.SetActive(false);
        image = DrawOnce(rt);
        int after = Find(image, (r, g, b) => r > 150 && g < 80 && b < 80).count;
        Raylib.UnloadImage(image);

        Assert.True(before > 1000, $"the static wall was not drawn ({before} pixels)");
        // Not one red pixel may remain, so a chunk still holding the old wall fails at once.
        Assert.Equal(0, after);
    }

    [DisplayFact]
    public void A_custom_mesh_is_drawn_with_its_vertex_colours_and_uploaded_again_when_changed()
    {
        var rt = NewWorld(sky: false);
        var verts = new[] { new Vector3(-1f, -1f, 0f), new Vector3(1f, -1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(-1f, 1f, 0f) };
        // The normals point along -z, back towards the camera at the origin.
        var normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var green = new[] { EngineColor.Green, EngineColor.Green, EngineColor.Green, EngineColor.Green };
        var mesh = new Contrail.Engine.Mesh("sign", verts, normals, green, new[] { 0, 1, 2, 0, 2, 3 });
        var sign = new GameObject("Sign");
        sign.Transform.Position = new Vector3(0f, 0f, 50f);
        sign.Transform.LocalScale = new Vector3(10f);
        var r = sign.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Unlit = true;

        var image = DrawOnce(rt);
        int greens = Find(image, (cr, cg, cb) => cg > 200 && cr < 60 && cb < 60).count;
        Raylib.UnloadImage(image);

        var red = new[] { EngineColor.Red, EngineColor.Red, EngineColor.Red, EngineColor.Red };
        // The mesh object stays the same and only its data changes, so the renderer has to notice
        // that its uploaded copy is out of date.
        mesh.SetData(verts, normals, red, new[] { 0, 1, 2, 0, 2, 3 });
        image = DrawOnce(rt);
        int reds = Find(image, (cr, cg, cb) => cr > 200 && cg < 60 && cb < 60).count;
        // Green left over here would mean that the earlier upload is still being drawn.
        int stale = Find(image, (cr, cg, cb) => cg > 200 && cr < 60 && cb < 60).count;
        Raylib.UnloadImage(image);

        Assert.True(greens > 1000, $"{greens} green pixels");
        Assert.True(reds > 1000, $"{reds} red pixels after the change");
        Assert.Equal(0, stale);
    }

    [DisplayFact]
    public void A_raw_image_shows_its_pixels_and_follows_their_changes()
    {
        var rt = NewWorld(sky: false);
        var canvas = GameObject.CreateUi("Canvas");
        canvas.AddComponent<Canvas>();
        var pic = GameObject.CreateUi("Picture", canvas.Transform);
        pic.RectTransform!.SizeDelta = new Vector2(200f, 200f);
        var tex = new Contrail.Engine.Texture2D(2, 2);
        Array.Fill(tex.Pixels, new Color32(255, 0, 255));
        pic.AddComponent<RawImage>().Texture = tex;

        var image = DrawOnce(rt);
        int magenta = Find(image, (r, g, b) => r > 200 && g < 60 && b > 200).count;
        Raylib.UnloadImage(image);

        // The same texture object gets new contents, so a renderer that kept the first upload
        // would still show magenta.
        Array.Fill(tex.Pixels, new Color32(0, 255, 255));
        tex.Apply();
        image = DrawOnce(rt);
        int cyan = Find(image, (r, g, b) => r < 60 && g > 200 && b > 200).count;
        Raylib.UnloadImage(image);

        // 200 reference pixels at the 640x360 window's scale of 0.5 is a 100x100 square.
        Assert.InRange(magenta, 9000, 10500);
        Assert.InRange(cyan, 9000, 10500);
    }

    [DisplayFact]
    public void A_joystick_without_graphics_gets_a_knob_that_follows_the_stick()
    {
        var rt = NewWorld(sky: false);
        var pad = new GameObject("Joystick");
        var joystick = pad.AddComponent<Joystick>();
        joystick.Anchor = JoystickAnchor.BottomLeft;
        // The stick has no mesh or image of its own, so the knob found below must come from the
        // renderer.
        var stick = new GameObject("Stick", pad.Transform) { Tag = "stik" };
        joystick.Stick = stick;

        var image = DrawOnce(rt);
        // Finds the knob as the nearly white pixels, which relies on nothing else in the picture
        // being that bright.
        var centred = Find(image, (r, g, b) => r > 240 && g > 240 && b > 240).centre;
        Raylib.UnloadImage(image);
        Assert.True(joystick.SetInput(new Vector2(1f, 0f)));
        image = DrawOnce(rt);
        var pushed = Find(image, (r, g, b) => r > 240 && g > 240 && b > 240).centre;
        Raylib.UnloadImage(image);

        // Bottom-left corner; full deflection moves the knob one base radius to the right.
        var ui = new UiSpace(WindowFixture.Width, WindowFixture.Height);
        Assert.True(centred.X < WindowFixture.Width / 2f && centred.Y > WindowFixture.Height / 2f, $"knob at {centred}");
        // Precision 0 compares after rounding to whole pixels. The radius is in UI units, so it is
        // multiplied by the scale first.
        Assert.Equal(joystick.Radius * ui.Scale, pushed.X - centred.X, 0);
        Assert.Equal(centred.Y, pushed.Y, 0);
    }

    public enum Mover
    {
        Block,       // the block moves right, the camera stays
        Camera,      // the camera moves left, the block stays: the block slides right on screen the same way
        NewBlock,    // the block is made during the step: drawn where it is, not swept in from anywhere
        Teleport,    // the block jumps from far off to the right during the step: drawn where it landed
    }

    /// <summary>
    /// Drawing between two steps: the poses are kept before the step, the step moves things, and the picture
    /// at a blend shows them that share of the way (the red block's centre on screen against where the camera
    /// maths puts the blended position).
    /// </summary>
    [DisplayTheory]
    [InlineData(Mover.Block, 0f, -20f)]
    [InlineData(Mover.Block, 0.5f, 0f)]
    [InlineData(Mover.Block, 1f, 20f)]
    [InlineData(Mover.Camera, 0.25f, -10f)]
    [InlineData(Mover.Camera, 0.75f, 10f)]
    [InlineData(Mover.NewBlock, 0f, 20f)]
    [InlineData(Mover.Teleport, 0.5f, 20f)]
    public void Moving_things_are_drawn_between_the_last_two_steps(Mover mover, float blend, float expectedX)
    {
        var rt = NewWorld(sky: false);
        var camera = SceneRenderer.MainCamera(rt)!.Transform;
        // NewBlock starts with null because its block must not exist when the poses are kept.
        GameObject? block = mover switch
        {
            Mover.Block => Block("Red", new Vector3(-20f, 0f, 100f), EngineColor.Red),
            Mover.Camera => Block("Red", new Vector3(0f, 0f, 100f), EngineColor.Red),
            Mover.Teleport => Block("Red", new Vector3(-400f, 0f, 100f), EngineColor.Red),
            _ => null,
        };
        if (mover == Mover.Camera) camera.Position = new Vector3(20f, 0f, 0f);
        // The starting state gets a whole frame before its poses are kept, and the moves come only
        // after that. Keeping them after the moves would leave nothing to blend from.
        rt.Frame(1f / 30f);
        Renderer.KeepPoses(rt);
        // the step
        switch (mover)
        {
            case Mover.Block:
                block!.Transform.Position = new Vector3(20f, 0f, 100f);
                break;
            case Mover.Camera:
                camera.Position = new Vector3(-20f, 0f, 0f);
                break;
            case Mover.NewBlock:
                Block("Red", new Vector3(20f, 0f, 100f), EngineColor.Red);
                break;
            case Mover.Teleport:
                block!.Transform.Position = new Vector3(20f, 0f, 100f);
                break;
        }
        Renderer.Blend = blend;
        Image image;
        try
        {
            image = DrawOnce(rt);
        }
        finally
        {
            // Put back even when drawing throws, because the renderer is shared and the other
            // tests expect to see objects at their current pose.
            Renderer.Blend = 1f;
        }
        var (red, reds) = Find(image, (r, g, b) => r > 200 && g < 60 && b < 60);
        Raylib.UnloadImage(image);

        Assert.True(reds > 100, $"block not drawn ({reds} red pixels)");
        // The view stays at the origin, so expectedX is the block's place relative to the blended
        // camera. For Camera at 0.25 the camera is at 20 - 0.25 * 40 = 10, and the block at 0
        // appears at -10. For Teleport a plain blend of 0.5 would give -190, but the jump is not
        // blended and 20 is expected.
        var view = new WorldView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, WindowFixture.Width, WindowFixture.Height, 0.3f, 1000f);
        view.WorldToScreen(new Vector3(expectedX, 0f, 100f), out var expected);
        // a cube's visible sides pull its pixels' centre a pixel or two off its projected centre; a
        // tenth of the way is about 6 pixels here
        Assert.InRange(red.X, expected.X - 3f, expected.X + 3f);
    }
}
