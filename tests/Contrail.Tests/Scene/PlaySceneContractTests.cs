/*
 * Pins down what the rest of the game expects from a freshly built play scene: names, tags,
 * layers, colliders, starting visibility and the geometry of towers, cliffs, water and spawn
 * points. The tests share one PlaySceneFixture, so the costly build happens once, and a test that
 * changes something must put it back. Most look objects up by name or tag, and the geometric ones
 * sample points and ask Inside whether a box contains them.
 */
using Contrail.Engine;
using Contrail.Scene;

namespace Contrail.Tests.Scene;

public sealed class PlaySceneContractTests : IClassFixture<PlaySceneFixture>
{
    private readonly PlaySceneFixture _scene;

    public PlaySceneContractTests(PlaySceneFixture scene)
    {
        _scene = scene;
        // xUnit constructs this class for each test, so the shared runtime is made current again
        // before static lookups are used.
        scene.Runtime.MakeCurrent();
    }

    /// <summary>
    /// Searches inactive objects too, so a hidden duplicate also breaks the single-object checks.
    /// </summary>
    private List<GameObject> Named(string name) => _scene.AllObjects().FindAll(o => o.Name == name);

    [Theory]
    [InlineData("Camera")]
    [InlineData("MenuStateManager")]
    [InlineData("GameManager")]
    [InlineData("ScoreManager")]
    [InlineData("GamePlayMenu")]
    [InlineData("GameOverMenu")]
    [InlineData("ContinuePanel")]
    [InlineData("ResumeTimer")]
    [InlineData("Joystick")]
    public void Objects_the_game_finds_by_name_exist_once(string name)
    {
        Assert.Single(Named(name));
        // The context must hand out the very object found by the search, not merely one with the
        // same name.
        Assert.Same(Named(name)[0], _scene.Context.Object(name));
    }

    [Theory]
    [InlineData("Play", true)]
    [InlineData("Settings", true)]
    [InlineData("SoundToggle", true)]
    [InlineData("Retry", false)]
    [InlineData("Continue", false)]
    [InlineData("Skip", false)]
    [InlineData("VideoNot", false)]
    [InlineData("Booster", false)]
    [InlineData("Pause", false)]
    public void Every_button_scripted_input_clicks_is_one_button_of_that_name(string name, bool shownBeforePlay)
    {
        var found = Named(name);
        var button = Assert.Single(found).GetComponent<Button>();
        Assert.NotNull(button);
        // ActiveInHierarchy also takes the parents into account, so a button that is itself active
        // but sits in a hidden panel counts as not shown.
        Assert.Equal(shownBeforePlay, found[0].ActiveInHierarchy);
    }

    [Fact]
    public void Panels_waiting_for_their_moment_start_hidden()
    {
        Assert.False(_scene.Context.Object("ContinuePanel").ActiveSelf);
        Assert.False(_scene.Context.Object("VideoNotAvailable").ActiveSelf);
        Assert.False(_scene.Context.Object("ResumeTimer").ActiveSelf);
        Assert.False(_scene.Context.Object("GameOverMenu").ActiveSelf);
        // The alert images are hidden by disabling the RawImage, whereas the panels above are
        // inactive objects.
        Assert.False(_scene.Context.Object("AlertImage").GetComponent<RawImage>()!.Enabled);
        Assert.False(_scene.Context.Object("AlertImage2").GetComponent<RawImage>()!.Enabled);
    }

    [Fact]
    public void The_scene_holds_exactly_one_stick_and_the_joystick_drives_it()
    {
        var sticks = _scene.AllObjects().FindAll(o => o.Tag == "stik");
        var stick = Assert.Single(sticks);
        var joystick = _scene.Context.Object("Joystick").GetComponent<Joystick>()!;
        Assert.Same(stick, joystick.Stick);
        // An input of 2 lies beyond the stick's range and must be clamped, so the stick ends at
        // local x = 1.
        Assert.True(joystick.SetInput(new Vector2(2f, 0f)));
        Assert.Equal(1f, stick.Transform.LocalPosition.X, 3);
        // The scene is shared, so the stick is released for the tests that follow.
        joystick.ResetInput();
    }

    [Fact]
    public void Play_camera_sees_to_the_end_of_the_fog_and_draws_over_the_others()
    {
        var cam = _scene.Context.PlayCamera.GetComponent<Camera>()!;
        Assert.Equal("Camera", _scene.Context.PlayCamera.Name);
        Assert.Equal(6000f, cam.FarClipPlane);
        Assert.InRange(cam.FieldOfView, 55f, 65f);
        // With the far plane exactly at the end of the fog, scenery is fully fogged where it is
        // cut off and does not pop into view.
        Assert.Equal(RenderSettings.FogEnd, cam.FarClipPlane);
        Assert.InRange(RenderSettings.FogStart, 1200f, 1800f);
        var cams = _scene.Runtime.Lists.Cameras;
        for (var i = 0; i < cams.Count; i++)
        {
            // The comparison is strict: a camera with equal depth fails too, since its drawing
            // order against the play camera would be unclear.
            if (cams[i] != cam) Assert.True(cams[i].Depth < cam.Depth, $"{cams[i].GameObject.Name} draws over the play camera");
        }
    }

