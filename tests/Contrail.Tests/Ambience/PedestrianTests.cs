/*
 * Checks pedestrians from the draw of their template to their removal, using a walk system, a path
 * with four corners and a spawn point on that path. PersonAt makes a pedestrian directly, so no
 * test here has to bring an aircraft into spawning range. The loop indices and the facing are read
 * after one frame has run. Walking also needs an aircraft or a parachute in the world, so tests
 * that expect movement place one, while the others rely on the pedestrian standing still.
 */
using Contrail.Engine;

namespace Contrail.Tests.Ambience;

/// <summary>Pedestrians: where they start on their loop, how they walk and turn, when they stand, and by whose distance they go.</summary>
public class PedestrianTests
{
    /// <summary>
    /// Template names without their common prefix, where the position in the array is the draw
    /// index. The order is not regular and must not be sorted: Luchador begins with White at 22,
    /// and ShopKeeper has White before Brown at 41 and 42.
    /// </summary>
    private static readonly string[] DrawOrder =
    {
        "Biker_Black", "Biker_Brown", "Biker_White", "Cheerleader_Black", "Cheerleader_Brown", "Cheerleader_White",
        "Clown_Black", "Clown_Brown", "Clown_White", "Emo_Black", "Emo_Brown", "Emo_White", "Footballer_Black",
        "Footballer_Brown", "Footballer_White", "Grandma_Black", "Grandma_Brown", "Grandma_White", "Grandpa_Black",
        "Grandpa_Brown", "Hippie_Black", "Hippie_White", "Luchador_White", "Luchador_Black", "Luchador_Brown",
        "Mountie_Black", "Mountie_Brown", "Mountie_White", "Nerd_Black", "Nerd_Brown", "Nerd_White", "Prisoner_Black",
        "Prisoner_Brown", "Prisoner_White", "Racer_Black", "Racer_Brown", "Racer_White", "Runner_Black", "Runner_Brown",
        "Runner_White", "ShopKeeper_Black", "ShopKeeper_White", "ShopKeeper_Brown", "Tourist_Black", "Tourist_Brown",
        "Tourist_White",
    };

    [Fact]
    public void The_draw_index_follows_the_walk_systems_order_not_the_declaration_order()
    {
        var world = new AmbienceWorld();
        var system = world.WalkSystem();
        for (var i = 0; i < DrawOrder.Length; i++)
            Assert.Equal("SimpleCitizens_" + DrawOrder[i], system.TemplateAt(i)!.Name);
        // There are 46 templates, 0 to 45, so 46 is the first index past the end and must give
        // null rather than throw.
        Assert.Null(system.TemplateAt(46));
    }

    [Fact]
    public void A_pedestrian_is_made_a_child_of_its_spawn_point_in_place()
    {
        var world = new AmbienceWorld();
        var system = world.WalkSystem();
        // The path stands away from the origin and the spawn point is turned, so a pedestrian left
        // at the origin, or placed by its local offset alone, would fail the position check.
        var path = world.WalkPathObject(new Vector3(500f, 0f, 500f));
        var spawn = world.WalkSpawn(path, new Vector3(0f, 0f, 20f));
        spawn.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        var seen = new HashSet<string>();
        // Enough draws to meet all 46 templates: if the draws are even, the chance that one is
        // missing is about one in a million. No frame runs in between, so nobody has walked off
        // when the position is compared.
        for (var i = 0; i < 800; i++)
        {
            var p = world.PersonAt(system, spawn);
            Assert.Same(spawn.Transform, p.Transform.Parent);
            Assert.Equal(spawn.Transform.Position, p.Transform.Position);
            seen.Add(p.GameObject.Name);
        }
        Assert.Equal(46, seen.Count);
    }

