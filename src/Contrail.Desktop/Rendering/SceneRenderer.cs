using Contrail.Engine;
using Raylib_cs;
using EngineColor = Contrail.Engine.Color;
using EngineMesh = Contrail.Engine.Mesh;
using Rectangle = Raylib_cs.Rectangle;
using Transform = Contrail.Engine.Transform;
using Image = Contrail.Engine.Image;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Draws a runtime's scene each frame: static scenery merged per chunk, moving objects
/// instanced by mesh, trails, then the canvases. It only reads the scene, and a steady
/// frame allocates nothing. Use between BeginDrawing and EndDrawing:
/// <c>renderer.Pointer = …; renderer.Draw(rt); rt.RunGui(renderer.Gui);</c>
/// Drawing faster than the game steps, the host calls <see cref="KeepPoses"/> before the last step of a
/// drawn frame and sets <see cref="Blend"/>: moving objects, the camera, trail heads, shadows and arrows
/// are then drawn between the kept poses and the step's own; the interface shows the step as it stands.
/// </summary>
public sealed class SceneRenderer : IFrameDrawer, IDisposable, IStaticGeometry
{
    private const float DefaultJoystickMargin = 40f;

    private readonly WorldRenderer _world;
    private readonly UiPainter _ui;
    private readonly CustomMeshCache _customMeshes;
    private readonly TextureCache _textures = new();
    private readonly Dictionary<Sprite, IconKind> _icons = new(ReferenceEqualityComparer.Instance);
    private readonly List<Canvas> _canvases = new(8);
    private readonly Vector3[] _trailPoints = new Vector3[128];
    private readonly float[] _trailAges = new float[128];
    private readonly ImmediateGui _gui;
    private readonly PoseHistory _poses = new();
    private readonly RendererSets _sets = new();
    private Runtime? _runtime;
    private Runtime? _bakedRuntime;
    private int _bakedVersion = int.MinValue;
    private int _bakedCount = -1;
    private Button? _hovered;
    private Button? _focused;
    private UiSpace _space;
    private WorldView _view;
    private bool _hasView;

    /// <summary>The pointer for hover and press looks and the immediate-mode GUI.</summary>
    public PointerState Pointer;

    public SceneRenderStats Stats;

    /// <summary>Where the drawn picture sits between the poses kept by <see cref="KeepPoses"/> (0) and the scene as it stands (1).</summary>
    public float Blend = 1f;

