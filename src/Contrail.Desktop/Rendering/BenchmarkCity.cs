/*
 * Builds a seeded city and an animated crowd around a circling player, then draws them through the
 * world renderer while timing the stages. The constructor bakes the jet mesh, fills the renderer's
 * static set and rolls the orbit tables that the movers later read. Update advances the clock and
 * recomputes the player and the missile trails; DrawFrame then picks a camera, collects instances,
 * runs the 3D passes in order and finishes with the 2D interface. Call Update before the first
 * DrawFrame, since the player position and trail buffers hold zeros until then. Dispose releases
 * the jet mesh but leaves the renderer and painter to their owner.
 */
using UiSpace = Contrail.Engine.UiSpace;
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// A stand-in scene for measuring the renderer: a city of static boxes, a few hundred
/// moving objects of five mesh kinds with trails, and a busy interface. Motion is a
/// function of time only, so runs are comparable.
/// </summary>
internal sealed class BenchmarkCity : IFrameDrawer, IDisposable
{
    private const int Grid = 45;
    private const float Pitch = 60f;
    /// <summary>
    /// Movers per kind and also the block size of the orbit tables: kind b owns slots b * 40 to b *
    /// 40 + 39, so helicopters start at 80, cars at 120 and markers at 160.
    /// </summary>
    private const int PerKind = 40;
    /// <summary>
    /// Must not exceed PerKind, because trail t follows missile t. At 20 it equals PerKind / 2, so
    /// the missiles with trails are the ones that also get an exhaust glow.
    /// </summary>
    private const int TrailCount = 20;
    private const int TrailPoints = 40;
    private const float TrailLife = 2f;

    private readonly WorldRenderer _world;
    private readonly UiPainter _ui;
    private readonly GpuMesh _aircraft;
    /// <summary>
    /// The fixed seed makes the city and orbits repeat from run to run. BuildCity draws from it
    /// before the orbit tables do, so adding, removing or reordering a draw changes everything
    /// generated after it.
    /// </summary>
    private readonly Random _rng = new(1234);
    /// <summary>
    /// Flat storage, one run of TrailPoints per trail: point p of trail t is at t * 40 + p, in step
    /// with _trailAges, which lets DrawFrame pass slices without copying.
    /// </summary>
    private readonly Vector3[] _trailPoints = new Vector3[TrailCount * TrailPoints];
    private readonly float[] _trailAges = new float[TrailCount * TrailPoints];
    private readonly char[] _text = new char[64];
    private readonly float[] _phase = new float[PerKind * 5];
    private readonly float[] _radius = new float[PerKind * 5];
    private readonly float[] _height = new float[PerKind * 5];
    private readonly float[] _speed = new float[PerKind * 5];
    private readonly Color[] _tint = new Color[PerKind * 5];

    /// <summary>
    /// Setting this directly moves orbiting objects at the next draw, but Player and the trails
    /// stay where they were until Update runs; Update(0) brings them back in step.
    /// </summary>
    public float Time;
    public bool ShowUi = true;
    /// <summary>0 follows the player, 1 looks at the horizon, 2 shows the axes.</summary>
    public int CameraMode;
    /// <summary>
    /// Time spent filling the instance lists in the last frame. It is kept apart from
    /// StageMilliseconds, so a frame total has to add both.
    /// </summary>
    public double CollectMilliseconds;
    /// <summary>Milliseconds spent per stage in the last frame: sky, static, instances, trails, transparent, UI.</summary>
    public readonly double[] StageMilliseconds = new double[6];
    /// <summary>
    /// Counts buildings and the beacons on towers; the flat ground, street and block planes are
    /// left out.
    /// </summary>
    public int StaticBoxes { get; private set; }
    public Vector3 Player { get; private set; }

