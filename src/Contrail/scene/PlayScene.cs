using System.Diagnostics;
using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Builds the play scene: the map, the templates, the run's interface and its wiring, then what the
/// threats, the intro, the services and the city ambience add on top.
/// </summary>
public static class PlayScene
{
    /// <summary>The context of the last build, for tests and tools that inspect the scene.</summary>
    public static SceneContext? Last { get; private set; }

    /// <summary>Milliseconds the last build took.</summary>
    public static double LastBuildMilliseconds { get; private set; }

    public static SceneContext Build(Runtime rt, GameOptions options)
    {
        var watch = Stopwatch.StartNew();
        SceneLayers.Configure(rt.Physics);
        var ctx = new SceneContext(rt, options, CityPlanner.TakeAhead(options.CitySeed) ?? CityPlanner.Plan(options.CitySeed));
        WorldBuilder.Build(ctx);
        options.MapBuilt?.Invoke(rt);
        TemplateBuilder.Build(ctx);
        RunUiBuilder.Build(ctx);
        RunWiring.Build(ctx);
        ThreatsSceneBuilder.Build(ctx);
        IntroSceneBuilder.Build(ctx);
        ServicesSceneBuilder.Build(ctx);
        AmbienceSceneBuilder.Build(ctx);
        RunWiring.Finish(ctx);
        ThreatsSceneBuilder.KeepClones(ctx);
        LastBuildMilliseconds = watch.Elapsed.TotalMilliseconds;
        Last = ctx;
        return ctx;
    }
}
