using Contrail.Engine;
using Contrail.Scene;

namespace Contrail.Tests.Ambience;

/// <summary>
/// The bumpers of the play scene's vehicles: a vehicle turning through a crossing stops short of one
/// standing beside its turn, and one passing in the other lane or behind does not stop it.
/// </summary>
public class BumperTests
{
    private static (AmbienceWorld World, CarManager Road) Road()
    {
        var world = new AmbienceWorld();
        var go = new GameObject("RoadSystem");
        var road = go.AddComponent<CarManager>();
        foreach (var name in VehicleModels.Names) typeof(CarManager).GetField(name)!.SetValue(road, VehicleModels.Build(name));
        return (world, road);
    }

    private static MyCar Vehicle(AmbienceWorld world, CarManager road, string name, Vector3 at, float yaw)
    {
        for (var seed = 0; ; seed++)
        {
            GameRandom.Seed(seed);
            var car = world.Car(road, at, yaw);
            if (car.GameObject.Name == name + "(Clone)") return car;
            EngineObject.Destroy(car.GameObject);
            world.Host.RunFrames(0);
        }
    }

    /// <summary>A car that stands (it has no body, so it never moves), its bumper still in place.</summary>
    private static MyCar Standing(AmbienceWorld world, CarManager road, string name, Vector3 at, float yaw)
    {
        var car = Vehicle(world, road, name, at, yaw);
        EngineObject.Destroy(car.GetComponent<Rigidbody>());
        return car;
    }

    // A bus turns right round a corner (north, then east) through markers; the other vehicle stands
    // where the bus's body sweeps by without ever being straight ahead of its middle. A bumper only as
    // wide as a car's middle at its front misses every one of these until the bodies overlap.
    [Theory]
    [InlineData("car_red", 36f, 16f, 0f)]       // inside the corner, where the bus's side cuts across
    [InlineData("car_red", -20f, 40f, 0f)]      // beside the start of the turn, where its back swings out
    [InlineData("van_mesh_blue", 52f, 32f, 90f)] // across the corner, beside the way out
    [InlineData("van_mesh_blue", 92f, 40f, 90f)] // further along the way out, beside the lane
    public void A_turning_bus_stops_short_of_a_vehicle_beside_its_turn(string other, float x, float z, float yaw)
    {
        var (world, road) = Road();
        var watch = new TrafficWatch(new CityLayout(0));
        var standing = Standing(world, road, other, new Vector3(x, 0f, z), yaw);
        var bus = Vehicle(world, road, "bus_blue", Vector3.Zero, 0f);
        bus.currentPath = new List<GameObject>
        {
            AmbienceWorld.Marker(new Vector3(0f, 0f, 40f)),
            AmbienceWorld.Marker(new Vector3(60f, 0f, 60f)),
            AmbienceWorld.Marker(new Vector3(300f, 0f, 60f)),
        };
        var stopped = false;
        for (var i = 0; i < 30 * 10; i++)
        {
            world.Host.RunFrames(1);
            Assert.False(TrafficWatch.Overlap(watch.Print(bus), watch.Print(standing)), $"overlap at frame {i}");
            stopped |= bus.bumping;
        }
        Assert.True(stopped);
    }

    [Fact]
    public void A_vehicle_in_the_other_lane_or_behind_does_not_stop_one_on_the_narrowest_street()
    {
        var (world, road) = Road();
        // 44 wide: lanes 11 either side of the centre line, a bus each way
        var oncoming = Vehicle(world, road, "bus_grey", new Vector3(-11f, 0f, 200f), 180f);
        var behind = Vehicle(world, road, "car_blue", new Vector3(11f, 0f, -70f), 0f);
        var bus = Vehicle(world, road, "bus_blue", new Vector3(11f, 0f, 0f), 0f);
        var sawBump = false;
        for (var i = 0; i < 30 * 6; i++)
        {
            world.Host.RunFrames(1);
            sawBump |= bus.bumping || oncoming.bumping;
        }
        Assert.False(sawBump);
        Assert.True(bus.Transform.Position.Z > 170f);
        Assert.True(behind.Transform.Position.Z > 100f);
    }
}
