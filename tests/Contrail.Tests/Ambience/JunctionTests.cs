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

    // approaches never move in the city, so the place a vehicle measures its stop line from is kept: an approach turned
    // round under a waiting vehicle must put it past its stop line at once, as working the place out again does
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_vehicle_waiting_in_an_approach_turned_round_is_past_its_stop_line_and_goes(bool shortcutsOff)
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        var crossing = new Crossing(world, 2);
        world.Host.RunFrames(1);
        crossing.Junctions[0].hasVehicle = true; // held green by a vehicle elsewhere
        var car = world.Car(road, new Vector3(200f, 0f, 0f));
        TrafficShortcuts.Off = shortcutsOff;
        try
        {
            Assert.True(world.Host.RunUntil(() => crossing.Junctions[1].hasVehicle, 5f));
            world.Host.RunFrames(2);
            var waitingAt = car.Transform.Position;
            Assert.Equal(0f, car.speed);

            crossing.Junctions[1].Transform.EulerAngles = new Vector3(0f, 180f, 0f);
            world.Host.RunFrames(2);
            Assert.Equal(30f, car.speed);
            Assert.True(car.Transform.Position.Z > waitingAt.Z);
            Assert.True(crossing.Junctions[1].passingAt > 0.0);
        }
        finally
        {
            TrafficShortcuts.Off = false;
        }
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

    [Fact]
    public void An_approach_that_has_waited_the_stall_time_goes_before_one_earlier_in_list_order()
    {
        var world = new AmbienceWorld();
        var crossing = new Crossing(world, 3);
        world.Host.RunFrames(1);
        crossing.Junctions[2].hasVehicle = true;
        crossing.Junctions[2].waitingSince = world.Runtime.Clock.ScaledTime;
        // approach 0 keeps the green meanwhile, its cars driving out one after another
        crossing.Junctions[0].green = true;
        crossing.Junctions[0].hasVehicle = true;
        for (var i = 0; i < (int)((JunctionList.StallTime + 1f) * 30f); i++)
        {
            crossing.Junctions[0].lastExit = world.Runtime.Clock.ScaledTime;
            world.Host.RunFrames(1);
        }
        Assert.Equal("G--", crossing.Greens());
        // released, with a car that has only just come to the first approach in list order
        crossing.Junctions[0].green = false;
        crossing.Junctions[0].hasVehicle = false;
        crossing.Junctions[1].hasVehicle = true;
        crossing.Junctions[1].waitingSince = world.Runtime.Clock.ScaledTime;
        world.Host.RunFrames(1);
        Assert.Equal("--G", crossing.Greens());
    }

    /// <summary>
    /// A crossing whose signal has a trigger over its square, with an approach trigger on each side along
    /// z, laid as the city lays them: a car's trigger meets the square as it leaves its approach's.
    /// </summary>
    private static (JunctionList Signal, Junction South, Junction North) SquareCrossing(AmbienceWorld world)
    {
        var signal = new GameObject("Signal") { Layer = AmbienceLayers.Junction };
        var square = signal.AddComponent<BoxCollider>();
        square.IsTrigger = true;
        square.Size = new Vector3(60f, 30f, 60f);
        var list = signal.AddComponent<JunctionList>();
        var (south, _) = world.JunctionTrigger(new Vector3(0f, 0f, -95f), new Vector3(10f, 30f, 10f));
        var (north, _) = world.JunctionTrigger(new Vector3(-15f, 0f, 95f), new Vector3(10f, 30f, 10f));
        north.Transform.Rotation = EulerMath.FromEuler(0f, 180f, 0f);
        list.list.Add(south.GameObject);
        list.list.Add(north.GameObject);
        return (list, south, north);
    }

    [Fact]
    public void No_approach_turns_green_while_a_vehicle_on_its_way_through_is_on_the_square()
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        var (signal, south, north) = SquareCrossing(world);
        world.Host.RunFrames(1);
        var car = world.Car(road, new Vector3(0f, 0f, -150f));
        Assert.True(world.Host.RunUntil(() => car.tempJunction is not null, 10f));
        // the south approach is released while its car crosses; the north one waits meanwhile
        north.hasVehicle = true;
        south.green = false;
        south.hasVehicle = false;
        world.Host.RunFrames(10);
        Assert.NotEmpty(signal.Inside);
        Assert.False(north.green);
        Assert.True(world.Host.RunUntil(() => north.green, 5f));
        // by then the car is well through, its middle past the square's far half
        Assert.True(car.Transform.Position.Z > 40f);
    }

    [Theory]
    [InlineData(-8f, false)] // short of the stop line: it stops when the green goes
    [InlineData(8f, true)]   // past it: its nose is at the crossing, so it goes on
    public void A_car_past_the_stop_line_of_its_approach_goes_on_when_the_green_goes(float past, bool goesOn)
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        var crossing = new Crossing(world, 2);
        world.Host.RunFrames(1);
        crossing.Junctions[0].green = true;
        crossing.Junctions[0].greenSince = world.Runtime.Clock.ScaledTime;
        // approach 0's trigger is at z = 100, 20 deep, facing +z: the stop line is 5 past its middle
        var car = world.Car(road, new Vector3(0f, 0f, 100f + MyCar.StopLine + past - 1f));
        world.Host.RunFrames(1);
        // the green moves on to the other approach
        crossing.Junctions[0].green = false;
        crossing.Junctions[1].hasVehicle = true;
        crossing.Junctions[1].green = true;
        world.Host.RunFrames(3);
        Assert.Equal(goesOn, car.speed > 0f);
    }
}