    /// <summary>
    /// Keeps the poses of everything that can move (not static scenery): renderers, the camera, trail
    /// emitters, shadow casters and arrow targets, as they are before the step about to run.
    /// </summary>
    public void KeepPoses(Runtime rt)
    {
        var poses = _poses;
        poses.Begin();
        _sets.Refresh(rt);
        var renderers = _sets.Single;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsDestroyed || !r.Enabled) continue;
            var go = r.GameObject;
            if (go.IsStatic || !go.ActiveInHierarchy) continue;
            poses.Keep(go.Transform);
        }
        var cams = rt.Lists.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            if (!cams[i].IsDestroyed) poses.Keep(cams[i].Transform);
        }
        var trails = rt.Lists.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            if (!trails[i].IsDestroyed) poses.Keep(trails[i].Transform);
        }
        var casters = rt.Lists.ShadowCasters;
        for (int i = 0; i < casters.Count; i++)
        {
            if (!casters[i].IsDestroyed) poses.Keep(casters[i].Transform);
        }
        var markers = rt.Lists.EdgeMarkers;
        for (int i = 0; i < markers.Count; i++)
        {
            if (!markers[i].IsDestroyed) poses.Keep(markers[i].Transform);
        }
    }

    /// <summary>Poses held for drawing between steps (for tests and figures).</summary>
    public int KeptPoses => _poses.Count;

    public SceneRenderer(WorldRenderer world, UiPainter ui)
    {
        _world = world;
        _ui = ui;
        _customMeshes = new CustomMeshCache(world.Instances);
        _gui = new ImmediateGui(ui, this);
    }

    /// <summary>The renderer with its own GPU resources and the interface font; needs an open window.</summary>
    public static SceneRenderer Create() => new(new WorldRenderer(), new UiPainter(UiFont.Load()));

    /// <summary>The renderer with the interface font made from glyphs rasterised beforehand (see <see cref="UiFont.StartRaster"/>).</summary>
    public static SceneRenderer Create(FontRaster? font) => new(new WorldRenderer(), new UiPainter(UiFont.FromRaster(font)));

    /// <summary>The renderer with its static scenery merged otherwise (benchmarks compare the ways).</summary>
    public static SceneRenderer Create(float chunkSize, bool highestFirst, bool sceneryLitAtCorners, bool drawsInterface = true) =>
        new(new WorldRenderer(chunkSize, highestFirst, sceneryLitAtCorners), new UiPainter(UiFont.Load())) { DrawsInterface = drawsInterface };

    public WorldRenderer World => _world;

    /// <summary>False: the frames are drawn without the interface's canvases (the render benchmark weighs them so).</summary>
    public bool DrawsInterface { get; init; } = true;
    public UiPainter Painter => _ui;

    /// <summary>The immediate-mode GUI to hand to <see cref="Runtime.RunGui"/> while drawing.</summary>
    public IImmediateGui Gui => _gui;

    /// <summary>
    /// The button under the pointer in the last drawn frame, by the same hit test that
    /// delivers clicks, so the button that lights up is the one that fires.
    /// </summary>
    public Button? HoveredButton => _hovered;

    /// <summary>The UI scale of the last drawn frame (for mapping the mouse to reference pixels).</summary>
    public UiSpace UiSpace => _space;

    /// <summary>Draws the whole frame into the window.</summary>
    public void Draw(Runtime rt)
    {
        _runtime = rt;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // The pointer is in window pixels: find the hovered button at the window's own
        // scale, so a larger capture of this frame shows the same button lit.
        var ui = new UiSpace(w, h);
        _hovered = Pointer.Inside ? UiHitTest.TopmostButton(rt, ui.ToCanvas(Pointer.Position), UiLayout.Root(ui)) : null;
        DrawFrame(w, h);
        _customMeshes.EndFrame();
    }

    /// <summary>Draws the last runtime's scene into the current target (used for scaled screenshots too).</summary>
    public void DrawFrame(int width, int height)
    {
        var rt = _runtime;
        _space = new UiSpace(width, height);
        if (rt is null)
        {
            Raylib.ClearBackground(ToRaylib(RenderSettings.FogColor));
            return;
        }
        ApplyLighting();
        var camera = MainCamera(rt);
        _hasView = false;
        if (camera is not null) DrawWorld(rt, camera, width, height);
        else Raylib.ClearBackground(ToRaylib(RenderSettings.FogColor));
        // under the interface: a panel or the score covers an arrow, never the other way round
        if (_hasView) DrawEdgeArrows(rt, _view, _space, _poses, Blend);
        if (DrawsInterface) DrawCanvases(rt, _space);
        Rlgl.DrawRenderBatchActive();
    }

    private void ApplyLighting()
    {
        ref var l = ref _world.Lighting;
        l.SunDirection = RenderSettings.SunDirection;
        l.SunColor = ToRaylib(RenderSettings.SunColor);
        l.Ambient = ToRaylib(RenderSettings.AmbientColor);
        l.FogColor = ToRaylib(RenderSettings.FogColor);
        l.FogStart = RenderSettings.FogStart;
        l.FogEnd = RenderSettings.FogEnd;
    }

    /// <summary>The enabled, active camera of highest depth (the first of equals).</summary>
    public static Camera? MainCamera(Runtime rt)
    {
        var cams = rt.Lists.Cameras;
        Camera? best = null;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            if (best is null || c.Depth > best.Depth) best = c;
        }
        return best;
    }

    // ---- 3D ------------------------------------------------------------------------------

    private void DrawWorld(Runtime rt, Camera camera, int width, int height)
    {
        var t = camera.Transform;
        var position = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        var pose = _poses.Pose(t, Blend);
        if (pose != t.LocalToWorldMatrix)
        {
            position = pose.Translation;
            forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, pose));
            up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, pose));
        }
        position += camera.ShakeOffset;
        float near = camera.NearClipPlane, far = camera.FarClipPlane;

        bool sky = camera.ClearFlags == CameraClearFlags.Skybox;
        var flat = sky ? RenderSettings.FogColor : camera.BackgroundColor;
        SkyPainter.Clear(width, height, sky && RenderSettings.SkyEnabled, ToRaylib(RenderSettings.SkyTop), ToRaylib(RenderSettings.SkyHorizon), ToRaylib(flat));

        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var cullView = new WorldView(position, forward, up, camera.FieldOfView, width, height, MathF.Max(0.01f, near), MathF.Max(near + 1f, far));
        var frustum = new Frustum(cullView.ViewProjection);
        int staticCount = CollectDynamic(rt, frustum);
        CollectShadows(rt, frustum);
        if (rt != _bakedRuntime || rt.StaticVersion != _bakedVersion || staticCount != _bakedCount)
            RebuildStatic(rt, staticCount);
        Stats.CollectMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        var view = _world.Begin(position, forward, up, camera.FieldOfView, near, far, width, height);
        _view = view;
        _hasView = true;
        _world.DrawOpaque(view, far);
        DrawTrails(rt, view);
        _world.DrawTransparent();
        WorldRenderer.End();

        Stats.ChunksDrawn = _world.Static.ChunksDrawn;
        Stats.Chunks = _world.Static.ChunkCount;
        Stats.Instances = _world.Instances.InstanceCount;
        Stats.InstancedCalls = _world.Instances.DrawCalls;
    }

    /// <summary>Queues the moving objects in view; returns how many static ones could be merged.</summary>
    private int CollectDynamic(Runtime rt, in Frustum frustum)
    {
        var batch = _world.Instances;
        batch.Begin();
        _sets.Refresh(rt);
        var renderers = _sets.Single;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsDestroyed || !r.Enabled) continue;
            var go = r.GameObject;
            if (!go.ActiveInHierarchy) continue;
            var mesh = Gpu(r.Mesh);
            if (mesh is null) continue;
            var world = go.Transform.LocalToWorldMatrix;
            // culled where it stands, with room for a step's flight, so only what is in view is blended
            float slack = go.IsStatic ? 0f : PoseHistory.StepTravel;
            if (!frustum.IntersectsSphere(world.Translation, BoundingRadius(mesh, world) + slack)) continue;
            if (!go.IsStatic) world = _poses.Pose(go.Transform, Blend);
            batch.Add(mesh, world, ToRaylib(r.Color), unlit: r.Unlit, noFog: r.Unlit);
        }
        return _sets.Merged;
    }

    // Soft round shadows: three stacked discs, each lighter and wider than the one inside it, laid just
    // above the first solid surface straight below the caster (above every street, lawn and roof slab).
    private const float ShadowLift = 2.2f;
    private const float ShadowReach = 1500f;
    private static readonly float[] ShadowRings = { 1f, 0.78f, 0.55f };

    private void CollectShadows(Runtime rt, in Frustum frustum)
    {
        var casters = rt.Lists.ShadowCasters;
        if (casters.Count == 0) return;
        var disc = _world.Meshes.Get(PrimitiveKind.Cylinder);
        var physics = rt.Physics;
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            if (c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            var from = _poses.Position(c.Transform, Blend);
            if (!ShadowPlacement.Find(physics, from, ShadowReach, out var ground)) continue;
            float height = from.Y - ground.Y;
            float strength = ShadowPlacement.Strength(height);
            if (strength <= 0f) continue;
            float radius = c.Radius * ShadowPlacement.Spread(height);
            var at = ground + new Vector3(0f, ShadowLift, 0f);
            if (!frustum.IntersectsSphere(at, radius)) continue;
            for (int k = 0; k < ShadowRings.Length; k++)
            {
                float r = radius * ShadowRings[k];
                var world = Matrix4x4.CreateScale(r * 2f, 0.05f, r * 2f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.05f * k, 0f));
                _world.Instances.Add(disc, world, Palette.Hex(0x1B2330, (byte)(255f * 0.2f * strength)), unlit: true);
            }
        }
    }

    private static float BoundingRadius(GpuMesh mesh, in Matrix4x4 m)
    {
        float local = MathF.Max(mesh.BoundsMin.Length(), mesh.BoundsMax.Length());
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return local * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    private GpuMesh? Gpu(EngineMesh mesh) => mesh.Kind switch
    {
        MeshKind.Custom => _customMeshes.Gpu(mesh),
        _ => _world.Meshes.Get((PrimitiveKind)(int)mesh.Kind),
    };

    private MeshData? Geometry(EngineMesh mesh) => mesh.Kind switch
    {
        MeshKind.Custom => _customMeshes.Geometry(mesh),
        _ => _world.Meshes.Geometry((PrimitiveKind)(int)mesh.Kind),
    };

    MeshData? IStaticGeometry.Geometry(EngineMesh mesh) => Geometry(mesh);

    private void RebuildStatic(Runtime rt, int expected)
    {
        var st = _world.Static;
        StaticCollector.Collect(rt, st, this);
        Stats.StaticRebuilds += st.EndCollect();
        _bakedRuntime = rt;
        _bakedVersion = rt.StaticVersion;
        _bakedCount = expected;
    }

    /// <summary>
    /// Draws one of each kind of thing a frame draws (the sky, a merged static part, solid and see-through instances,
    /// a trail, the interface's panels, discs and text) into the back buffer and clears it again; nothing is shown.
    /// On a software rasteriser the first draw of each kind compiles its pipeline: done here while the window waits
    /// for the scene, it is not paid again in the first frame.
    /// </summary>
    public void WarmUp()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        SkyPainter.Clear(w, h, true, ToRaylib(RenderSettings.SkyTop), ToRaylib(RenderSettings.SkyHorizon), ToRaylib(RenderSettings.FogColor));
        _world.WarmUp(w, h);
        Span<Vector3> points = stackalloc Vector3[] { new(0f, 0f, 30f), new(0f, 1f, 40f), new(0f, 2f, 50f) };
        Span<float> ages = stackalloc float[] { 0f, 0.5f, 1f };
        var view = WorldPass.Begin(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 0.3f, 1000f, w, h);
        TrailPainter.Begin();
        TrailPainter.Draw(points, ages, 2f, 1f, 0.2f, new Raylib_cs.Color(255, 255, 255, 200), view, _world.Lighting);
        TrailPainter.End();
        WorldPass.End();
        UiPainter.Panel(new Rectangle(10f, 10f, 120f, 40f), 12f, new Raylib_cs.Color(27, 35, 48, 200));
        UiPainter.Circle(new Vector2(60f, 100f), 30f, new Raylib_cs.Color(27, 35, 48, 200));
        _ui.Text("PLAY 0123", new Vector2(10f, 140f), 24f, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(ToRaylib(RenderSettings.FogColor));
    }

    /// <summary>
    /// Takes the static chunks merged ahead for the scene about to be drawn (before the first frame drawn here); the
    /// first frame then only uploads the chunks whose content is still what was merged.
    /// </summary>
    public void Adopt(StaticPrebake? prebake)
    {
        if (prebake is null || !_world.AdoptStatic(prebake.World)) return;
        prebake.HandGeometryTo(_customMeshes);
    }

    /// <summary>Uploads the static chunks merged and not uploaded yet (those adopted), ahead of the first frame; returns how many.</summary>
    public int UploadStatic() => _world.Static.Upload();

    private void DrawTrails(Runtime rt, in WorldView view)
    {
        var trails = rt.Lists.Trails;
        bool begun = false;
        for (int i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            if (tr.IsDestroyed || !tr.Enabled || tr.PointCount < 2 || !tr.GameObject.ActiveInHierarchy) continue;
            int n = Math.Min(tr.PointCount, _trailPoints.Length);
            for (int p = 0; p < n; p++) tr.GetPoint(p, out _trailPoints[p], out _trailAges[p]);
            // the newest point follows the emitter, so it is drawn where the emitter is drawn
            var emitter = _poses.Pose(tr.Transform, Blend);
            if (emitter != tr.Transform.LocalToWorldMatrix) _trailPoints[0] = Vector3.Transform(tr.LocalOffset, emitter);
            if (!begun)
            {
                TrailPainter.Begin();
                begun = true;
            }
            TrailPainter.Draw(_trailPoints.AsSpan(0, n), _trailAges.AsSpan(0, n), tr.Time, tr.StartWidth, tr.EndWidth, ToRaylib(tr.Color), view, _world.Lighting);
        }
        if (begun) TrailPainter.End();
    }

    // ---- arrows to what chases from off-screen ---------------------------------------------

    /// <summary>
    /// An arrow at the screen's edge for every marked object out of view and within its range of the
    /// focus, brighter and larger the closer it is. Nothing without a focus (no aircraft in play).
    /// </summary>
    private static void DrawEdgeArrows(Runtime rt, in WorldView view, in UiSpace ui, PoseHistory poses, float blend)
    {
        var markers = rt.Lists.EdgeMarkers;
        EdgeMarker? focus = null;
        for (int i = 0; i < markers.Count && focus is null; i++)
        {
            var m = markers[i];
            if (m.Focus && Shows(m)) focus = m;
        }
        if (focus is null) return;
        var centre = poses.Position(focus.Transform, blend);
        float s = ui.Scale;
        // clear of the score and bonus at the top and of a banner along either edge
        var screen = rt.Screen;
        var inset = new EdgeArrow.Insets(44f * s, (128f + screen.TopInset) * s, 44f * s, (54f + screen.BottomInset) * s,
            ArrowCornerWidth * s, (ArrowCornerHeight + screen.BottomInset) * s);
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (m.Focus || !Shows(m)) continue;
            var p = poses.Position(m.Transform, blend);
            float close = EdgeArrow.Closeness(Vector3.Distance(p, centre), m.Near, m.Far);
            if (close <= 0f) continue;
            var clip = Vector4.Transform(new Vector4(p, 1f), view.ViewProjection);
            if (!EdgeArrow.Place(clip, ui.ScreenWidth, ui.ScreenHeight, inset, out var at, out var dir)) continue;
            float length = (26f + 18f * close) * s;
            float alpha = 0.35f + 0.65f * close;
            // a dark disc under the arrowhead keeps it readable over roofs, streets and water alike
            UiPainter.Circle(at, length * 0.62f, Palette.Hex(0x1B2330, (byte)(90 + 110 * close)));
            UiPainter.Arrow(at + dir * (length * 0.08f), dir, length * 0.78f, ToRaylib(m.Color.WithAlpha(alpha)));
        }
    }

    // the joystick's base and the booster with its ring fill about this much of each bottom corner
    private const float ArrowCornerWidth = 330f;
    private const float ArrowCornerHeight = 330f;

    private static bool Shows(EdgeMarker m) => m.Enabled && !m.IsDestroyed && m.GameObject.ActiveInHierarchy;

    // ---- UI ------------------------------------------------------------------------------

    private void DrawCanvases(Runtime rt, in UiSpace ui)
    {
        // the ring shows while keys or the pad work the interface, not while they fly
        _focused = rt.Focus.RingVisible && rt.Focus.Focused is not null && rt.Focus.Navigating ? rt.Focus.Focused : null;
        UiLayout.SortedCanvases(rt, _canvases);
        var root = UiFrame.Root(UiLayout.Root(ui));
        for (int i = 0; i < _canvases.Count; i++) DrawNode(_canvases[i].Transform, root, ui);
        DrawBareJoysticks(rt, ui);
    }

    private void DrawNode(Transform t, in UiFrame parent, in UiSpace ui)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var frame = parent.Child(t);
        var rect = frame.Drawn;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image img when img.Enabled && !img.IsDestroyed: DrawImage(img, rect, frame.ScaleY, ui); break;
                case RawImage raw when raw.Enabled && !raw.IsDestroyed && raw.Texture is not null: DrawRawImage(raw, rect, ui); break;
                case Text text when text.Enabled && !text.IsDestroyed: DrawText(text, rect, frame.ScaleY, ui); break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), frame, ui);
        if (_focused is not null && ReferenceEquals(go, _focused.GameObject)) DrawFocusRing(rect, ui);
    }

    /// <summary>
    /// The keyboard and gamepad focus: a white ring just outside the button with a dark edge round it, so it
    /// reads on the amber main buttons, the dark ones and the bright sky alike.
    /// </summary>
    private static void DrawFocusRing(in Rect rect, in UiSpace ui)
    {
        var r = ui.ToScreen(rect.X, rect.Y, rect.Width, rect.Height).ToRectangle();
        float pad = 5f * ui.Scale, width = MathF.Max(2f, 4f * ui.Scale), edge = MathF.Max(1f, 2f * ui.Scale);
        var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        var outer = new Rectangle(ring.X - edge, ring.Y - edge, ring.Width + 2f * edge, ring.Height + 2f * edge);
        float radius = MathF.Min(ring.Width, ring.Height) * 0.3f;
        UiPainter.PanelOutline(outer, radius + edge, width + 2f * edge, Palette.Hex(0x1B2330, 220));
        UiPainter.PanelOutline(ring, radius, width, Palette.White);
    }

    /// <summary>A joystick whose objects carry no graphics still gets a base and a knob.</summary>
    private void DrawBareJoysticks(Runtime rt, in UiSpace ui)
    {
        var sticks = rt.Lists.Joysticks;
        for (int i = 0; i < sticks.Count; i++)
        {
            var j = sticks[i];
            if (j.IsDestroyed || !j.GameObject.ActiveInHierarchy) continue;
            if (j.GameObject.GetComponent<Graphic>() is not null) continue;
            if (j.Stick is { } s && s && s.GetComponent<Graphic>() is not null) continue;
            Vector2 centre;
            if (j.Transform is RectTransform)
            {
                centre = UiLayout.RectOf(j.Transform, ui).Center;
            }
            else
            {
                float m = j.Radius + DefaultJoystickMargin;
                centre = new Vector2(j.Anchor == JoystickAnchor.BottomLeft ? m : ui.CanvasWidth - m, m);
            }
            var c = ToScreenPoint(centre, ui);
            float r = j.Radius * ui.Scale;
            UiPainter.Circle(c, r, Palette.Hex(0x1B2330, 110));
            UiPainter.Ring(c, r - 3f * ui.Scale, r, Palette.Hex(0xFFFFFF, 120));
            var v = j.Value;
            var knob = c + new Vector2(v.X, -v.Y) * r;
            UiPainter.Circle(knob, r * 0.4f, Palette.White);
        }
    }

    private static Vector2 ToScreenPoint(Vector2 canvas, in UiSpace ui) =>
        new(canvas.X * ui.Scale, ui.ScreenHeight - canvas.Y * ui.Scale);

    private void DrawImage(Image img, in Rect rect, float scale, in UiSpace ui)
    {
        var color = Tint(img, ToRaylib(img.Color));
        if (color.A == 0) return;
        var r = ui.ToScreen(rect.X, rect.Y, rect.Width, rect.Height).ToRectangle();
        var sprite = img.Sprite;
        var shape = sprite?.Shape ?? SpriteShape.Rect;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        bool filled = img.Type == ImageType.Filled;
        if (filled && img.FillMethod != FillMethod.Radial360)
        {
            // Bars and sliders: clip the whole shape to the filled share.
            if (img.FillAmount <= 0f) return;
            var clip = r;
            if (img.FillMethod == FillMethod.Horizontal) clip.Width = r.Width * img.FillAmount;
            else
            {
                clip.Height = r.Height * img.FillAmount;
                clip.Y = r.Y + r.Height - clip.Height;
            }
            Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            DrawShape(shape, sprite, r, centre, radius, color, 1f, true, ui.Scale * scale);
            Raylib.EndScissorMode();
            return;
        }
        DrawShape(shape, sprite, r, centre, radius, color, filled ? img.FillAmount : 1f, img.FillClockwise, ui.Scale * scale);
    }

    /// <param name="pixels">Window pixels per reference unit here (the window's scale times the widget's): corners and rings keep their proportions.</param>
    private void DrawShape(SpriteShape shape, Sprite? sprite, in Rectangle r, Vector2 centre, float radius, Raylib_cs.Color color, float fill, bool clockwise, float pixels)
    {
        switch (shape)
        {
            case SpriteShape.Circle:
                UiPainter.RadialFill(centre, 0f, radius, fill, clockwise, color);
                break;
            case SpriteShape.Ring:
                float thickness = sprite is { CornerRadius: > 0f } ? sprite.CornerRadius * pixels : MathF.Max(3f, radius * 0.16f);
                UiPainter.RadialFill(centre, MathF.Max(0f, radius - thickness), radius, fill, clockwise, color);
                break;
            case SpriteShape.Icon:
                IconPainter.Draw(Icon(sprite!), r, color);
                break;
            default:
                if (fill < 1f) UiPainter.RadialFill(centre, 0f, radius, fill, clockwise, color);
                else UiPainter.Panel(r, shape == SpriteShape.RoundedRect && sprite != null ? sprite.CornerRadius * pixels : 0f, color);
                break;
        }
    }

    private IconKind Icon(Sprite sprite)
    {
        if (!_icons.TryGetValue(sprite, out var kind))
        {
            kind = IconNames.Parse(sprite.Name);
            _icons.Add(sprite, kind);
        }
        return kind;
    }

    private void DrawRawImage(RawImage raw, in Rect rect, in UiSpace ui)
    {
        var color = Tint(raw, ToRaylib(raw.Color));
        if (color.A == 0) return;
        var tex = _textures.Get(raw.Texture!);
        var r = ui.ToScreen(rect.X, rect.Y, rect.Width, rect.Height).ToRectangle();
        Raylib.DrawTexturePro(tex, new Rectangle(0f, 0f, tex.Width, tex.Height), r, Vector2.Zero, 0f, color);
    }

    /// <param name="scale">The scale the widget's parents give it (a card shrunk to fit): its text shrinks with it.</param>
    private void DrawText(Text text, in Rect rect, float scale, in UiSpace ui)
    {
        if (string.IsNullOrEmpty(text.Value)) return;
        var color = Tint(text, ToRaylib(text.Color));
        if (color.A == 0) return;
        var r = ui.ToScreen(rect.X, rect.Y, rect.Width, rect.Height).ToRectangle();
        // a label that would run past its box (a dialog's message) is wrapped and shrunk to fit it
        _ui.TextFitted(text.Value, r, text.FontSize * ui.Scale * scale, text.Alignment, color);
    }

    /// <summary>
    /// Button looks: lighter under the pointer, darker while pressed, faded grey when it
    /// cannot be clicked (its label fades with it).
    /// </summary>
    private Raylib_cs.Color Tint(Graphic g, Raylib_cs.Color color)
    {
        var button = ButtonOf(g, out bool isTarget);
        if (button is null) return color;
        if (!button.CanBeClicked)
        {
            var grey = (byte)((color.R * 3 + color.G * 6 + color.B) / 10);
            return UiMath.Fade(UiMath.Mix(color, new Raylib_cs.Color(grey, grey, grey, color.A), 0.6f), 0.5f);
        }
        if (!isTarget || !ReferenceEquals(button, _hovered)) return color;
        return Pointer.Down
            ? UiMath.Mix(color, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, color.A), 0.25f)
            : UiMath.Mix(color, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, color.A), 0.2f);
    }

    private static Button? ButtonOf(Graphic g, out bool isTarget)
    {
        var own = g.GameObject.GetComponent<Button>();
        if (own is not null)
        {
            isTarget = own.TargetGraphic is null ? g is Image : ReferenceEquals(own.TargetGraphic, g);
            return own;
        }
        var parent = g.Transform.Parent?.GameObject.GetComponent<Button>();
        isTarget = parent is not null && ReferenceEquals(parent.TargetGraphic, g);
        return parent;
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) => Palette.FromFloats(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        _customMeshes.Dispose();
        _textures.Dispose();
        _world.Dispose();
        _ui.Dispose();
    }
}

/// <summary>What the renderer did in the last frame.</summary>
public struct SceneRenderStats
{
    public int Chunks;
    public int ChunksDrawn;
    public int Instances;
    public int InstancedCalls;
    public int StaticRebuilds;
    public double CollectMilliseconds;
}
