using System.Reflection;
using Contrail.Engine;

namespace Contrail.Tests.Ambience;

/// <summary>
/// A vehicle's stay and exit calls are made only about junction triggers (the physics world skips the others,
/// which come by the thousand from bumpers): about anything else they must change nothing.
/// </summary>
public class CarTriggerTagTests
{
    private static void Call(MyCar car, string name, Collider other) =>
        typeof(MyCar).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(car, new object[] { other });

    [Theory]
    [InlineData("Junction", true)]
    [InlineData("Untagged", false)]
    [InlineData("Car", false)]
    public void Stay_and_exit_act_only_on_a_trigger_tagged_junction(string tag, bool acts)
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        // a red approach with a route, far from the car: only the direct calls below reach it
        var (junction, routes) = world.JunctionTrigger(new Vector3(900f, 0f, 900f), new Vector3(60f, 20f, 20f));
        routes.STRAIGHT.Add(AmbienceWorld.Marker(new Vector3(900f, 0f, 1100f)));
        junction.GameObject.Tag = tag;
        var car = world.Car(road, Vector3.Zero);
        world.Host.RunFrames(1);
        var trigger = junction.GetComponent<BoxCollider>()!;
        var speed = car.speed;

        Call(car, "OnTriggerStay", trigger);
        Assert.Equal(acts, junction.hasVehicle);
        Assert.Equal(acts, car.madeChoice);
        Assert.Equal(acts ? 0f : speed, car.speed);
        Assert.Equal(acts, car.currentPath is not null);

        Call(car, "OnTriggerExit", trigger);
        Assert.False(car.madeChoice);
        Assert.Equal(speed, car.speed);
        Assert.Equal(acts ? junction.GameObject : null, car.tempJunction);
    }
}