    public BenchmarkCity(WorldRenderer world, UiPainter ui)
    {
        _world = world;
        _ui = ui;
        _aircraft = new GpuMesh(AircraftMesh(world.Meshes.Geometry(PrimitiveKind.Cube)));
        BuildCity();
        // Orbits get a radius of 80 to 600, a height of 60 to 240 and an angular speed of 0.2 to
        // 0.7 radians per second. Even slots turn one way and odd slots the other.
        for (int i = 0; i < _phase.Length; i++)
        {
            _phase[i] = (float)(_rng.NextDouble() * MathF.Tau);
            _radius[i] = 80f + (float)_rng.NextDouble() * 520f;
            _height[i] = 60f + (float)_rng.NextDouble() * 180f;
            _speed[i] = (0.2f + (float)_rng.NextDouble() * 0.5f) * (i % 2 == 0 ? 1f : -1f);
        }
        var buildings = Buildings();
        for (int i = 0; i < _tint.Length; i++) _tint[i] = buildings[i % buildings.Length];
    }

    private static Color[] Buildings() => new[]
    {
        Palette.Hex(0xD9D4C7), Palette.Hex(0xB8C4CF), Palette.Hex(0xE8C9A0), Palette.Hex(0x9FB1BF), Palette.Hex(0xC97E5B),
    };

    private void BuildCity()
    {
        var cube = _world.Meshes.Geometry(PrimitiveKind.Cube);
        var plane = _world.Meshes.Geometry(PrimitiveKind.Plane);
        var colors = Buildings();
        var st = _world.Static;
        st.BeginCollect();
        // 45 * 60 / 2 = 1350, so the grid is centred on the origin and cell centres run from -1320
        // to 1320.
        float half = Grid * Pitch * 0.5f;
        // Ground, streets under the city and the sea to the north.
        st.Add(plane, Matrix4x4.CreateScale(9000f, 1f, 9000f) * Matrix4x4.CreateTranslation(0f, -0.3f, 0f), Palette.Hex(0x7FA36B));
        // The flat layers sit at slightly different heights (-0.3, 0, 0.1 and 0.2) so overlapping
        // planes do not fight for the same depth.
        st.Add(plane, Matrix4x4.CreateScale(Grid * Pitch + 40f, 1f, Grid * Pitch + 40f) * Matrix4x4.CreateTranslation(0f, 0f, 0f), Palette.Hex(0x4B4F58));
        st.Add(plane, Matrix4x4.CreateScale(9000f, 1f, 2500f) * Matrix4x4.CreateTranslation(0f, 0.2f, half + 1400f), Palette.Hex(0x2F7FB8));
        int boxes = 0;
        for (int gx = 0; gx < Grid; gx++)
            for (int gz = 0; gz < Grid; gz++)
            {
                float x = -half + (gx + 0.5f) * Pitch, z = -half + (gz + 0.5f) * Pitch;
                bool park = _rng.Next(12) == 0;
                // Scaling to 46 within a 60 pitch leaves a 14 wide strip of the dark slab showing
                // between blocks as street. Buildings are at most 42 wide, so they stay inside
                // their block.
                st.Add(plane, Matrix4x4.CreateScale(Pitch - 14f, 1f, Pitch - 14f) * Matrix4x4.CreateTranslation(x, 0.1f, z),
                    park ? Palette.Hex(0x5E8C4F) : Palette.Hex(0x9A9A92));
                // A park skips the remaining random draws for its cell, so changing the park odds
                // also reshapes the cells that follow.
                if (park) continue;
                bool tower = _rng.Next(40) == 0;
                float w = 26f + (float)_rng.NextDouble() * 16f, d = 26f + (float)_rng.NextDouble() * 16f;
                // Multiplying two random numbers favours low values: ordinary buildings range from
                // 12 to 102 but average about 34, while towers stand at 180 to 300.
                float h = tower ? 180f + (float)_rng.NextDouble() * 120f : 12f + (float)(_rng.NextDouble() * _rng.NextDouble()) * 90f;
                var c = tower ? Palette.Hex(0x5B6B7D) : Tint(colors[_rng.Next(colors.Length)]);
                // Lifting the box by half its height puts its base on the ground at y = 0.
                st.Add(cube, Matrix4x4.CreateScale(w, h, d) * Matrix4x4.CreateTranslation(x, h * 0.5f, z), c);
                boxes++;
                if (tower)
                {
                    st.Add(cube, Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(x, h + 2f, z), Palette.Hex(0xE0301E));
                    boxes++;
                }
            }
        st.EndCollect();
        StaticBoxes = boxes;
    }

