using System.Diagnostics;
using Contrail.Engine;
using Contrail.Scene;

namespace Contrail.Bench;

/// <summary>
/// Builds the play scene and reports how long that took, what it holds (objects by name, colliders,
/// renderers) and the cost of a headless frame of the full scene.
/// </summary>
public static class SceneBench
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        PlayerPrefs.Use(PreferenceStore.InMemory());
        var rt = new Runtime(7);
        var build = Stopwatch.StartNew();
        ContrailGame.Create(rt, new GameOptions());
        build.Stop();
        Console.WriteLine($"build: {build.Elapsed.TotalMilliseconds:F1} ms (scene builders {PlayScene.LastBuildMilliseconds:F1} ms)");

        var byName = new Dictionary<string, int>();
        int statics = 0, renderers = 0, colliders = 0, staticColliders = 0;
        foreach (var o in rt.Objects)
        {
            byName[o.Name] = byName.GetValueOrDefault(o.Name) + 1;
            if (o.IsStatic) statics++;
            if (o.GetComponent<MeshRenderer>() is not null) renderers++;
            if (o.GetComponent<Collider>() is not null)
            {
                colliders++;
                if (o.IsStatic) staticColliders++;
            }
        }
        Console.WriteLine($"objects {rt.ObjectCount}, static {statics}, renderers {renderers}, colliders {colliders} (static {staticColliders}), physics {rt.Physics.ColliderCount}");
        foreach (var kv in byName.OrderByDescending(k => k.Value).Take(24)) Console.WriteLine($"  {kv.Key,-22} {kv.Value,6}");

        for (var i = 0; i < 60; i++) rt.Frame(1f / 30f);
        var gc0 = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) rt.Frame(1f / 30f);
        watch.Stop();
        var gc1 = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"frames: {frames}, {watch.Elapsed.TotalMilliseconds / frames:F3} ms/frame, {(gc1 - gc0) / (double)frames:F0} bytes/frame, exceptions {rt.ExceptionCount}");
        return 0;
    }
}
