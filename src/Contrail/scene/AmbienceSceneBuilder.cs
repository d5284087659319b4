using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The city's ambience in the play scene: the road system with its vehicle templates and the traffic
/// laid on the streets, the walk system with its pedestrian templates and a walk path round every
/// block, vehicles that circle their own rings, and scenery that turns.
/// </summary>
public static class AmbienceSceneBuilder
{
    // About as many of each as are about at once round a flying aircraft, so play seldom makes a new one
    private const int KeptVehiclesPerTemplate = 12;
    private const int KeptPedestriansPerTemplate = 10;

    public static void Build(SceneContext ctx)
    {
        AmbienceLayers.Apply(ctx.Runtime.Physics);

        var road = new GameObject("RoadSystem");
        var cars = road.AddComponent<CarManager>();
        // before the spawn points: the ring's pass takes the place their own updates had in the frame
        road.AddComponent<SpawnRing>();
        // and the signals' pass just after it, where the signals' own updates were
        road.AddComponent<CrossingSignals>();
        for (var i = 0; i < VehicleModels.Names.Length; i++)
        {
            var name = VehicleModels.Names[i];
            var template = VehicleModels.Build(name);
            // traffic comes and goes all the time, and nothing keeps a vehicle once it is gone
            template.ReuseClones = true;
            ctx.Runtime.KeepClones(template, KeptVehiclesPerTemplate);
            typeof(CarManager).GetField(name)!.SetValue(cars, template);
        }
        ctx.Register(road);
        RoadNetworkBuilder.Build(ctx);

        var walk = new GameObject("WalkSystem");
        var people = walk.AddComponent<WalkSystem>();
        foreach (var name in PedestrianModels.Names())
        {
            var template = PedestrianModels.Build(name);
            template.ReuseClones = true;
            ctx.Runtime.KeepClones(template, KeptPedestriansPerTemplate);
            typeof(WalkSystem).GetField(name)!.SetValue(people, template);
        }
        ctx.Register(walk);
        WalkPathBuilder.Build(ctx);

        LoopPathBuilder.Build(ctx);
        TurningSceneryBuilder.Build(ctx);
    }
}