    private Color Tint(Color c)
    {
        // The upper bound is exclusive, so the shift is -12 to 12. One shift serves all three
        // channels, which changes brightness more than hue; the clamp stops a value such as 250 +
        // 12 from wrapping to 6 in a byte.
        int d = _rng.Next(-12, 13);
        return new Color((byte)Math.Clamp(c.R + d, 0, 255), (byte)Math.Clamp(c.G + d, 0, 255), (byte)Math.Clamp(c.B + d, 0, 255), (byte)255);
    }

    /// <summary>A small jet from boxes: white body, red stripe, dark canopy; 20 long along +z.</summary>
    private static MeshData AircraftMesh(MeshData cube)
    {
        var parts = new List<StaticItem>
        {
            new(cube, Matrix4x4.CreateScale(3f, 3f, 20f), Palette.Hex(0xF4F6F8)),
            new(cube, Matrix4x4.CreateScale(18f, 0.6f, 5f) * Matrix4x4.CreateTranslation(0f, 0f, -1f), Palette.Hex(0xF4F6F8)),
            new(cube, Matrix4x4.CreateScale(18.2f, 0.7f, 1.2f) * Matrix4x4.CreateTranslation(0f, 0f, -2.5f), Palette.Hex(0xD8342C)),
            new(cube, Matrix4x4.CreateScale(7f, 0.5f, 2.5f) * Matrix4x4.CreateTranslation(0f, 0.5f, -8.5f), Palette.Hex(0xF4F6F8)),
            new(cube, Matrix4x4.CreateScale(0.6f, 4f, 3f) * Matrix4x4.CreateTranslation(0f, 2.5f, -8.5f), Palette.Hex(0xD8342C)),
            new(cube, Matrix4x4.CreateScale(2f, 1.4f, 4f) * Matrix4x4.CreateTranslation(0f, 1.8f, 4f), Palette.Hex(0x2A3440)),
        };
        // Takes just the first baked mesh, so the parts must come back merged into one for the
        // whole jet to appear.
        return StaticChunkBaker.Bake(parts)[0];
    }

    public void Update(float dt)
    {
        Time += dt;
        Player = PlayerAt(Time);
        // Trails record where their missiles were, newest first.
        for (int t = 0; t < TrailCount; t++)
            for (int p = 0; p < TrailPoints; p++)
            {
                // Samples are 2 / 40 = 0.05 s apart and the oldest is 1.95 s, just under
                // TrailLife. Positions are evaluated at past times instead of being recorded, so
                // trails are full length from the first Update and do not depend on the frame
                // rate.
                float age = p * (TrailLife / TrailPoints);
                _trailPoints[t * TrailPoints + p] = MissileAt(t, Time - age);
                _trailAges[t * TrailPoints + p] = age;
            }
    }

    private static Vector3 PlayerAt(float time)
    {
        // 0.12 radians per second on a 700 radius gives about 84 units per second and a lap of
        // roughly 52 seconds.
        float a = time * 0.12f;
        return new Vector3(MathF.Sin(a) * 700f, 150f, MathF.Cos(a) * 700f);
    }

    private static Vector3 PlayerForward(float time)
    {
        // Direction comes from a short step ahead along the path. In 0.05 s the player covers
        // about 4.2 units, so the vector is long enough to normalize.
        var d = PlayerAt(time + 0.05f) - PlayerAt(time);
        return Vector3.Normalize(d);
    }

    private Vector3 MissileAt(int i, float time)
    {
        // The swarm circles where the player was 1.5 s ago, about 126 units back along the path.
        // Slot i is shared with aircraft i, so editing that orbit moves both; missiles use half
        // its radius and twice its angular speed.
        var centre = PlayerAt(time - 1.5f);
        float a = _phase[i] + time * _speed[i] * 2f;
        return centre + new Vector3(MathF.Cos(a) * _radius[i] * 0.5f, _height[i] * 0.3f - 20f, MathF.Sin(a) * _radius[i] * 0.5f);
    }