    [Fact]
    public void Every_solid_piece_of_scenery_is_static_with_a_plain_box_collider()
    {
        // Scenery is recognised by these exact names, so a new kind of solid piece is only checked
        // once its name is added.
        var solidNames = new HashSet<string> { "Building", "Tower", "Cliff", "Hill", "Ground", "Water", "MapEdge" };
        var count = 0;
        var traffic = 0;
        foreach (var o in _scene.AllObjects())
        {
            // the traffic's junction triggers and ring markers are triggers, not scenery
            if (o.Layer is AmbienceLayers.Junction or AmbienceLayers.LoopMarker && o.GetComponent<BoxCollider>() is not null) traffic++;
            if (!solidNames.Contains(o.Name)) continue;
            count++;
            Assert.True(o.IsStatic, $"{o.Name} is not static");
            var box = o.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.False(box!.IsTrigger);
            Assert.Null(box.AttachedRigidbody);
        }
        Assert.True(count > 1000);
        // Traffic triggers are subtracted first. The remainder cannot be below count, as each
        // counted piece has a collider, and the upper bound of 3000 keeps the physics load in
        // check.
        Assert.InRange(_scene.Runtime.Physics.ColliderCount - traffic, count, 3000);
    }

    [Fact]
    public void Towers_rise_into_the_flight_band_and_nothing_else_does()
    {
        var towers = 0;
        foreach (var o in _scene.AllObjects())
        {
            var box = o.GetComponent<BoxCollider>();
            // Map edges, cliffs and hills may reach the flight band, and triggers do not block
            // flight, so they are skipped.
            if (box is null || !o.IsStatic || o.Name is "MapEdge" or "Cliff" or "Hill" || box.IsTrigger) continue;
            // The position is the centre of the box, so the top is half the height above it: a box
            // 300 high centred at y 150 tops out at 300.
            var top = o.Transform.Position.Y + o.Transform.LossyScale.Y * 0.5f;
            if (o.Name == "Tower")
            {
                towers++;
                Assert.InRange(o.Transform.LossyScale.Y, 250f, 380f);
                Assert.NotNull(FindLightAbove(o));
            }
            else Assert.True(top < CityLayout.FlightFloor, $"{o.Name} at {o.Transform.Position} reaches {top}");
        }
        Assert.InRange(towers, 15, 60);
    }

    /// <summary>
    /// Finds an unlit TowerLight within 1 unit of the tower's axis in x and in z and strictly above
    /// its top; returns null when there is none.
    /// </summary>
    private GameObject? FindLightAbove(GameObject tower)
    {
        var p = tower.Transform.Position;
        var top = p.Y + tower.Transform.LossyScale.Y * 0.5f;
        return _scene.AllObjects().Find(o => o.Name == "TowerLight" && MathF.Abs(o.Transform.Position.X - p.X) < 1f
            && MathF.Abs(o.Transform.Position.Z - p.Z) < 1f && o.Transform.Position.Y > top && o.GetComponent<MeshRenderer>()!.Unlit);
    }

    [Fact]
    public void Alert_zones_cover_the_water_from_the_surface_to_above_the_ceiling()
    {
        var zones = _scene.AllObjects().FindAll(o => o.Tag == "ALERT");
        Assert.NotEmpty(zones);
        foreach (var z in zones)
        {
            Assert.True(z.GetComponent<BoxCollider>()!.IsTrigger);
            // A zone must have no mesh, or the player would see a box standing over the water.
            Assert.Null(z.GetComponent<MeshRenderer>());
        }
        var water = _scene.Context.City.Water;
        // Samples a grid from about 2% to 98% of the width and 1% to 99% of the depth, at four
        // heights. Each point needs just one zone around it, so several zones may share the cover,
        // but a gap between them is caught.
        for (var fx = 0.02f; fx < 1f; fx += 0.08f)
        {
            for (var fz = 0.01f; fz < 1f; fz += 0.07f)
            {
                var x = water.MinX + water.Width * fx;
                var z = water.MinZ + water.Depth * fz;
                foreach (var y in new[] { 1f, 220f, 400f, 450f })
                    Assert.True(zones.Exists(zone => Inside(zone, new Vector3(x, y, z))), $"({x}, {y}, {z}) is outside every alert zone");
            }
        }
        // and none over the city, where the alarm would make no sense
        var c = _scene.Context.City.City.Center + new Vector3(0f, 300f, 0f);
        Assert.DoesNotContain(zones, zone => Inside(zone, c));
    }

