using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The city's ambience in the play scene: the road system with its vehicle templates and the traffic
/// laid on the streets, the walk system with its pedestrian templates and a walk path round every
/// block, vehicles that circle their own rings, and scenery that turns.
/// </summary>
public static class AmbienceSceneBuilder
{
    public static void Build(SceneContext ctx)
    {
        AmbienceLayers.Apply(ctx.Runtime.Physics);

        var road = new GameObject("RoadSystem");
        var cars = road.AddComponent<CarManager>();
        // before the spawn points: the ring's pass takes the place their own updates had in the frame
        road.AddComponent<SpawnRing>();
        for (var i = 0; i < VehicleModels.Names.Length; i++)
        {
            var name = VehicleModels.Names[i];
            typeof(CarManager).GetField(name)!.SetValue(cars, VehicleModels.Build(name));
        }
        ctx.Register(road);
        RoadNetworkBuilder.Build(ctx);

        var walk = new GameObject("WalkSystem");
        var people = walk.AddComponent<WalkSystem>();
        foreach (var name in PedestrianModels.Names())
            typeof(WalkSystem).GetField(name)!.SetValue(people, PedestrianModels.Build(name));
        ctx.Register(walk);
        WalkPathBuilder.Build(ctx);

        LoopPathBuilder.Build(ctx);
        TurningSceneryBuilder.Build(ctx);
    }
}