    public void DrawFrame(int width, int height)
    {
        var fwd = PlayerForward(Time);
        // The default camera sits 125 behind and 167 above the player and aims at a point 60
        // ahead, so it looks down over the jet.
        var camPos = Player - fwd * 125f + new Vector3(0f, 167f, 0f);
        var look = Vector3.Normalize(Player + fwd * 60f - camPos);
        if (CameraMode == 1)
        {
            camPos = new Vector3(0f, 60f, -1500f);
            look = Vector3.Normalize(new Vector3(0f, -0.05f, 1f));
        }
        else if (CameraMode == 2)
        {
            camPos = new Vector3(0f, 350f, -1500f);
            look = Vector3.UnitZ;
        }

        // The stamps are CPU wall time around the calls. The GPU may finish the work later, so
        // these figures show submission cost and not full GPU cost.
        long s0 = Stamp();
        SkyPainter.Clear(width, height, true, Palette.SkyTop, Palette.SkyHorizon, Palette.SkyCleared);
        long t0 = Stamp();
        StageMilliseconds[0] = Ms(s0, t0);
        // Must run before the instance passes below, which draw what it gathers, and after the
        // camera mode is settled, since mode 2 adds the axis objects.
        Collect(fwd);
        long t1 = Stamp();
        CollectMilliseconds = Ms(t0, t1);

        var view = _world.Begin(camPos, look, Vector3.UnitY, 60f, 1f, 3000f, width, height);
        _world.DrawStatic(view, 3000f);
        long t2 = Stamp();
        StageMilliseconds[1] = Ms(t1, t2);
        _world.DrawOpaqueInstances();
        long t3 = Stamp();
        StageMilliseconds[2] = Ms(t2, t3);
        // Trails are translucent (alpha 180), so they are drawn after the opaque city and
        // instances they blend over.
        TrailPainter.Begin();
        var white = new Color(255, 255, 255, 180);
        for (int t = 0; t < TrailCount; t++)
            TrailPainter.Draw(_trailPoints.AsSpan(t * TrailPoints, TrailPoints), _trailAges.AsSpan(t * TrailPoints, TrailPoints),
                TrailLife, 2.5f, 7f, white, view, _world.Lighting);
        TrailPainter.End();
        long t4 = Stamp();
        StageMilliseconds[3] = Ms(t3, t4);
        _world.DrawTransparent();
        WorldRenderer.End();
        long t5 = Stamp();
        StageMilliseconds[4] = Ms(t4, t5);

        if (CameraMode == 2) DrawAxesLabels(view);
        if (ShowUi) DrawUi(width, height, view);
        // Flushes raylib's pending 2D batch before the last stamp, so that its cost is counted in
        // the UI stage.
        Rlgl.DrawRenderBatchActive();
        StageMilliseconds[5] = Ms(t5, Stamp());
    }

    private static long Stamp() => System.Diagnostics.Stopwatch.GetTimestamp();

    private static double Ms(long a, long b) => System.Diagnostics.Stopwatch.GetElapsedTime(a, b).TotalMilliseconds;

    // Red cube to the east (+x), blue sphere to the west, a jet yawed +30° (its nose
    // should turn from north towards east, i.e. to the right), labelled via WorldToScreen.
    private static readonly Vector3 East = new(120f, 350f, -1100f);
    private static readonly Vector3 West = new(-120f, 350f, -1100f);
    private static readonly Vector3 Jet = new(0f, 330f, -1200f);

    private void AddAxes()
    {
        var inst = _world.Instances;
        inst.Add(_world.Meshes.Get(PrimitiveKind.Cube), Matrix4x4.CreateScale(40f) * Matrix4x4.CreateTranslation(East), Palette.Hex(0xE0301E));
        inst.Add(_world.Meshes.Get(PrimitiveKind.Sphere), Matrix4x4.CreateScale(40f) * Matrix4x4.CreateTranslation(West), Palette.Hex(0x2B6FE0));
        // Matrices apply left to right: scale, then turn, then move. Translating before the
        // rotation would swing the jet around the world origin.
        inst.Add(_aircraft, Matrix4x4.CreateScale(3f) * Matrix4x4.CreateRotationY(MathF.PI / 6f) * Matrix4x4.CreateTranslation(Jet), Palette.White);
    }