    /// <summary>
    /// Moves the point into the box's own space, where a unit box spans -0.5 to 0.5 on each axis,
    /// so position, rotation and scale are all accounted for. For an unrotated box 200 wide, a
    /// point 80 from the centre becomes 0.4 and is inside. Points on the faces count as inside.
    /// </summary>
    private static bool Inside(GameObject box, Vector3 p)
    {
        var local = box.Transform.InverseTransformPoint(p);
        return MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Y) <= 0.5f && MathF.Abs(local.Z) <= 0.5f;
    }

    [Fact]
    public void Cliffs_higher_than_the_ceiling_close_every_side_of_the_map()
    {
        var walls = _scene.AllObjects().FindAll(o => o.Name == "Cliff");
        var map = _scene.Context.City.Map;
        // The samples run 150 beyond the inner face of the wall, so they test the body of the
        // cliffs and not their edge.
        var band = CityPlanner.WallInner + 150f;
        // Steps along all four sides at once, every 50 units; map.MaxX serves as the half-length
        // for both axes.
        for (var t = -map.MaxX + 10f; t < map.MaxX; t += 50f)
        {
            foreach (var p in new[] { new Vector3(t, 0f, band), new Vector3(t, 0f, -band), new Vector3(band, 0f, t), new Vector3(-band, 0f, t) })
            {
                // One and the same cliff must hold the points at y 2 and y 420, so two pieces with
                // a gap between them do not pass.
                var covered = walls.Exists(w => Inside(w, new Vector3(p.X, 420f, p.Z)) && Inside(w, new Vector3(p.X, 2f, p.Z)));
                Assert.True(covered, $"no cliff above 400 at ({p.X}, {p.Z})");
            }
        }
    }

    [Fact]
    public void Spawn_points_fly_at_300_with_no_tower_or_cliff_for_1500_ahead()
    {
        var spawns = _scene.Context.SpawnPoints;
        Assert.InRange(spawns.Count, 6, 20);
        // The map edge is included, so a spawn point facing out of the map fails as well.
        var towers = _scene.AllObjects().FindAll(o => o.Name is "Tower" or "Cliff" or "Hill" or "MapEdge");
        foreach (var sp in spawns)
        {
            Assert.Equal(300f, sp.Position.Y, 3);
            // Probes the path every 10 units along three lanes, 30 to the left, the middle and 30
            // to the right, which gives the aircraft's width some room.
            for (var d = 0f; d <= CityLayout.SpawnClearance; d += 10f)
            {
                var p = sp.Position + sp.Forward * d;
                foreach (var side in new[] { -30f, 0f, 30f })
                {
                    var q = p + sp.Right * side;
                    Assert.False(towers.Exists(t => Inside(t, q)), $"{sp.GameObject.Name} runs into an obstacle {d} ahead");
                }
            }
        }
        // The template itself stands at the first spawn point, so moving one without the other
        // breaks the first flight.
        var first = _scene.Context.Template("AeroPlane").Transform;
        Assert.Equal(spawns[0].Position, first.Position);
    }

    [Fact]
    public void Aircraft_template_has_its_body_model_flames_and_contrails()
    {
        var plane = _scene.Context.Template("AeroPlane");
        // A template must stay out of play, or it would act as a live aircraft beside its copies.
        Assert.False(plane.InPlay);
        var rb = plane.GetComponent<Rigidbody>()!;
        Assert.True(rb.IsKinematic);
        Assert.True(plane.GetComponent<BoxCollider>()!.IsTrigger);
        var body = plane.Transform.Find("Plane_Body")!.GameObject;
        Assert.NotNull(body.GetComponent<BoxCollider>());
        // The conditional yields null when the flame is lit, so this one assertion checks that the
        // flame exists and that it is unlit.
        Assert.NotNull(plane.Transform.Find("Model/BoosterFlame")!.GameObject.GetComponent<MeshRenderer>()!.Unlit ? body : null);
        Assert.Equal(2, plane.GetComponentsInChildren<TrailRenderer>(true).Length);
        var renderers = plane.GetComponentsInChildren<MeshRenderer>(true);
        // Every mesh sits under Model, so the root and Plane_Body carry colliders but nothing
        // visible. The prefix also shows that the template has no parent.
        Assert.All(renderers, r => Assert.StartsWith("AeroPlane/Model", Path(r.GameObject)));
    }

    /// <summary>
    /// Walks up through the parents and puts each name in front, giving for example
    /// AeroPlane/Model/BoosterFlame.
    /// </summary>
    private static string Path(GameObject go)
    {
        var name = go.Name;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent) name = t.GameObject.Name + "/" + name;
        return name;
    }

    [Fact]
    public void Missile_and_helicopter_templates_carry_their_tags_triggers_and_bodies()
    {
        foreach (var name in TemplateBuilder.MissileNames) Threat(name, "Missle");
        foreach (var name in TemplateBuilder.HelicopterNames) Threat(name, "heli");
    }

    /// <summary>
    /// Collision code can tell threats apart by tag, so each template needs the exact tag, a
    /// trigger box, a rigidbody and at least one mesh, inactive children included.
    /// </summary>
    private void Threat(string name, string tag)
    {
        var t = _scene.Context.Template(name);
        Assert.Equal(tag, t.Tag);
        Assert.True(t.GetComponent<BoxCollider>()!.IsTrigger, name);
        Assert.NotNull(t.GetComponent<Rigidbody>());
        Assert.NotEmpty(t.GetComponentsInChildren<MeshRenderer>(true));
    }
}