    // Corner k sits at the path's corner k; a spawn point off every corner starts as if at corner 0.
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 2, 3)]
    [InlineData(3, 3, 0)]
    [InlineData(-1, 0, 1)]
    public void A_pedestrian_starts_at_the_corner_it_stands_on_and_faces_the_next(int corner, int current, int next)
    {
        var world = new AmbienceWorld();
        var system = world.WalkSystem();
        var path = world.WalkPathObject(Vector3.Zero);
        // The offset of 1.5 on both axes puts the point about 2.1 from its corner, so a near match
        // must count as standing on it. Case -1 uses a spot away from the corners and expects
        // corner 0.
        var at = corner < 0 ? new Vector3(20f, 0f, 20f) : AmbienceWorld.CornerOf(path, corner).LocalPosition + new Vector3(1.5f, 0f, 1.5f);
        var spawn = world.WalkSpawn(path, at);
        var p = world.PersonAt(system, spawn);
        world.Host.RunFrames(1);

        Assert.Equal(current, p.currentSpawnPoint);
        Assert.Equal(next, p.nextPoint);
        Assert.Equal(4, p.loopPoints.Count);
        var toNext = Vector3.Normalize(AmbienceWorld.CornerOf(path, next).Position - spawn.Transform.Position);
        // A dot product above 0.9999 means the facing is within about 0.8 degrees of the next
        // corner.
        Assert.True(Vector3.Dot(toNext, p.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void A_pedestrian_walks_the_loop_and_turns_at_once_in_three_dimensions_at_each_corner()
    {
        var world = new AmbienceWorld();
        world.Plane(new Vector3(0f, 300f, 0f));
        var system = world.WalkSystem();
        // Only corner 2 is raised, by 8 over a side of 40, so the climb from corner 1 has a
        // forward Y of about 8 / 40.8 = 0.196, clear of the 0.15 asked for below.
        var path = world.WalkPathObject(Vector3.Zero, side: 40f, heights: new[] { 0f, 0f, 8f, 0f });
        var spawn = world.WalkSpawn(path, Vector3.Zero);
        var p = world.PersonAt(system, spawn);
        world.Host.RunFrames(1);

        var corners = new List<int>();
        // Six sides come to about 242 units, some 24 s at 10 units a second, so the limit of 40 s
        // leaves room and still ends the loop if the pedestrian stops.
        for (var i = 0; i < 30 * 40 && corners.Count < 6; i++)
        {
            var before = p.currentSpawnPoint;
            world.Host.RunFrames(1);
            if (p.currentSpawnPoint == before) continue;
            corners.Add(p.currentSpawnPoint);
            // the frame it reaches a corner it already faces the next one, tilted if that one is higher
            var toNext = Vector3.Normalize(AmbienceWorld.CornerOf(path, p.nextPoint).Position - p.Transform.Position);
            Assert.True(Vector3.Dot(toNext, p.Transform.Forward) > 0.99999f);
            if (p.nextPoint == 2) Assert.True(p.Transform.Forward.Y > 0.15f);
        }
        Assert.Equal(new[] { 1, 2, 3, 0, 1, 2 }, corners);
    }

    [Fact]
    public void Pedestrians_stand_while_there_is_neither_an_aircraft_nor_a_parachute()
    {
        var world = new AmbienceWorld();
        var system = world.WalkSystem();
        // The side of 400 keeps the 20 or so units walked here on the first side, which runs along
        // +z, so Z alone measures the distance.
        var path = world.WalkPathObject(Vector3.Zero, side: 400f);
        var spawn = world.WalkSpawn(path, Vector3.Zero);
        var p = world.PersonAt(system, spawn);
        world.Host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, p.Transform.Position);

        var parachute = new GameObject("Parachute");
        parachute.Transform.Position = new Vector3(0f, 150f, 0f);
        GamePlay.sParachute = parachute;
        world.Host.RunSeconds(1f);
        Assert.Equal(10f, p.Transform.Position.Z, 2);

        // GamePlay.sParachute still refers to the destroyed object, which must count as no
        // parachute. One frame passes before z is read, so a step taken in that frame is not held
        // against the pedestrian.
        EngineObject.Destroy(parachute);
        world.Host.RunFrames(1);
        var z = p.Transform.Position.Z;
        world.Host.RunSeconds(1f);
        Assert.Equal(z, p.Transform.Position.Z);

        world.Plane(new Vector3(0f, 300f, 0f));
        world.Host.RunSeconds(1f);
        Assert.Equal(z + 10f, p.Transform.Position.Z, 2);
    }

    // After a crash the wreck may be far off while the parachute hangs near, or the other way round.
    [Theory]
    [InlineData(100f, 2000f, true)]
    [InlineData(2000f, 100f, false)]
    [InlineData(1499f, 5000f, true)]
    public void While_a_parachute_is_out_pedestrians_go_by_their_distance_to_it(float parachuteAt, float planeAt, bool survives)
    {
        // The aircraft and the parachute stand on opposite sides along x, at very different
        // distances, so each case shows whose distance decides. With the parachute at 2000 the
        // pedestrian goes although the aircraft is only 100 away; at 1499 it stays although the
        // aircraft is 5000 away.
        var world = new AmbienceWorld();
        var system = world.WalkSystem();
        var path = world.WalkPathObject(Vector3.Zero);
        var spawn = world.WalkSpawn(path, Vector3.Zero);
        var p = world.PersonAt(system, spawn);
        world.Plane(new Vector3(planeAt, 0f, 0f));
        var parachute = new GameObject("Parachute");
        parachute.Transform.Position = new Vector3(-parachuteAt, 0f, 0f);
        GamePlay.sParachute = parachute;
        world.Host.RunFrames(3);
        Assert.Equal(survives, p.GameObject.Exists());
    }
}