    private void DrawAxesLabels(in WorldView view)
    {
        // The anchor is 40 above the centre of a cube 40 tall, so the label floats 20 above its
        // top. When the projection reports failure the label is skipped.
        if (view.WorldToScreen(East + new Vector3(0f, 40f, 0f), out var e)) _ui.Text("+X east", e - new Vector2(40f, 20f), 24f, Palette.White);
        if (view.WorldToScreen(West + new Vector3(0f, 40f, 0f), out var w)) _ui.Text("-X west", w - new Vector2(40f, 20f), 24f, Palette.White);
    }

    private void Collect(Vector3 playerForward)
    {
        var inst = _world.Instances;
        inst.Begin();
        var meshes = _world.Meshes;
        var cube = meshes.Get(PrimitiveKind.Cube);
        var sphere = meshes.Get(PrimitiveKind.Sphere);
        var cylinder = meshes.Get(PrimitiveKind.Cylinder);
        var cone = meshes.Get(PrimitiveKind.Cone);
        // Atan2 takes X first because yaw is measured from +z, the jet's nose: forward (0, 0, 1)
        // gives 0 and (1, 0, 0) gives a quarter turn.
        float yaw = MathF.Atan2(playerForward.X, playerForward.Z);
        // The player and other aircraft.
        inst.Add(_aircraft, Matrix4x4.CreateRotationZ(MathF.Sin(Time) * 0.3f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(Player), Palette.White);
        // Starts at 1 because the player stands in for aircraft 0, which keeps the kind at 40 in
        // total.
        for (int i = 1; i < PerKind; i++)
        {
            float a = _phase[i] + Time * _speed[i];
            // The player flies at 150, so subtracting 150 makes _height the aircraft's actual
            // altitude, 60 to 240.
            var p = Player + new Vector3(MathF.Cos(a) * _radius[i], _height[i] - 150f, MathF.Sin(a) * _radius[i]);
            float heading = a + (_speed[i] > 0 ? MathF.PI : 0f);
            inst.Add(_aircraft, Matrix4x4.CreateRotationY(heading) * Matrix4x4.CreateTranslation(p), Palette.White);
        }
        // Missiles: cones pointing where they fly, with an unlit exhaust glow behind.
        for (int i = 0; i < PerKind; i++)
        {
            var p = MissileAt(i, Time);
            // The heading is taken from a position 0.05 s later, so it includes the drift of the
            // orbit's centre as well as the circling.
            var dir = MissileAt(i, Time + 0.05f) - p;
            var rot = FromTo(Vector3.UnitY, dir);
            inst.Add(cone, Matrix4x4.CreateScale(2.5f, 8f, 2.5f) * rot * Matrix4x4.CreateTranslation(p), Palette.Hex(0xC9CDD2));
            if (i < PerKind / 2)
                inst.Add(sphere, Matrix4x4.CreateScale(3.5f) * Matrix4x4.CreateTranslation(p - Vector3.Normalize(dir) * 5f), Palette.Hex(0xFF8A1F), unlit: true);
        }
        // Helicopters with see-through rotor discs.
        for (int i = 0; i < PerKind; i++)
        {
            int k = PerKind * 2 + i;
            float a = _phase[k] + Time * _speed[k] * 0.5f;
            var p = Player + new Vector3(MathF.Cos(a) * _radius[k], _height[k] * 0.5f - 100f, MathF.Sin(a) * _radius[k]);
            // Bodies are added for the first 20 while all 40 get a rotor disc, giving the blended
            // pass twice as many objects as there are bodies.
            if (i < PerKind / 2)
                inst.Add(sphere, Matrix4x4.CreateScale(10f, 8f, 20f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(p), i % 2 == 0 ? Palette.Hex(0x4E7D3A) : Palette.Hex(0x2B2D31));
            inst.Add(cylinder, Matrix4x4.CreateScale(26f, 0.4f, 26f) * Matrix4x4.CreateTranslation(p + new Vector3(0f, 5f, 0f)), Palette.Hex(0xDDDDDD, 128));
        }
        // Cars along the streets near the player.
        for (int i = 0; i < PerKind; i++)
        {
            int k = PerKind * 3 + i;
            float lane = MathF.Round((Player.X + (_radius[k] - 300f)) / Pitch) * Pitch;
            float along = Player.Z + ((_phase[k] * 200f + Time * 40f * _speed[k]) % 800f) - 400f;
            // Even cars travel along z and odd ones along x; for the latter the offset is moved
            // from the player's z to the player's x. The box scale below swaps its 14 long side to
            // match.
            var p = i % 2 == 0 ? new Vector3(lane, 3f, along) : new Vector3(along - Player.Z + Player.X, 3f, MathF.Round(Player.Z / Pitch) * Pitch + (_radius[k] - 300f));
            inst.Add(cube, Matrix4x4.CreateScale(i % 2 == 0 ? 6f : 14f, 5f, i % 2 == 0 ? 14f : 6f) * Matrix4x4.CreateTranslation(p), _tint[k]);
        }
        // Floating markers round out the fifth kind count.
        for (int i = 0; i < PerKind; i++)
        {
            int k = PerKind * 4 + i;
            float a = _phase[k] + Time * _speed[k];
            // Markers bob 20 either way around 60 below the player; adding i to the time keeps
            // them from rising and falling together.
            var p = Player + new Vector3(MathF.Cos(a) * _radius[k], MathF.Sin(Time + i) * 20f - 60f, MathF.Sin(a) * _radius[k]);
            inst.Add(cylinder, Matrix4x4.CreateScale(8f, 16f, 8f) * Matrix4x4.CreateTranslation(p), Palette.Hex(0xF2C230));
        }
        if (CameraMode == 2) AddAxes();
    }

    private static Matrix4x4 FromTo(Vector3 from, Vector3 to)
    {
        // Handles the cases where no rotation axis exists: a near-zero target or one already
        // aligned gives no turn, and an opposite one gives a half turn about X. That half turn
        // suits a from vector perpendicular to X, such as the UnitY used here.
        if (to.LengthSquared() < 1e-8f) return Matrix4x4.Identity;
        to = Vector3.Normalize(to);
        var axis = Vector3.Cross(from, to);
        float dot = Vector3.Dot(from, to);
        if (axis.LengthSquared() < 1e-8f) return dot > 0 ? Matrix4x4.Identity : Matrix4x4.CreateRotationX(MathF.PI);
        // The clamp matters because rounding can push the dot product just past 1, for which Acos
        // returns NaN and the matrix would be ruined.
        return Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    private void DrawUi(int width, int height, in WorldView view)
    {
        // Layout is in canvas units with y growing upwards, so CanvasHeight - 92 with a height of
        // 72 leaves a gap of 20 at the top. ToScreen converts positions, while radii, margins and
        // text sizes must be multiplied by s by hand.
        var ui = new UiSpace(width, height);
        float s = ui.Scale;
        var panel = Palette.PanelDark;
        var white = Palette.White;
        var accent = Palette.Accent;

        // A marker where the helper says the player is, to check it against the 3D pass.
        if (view.WorldToScreen(Player + new Vector3(0f, 12f, 0f), out var mark))
            UiPainter.RadialFill(mark, 14f * s, 17f * s, 1f, true, UiMath.Fade(accent, 0.8f));

        // Score at the top centre, bonus beside it.
        var score = ui.ToScreen(ui.CanvasWidth * 0.5f - 140f, ui.CanvasHeight - 92f, 280f, 72f).ToRectangle();
        UiPainter.Panel(score, 18f * s, panel);
        int n = 12345 + (int)(Time * 10f);
        // Formats into a reused buffer so the changing score does not allocate a string per frame;
        // 64 characters are ample for an int.
        n.TryFormat(_text, out int len);
        _ui.Text(_text.AsSpan(0, len), score, 46f * s, TextAlign.MiddleCenter, accent);
        var bonus = ui.ToScreen(ui.CanvasWidth * 0.5f + 150f, ui.CanvasHeight - 80f, 120f, 48f).ToRectangle();
        UiPainter.Panel(bonus, 14f * s, panel);
        _ui.Text("+250", bonus, 30f * s, TextAlign.MiddleCenter, white);

        // Round buttons in the corners.
        RoundButton(ui, 60f, ui.CanvasHeight - 60f, 40f, IconKind.Pause, false);
        RoundButton(ui, 150f, ui.CanvasHeight - 60f, 40f, IconKind.SoundOn, true);
        RoundButton(ui, ui.CanvasWidth - 60f, ui.CanvasHeight - 60f, 40f, IconKind.Camera, false);
        RoundButton(ui, ui.CanvasWidth - 150f, ui.CanvasHeight - 60f, 40f, IconKind.Share, false);

        // The booster: a ring gauge around its button.
        var booster = Centre(ui, ui.CanvasWidth - 120f, 120f);
        UiPainter.Circle(booster, 62f * s, panel);
        UiPainter.Ring(booster, 66f * s, 78f * s, UiMath.Fade(white, 0.25f));
        // The gauge fills from empty to full every 5 seconds and then starts again.
        UiPainter.RadialFill(booster, 66f * s, 78f * s, (Time * 0.2f) % 1f, true, accent);
        IconPainter.Draw(IconKind.Star, new Rectangle(booster.X - 36f * s, booster.Y - 36f * s, 72f * s, 72f * s), accent);

        // The joystick: translucent base, solid knob.
        var stick = Centre(ui, 150f, 150f);
        UiPainter.Circle(stick, 110f * s, UiMath.Fade(panel, 0.6f));
        UiPainter.Ring(stick, 106f * s, 112f * s, UiMath.Fade(white, 0.5f));
        UiPainter.Circle(stick + new Vector2(MathF.Cos(Time) * 50f, MathF.Sin(Time * 1.3f) * 50f) * s, 44f * s, white);

        // A side panel of texts and a row of every icon.
        var side = ui.ToScreen(24f, ui.CanvasHeight * 0.5f - 150f, 300f, 300f).ToRectangle();
        UiPainter.Panel(side, 16f * s, panel);
        _ui.Text("MISSIONS", new Rectangle(side.X + 16f * s, side.Y + 12f * s, side.Width, 34f * s), 28f * s, TextAlign.UpperLeft, accent);
        for (int i = 0; i < 6; i++)
            _ui.Text("Dodge 5 missiles in a row", new Rectangle(side.X + 16f * s, side.Y + (56f + i * 38f) * s, side.Width, 30f * s), (14f + i * 2f) * s, TextAlign.MiddleLeft, white);
        // Eleven boxes of 56 at steps of 64 span 696 units, so starting 350 left of the middle
        // roughly centres the row.
        float x0 = ui.CanvasWidth * 0.5f - 5 * 70f;
        // Casts 1 to 11 directly to IconKind, so the row depends on the enum's numeric values and
        // this bound must follow if icons are added.
        for (int i = 1; i <= 11; i++)
        {
            var box = ui.ToScreen(x0 + (i - 1) * 64f, 24f, 56f, 56f).ToRectangle();
            UiPainter.Panel(box, 12f * s, panel);
            var inner = new Rectangle(box.X + 8f * s, box.Y + 8f * s, box.Width - 16f * s, box.Height - 16f * s);
            IconPainter.Draw((IconKind)i, inner, i == (int)IconKind.Warning ? accent : white);
        }
        _ui.Text("Contrail renderer benchmark - the quick brown fox jumps over the lazy dog", ui.ToScreen(0f, 90f, ui.CanvasWidth, 30f).ToRectangle(), 18f * s, TextAlign.MiddleCenter, white);
    }

    private Vector2 Centre(in UiSpace ui, float x, float y)
    {
        // Converts a zero-sized rectangle so that a single point goes through the same scaling and
        // y flip as the panels.
        var r = ui.ToScreen(x, y, 0f, 0f).ToRectangle();
        return new Vector2(r.X, r.Y);
    }

    private void RoundButton(in UiSpace ui, float x, float y, float radius, IconKind icon, bool highlighted)
    {
        var c = Centre(ui, x, y);
        float r = radius * ui.Scale;
        UiPainter.Circle(c, r, highlighted ? UiMath.Mix(Palette.PanelDark, Palette.White, 0.25f) : Palette.PanelDark);
        // A square of side 1.3 r reaches 0.92 r at its corners, so the icon stays within the round
        // button.
        IconPainter.Draw(icon, new Rectangle(c.X - r * 0.65f, c.Y - r * 0.65f, r * 1.3f, r * 1.3f), Palette.White);
    }

    public void Dispose()
    {
        // The batcher must let go of the mesh before its GPU buffers are freed, or it would keep a
        // reference to a disposed mesh.
        _world.Instances.Remove(_aircraft);
        _aircraft.Dispose();
    }
}
