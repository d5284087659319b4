using Contrail.Engine;

namespace Contrail.Tests.Ambience;

/// <summary>The crossing signal: one green approach at a time, first waiting in list order, released 5 s after a vehicle leaves it.</summary>
public class JunctionTests
{
    private sealed class Crossing
    {
        public Crossing(AmbienceWorld world, int approaches)
        {
            var go = new GameObject("Crossing");
            List = go.AddComponent<JunctionList>();
            for (var i = 0; i < approaches; i++)
            {
                // approaches side by side along x, each a box across a lane driving +z
                var (j, _) = world.JunctionTrigger(new Vector3(i * 200f, 0f, 100f), new Vector3(60f, 20f, 20f));
                Junctions.Add(j);
                List.list.Add(j.GameObject);
            }
        }

        public JunctionList List { get; }

        public List<Junction> Junctions { get; } = new();

        public string Greens()
        {
            var s = "";
            foreach (var j in Junctions) s += j.green ? "G" : "-";
            return s;
        }
    }

    [Theory]
    [InlineData(new[] { 1, 2 }, "-G-")]
    [InlineData(new[] { 0, 2 }, "G--")]
    [InlineData(new[] { 2 }, "--G")]
    [InlineData(new[] { 0, 1, 2 }, "G--")]
    [InlineData(new int[0], "---")]
    public void The_first_waiting_approach_in_list_order_turns_green_and_only_one(int[] waiting, string greens)
    {
        var world = new AmbienceWorld();
        var crossing = new Crossing(world, 3);
        world.Host.RunFrames(1);
        foreach (var i in waiting) crossing.Junctions[i].hasVehicle = true;
        world.Host.RunFrames(1);
        Assert.Equal(greens, crossing.Greens());
        world.Host.RunFrames(5);
        Assert.Equal(greens, crossing.Greens());
    }

    [Fact]
    public void The_controller_clears_every_green_at_its_start_and_hands_on_after_a_release()
    {
        var world = new AmbienceWorld();
        var crossing = new Crossing(world, 3);
        foreach (var j in crossing.Junctions) j.green = true;
        crossing.Junctions[1].hasVehicle = true;
        crossing.Junctions[2].hasVehicle = true;
        world.Host.RunFrames(1);
        Assert.Equal("-G-", crossing.Greens());

        crossing.Junctions[1].hasVehicle = false;
        crossing.Junctions[1].green = false;
        world.Host.RunFrames(1);
        Assert.Equal("--G", crossing.Greens());
    }

    [Fact]
    public void A_vehicle_waits_in_a_red_approach_and_goes_the_frame_after_its_approach_turns_green()
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        var crossing = new Crossing(world, 2);
        world.Host.RunFrames(1);
        crossing.Junctions[0].hasVehicle = true; // held green by a vehicle elsewhere
        var car = world.Car(road, new Vector3(200f, 0f, 0f));
        Assert.True(world.Host.RunUntil(() => crossing.Junctions[1].hasVehicle, 5f));
        world.Host.RunFrames(2);
        var waitingAt = car.Transform.Position;
        world.Host.RunSeconds(3f);
        Assert.Equal(waitingAt, car.Transform.Position);
        Assert.Equal(0f, car.speed);
        Assert.Equal("G-", crossing.Greens());

        crossing.Junctions[0].hasVehicle = false;
        crossing.Junctions[0].green = false;
        world.Host.RunFrames(1);
        Assert.Equal("-G", crossing.Greens());
        world.Host.RunFrames(2);
        Assert.Equal(30f, car.speed);
        Assert.True(car.Transform.Position.Z > waitingAt.Z);
    }

    [Fact]
    public void The_approach_is_released_5_s_after_the_vehicle_leaves_it_and_the_next_waiting_one_gets_its_turn()
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        var crossing = new Crossing(world, 2);
        world.Host.RunFrames(1);
        var car = world.Car(road, new Vector3(0f, 0f, 0f));
        Assert.True(world.Host.RunUntil(() => crossing.Junctions[0].green, 5f));
        crossing.Junctions[1].hasVehicle = true;

        Assert.True(world.Host.RunUntil(() => car.tempJunction is not null, 10f));
        Assert.Same(crossing.Junctions[0].GameObject, car.tempJunction);
        var left = world.Now;
        Assert.True(world.Host.RunUntil(() => !crossing.Junctions[0].green, 10f));
        Assert.InRange(world.Now - left, 5f - 0.001f, 5f + 2f / 30f);
        Assert.False(crossing.Junctions[0].hasVehicle);
        world.Host.RunFrames(1);
        Assert.Equal("-G", crossing.Greens());
    }

    [Fact]
    public void A_vehicle_removed_before_its_release_leaves_its_approach_green_until_the_stall_hands_the_green_on()
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        var crossing = new Crossing(world, 2);
        world.Host.RunFrames(1);
        var car = world.Car(road, new Vector3(0f, 0f, 0f));
        Assert.True(world.Host.RunUntil(() => car.tempJunction is not null, 10f));
        var left = world.Now;
        crossing.Junctions[1].hasVehicle = true;
        world.Host.RunSeconds(1f);
        EngineObject.Destroy(car.GameObject);

        world.Host.RunSeconds(JunctionList.StallTime - 1.5f);
        Assert.Equal("G-", crossing.Greens());
        Assert.True(crossing.Junctions[0].hasVehicle);
        // nothing has driven out of the green approach for the stall time, and another one waits
        Assert.True(world.Host.RunUntil(() => crossing.Greens() == "-G", 2f));
        Assert.InRange(world.Now - left, JunctionList.StallTime, JunctionList.StallTime + 0.1f);
    }
}
