/*
 * Times the building of the play scene, counts what the scene then holds, and measures headless
 * frames while an autopilot plays. One Runtime passes through all three stages, so the census sees
 * the scene before any frame has run. The pilot steers by queuing input ahead of each frame, and
 * its run and survival figures are printed last.
 */
using System.Diagnostics;
using Contrail.Engine;
using Contrail.Pilot;
using Contrail.Scene;

namespace Contrail.Bench;

/// <summary>
/// Builds the play scene and reports how long that took, what it holds (objects by name, colliders,
/// renderers) and the cost of a headless frame of the full scene in play, with the autopilot flying
/// through the threats and retrying after each game over.
/// </summary>
public static class SceneBench
{
    public static int Run(string[] args)
    {
        // A missing or non-integer argument falls back to 600 frames instead of throwing.
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        // Preferences and saves are switched to memory before the game is created, so the build
        // already uses those stores.
        PlayerPrefs.Use(PreferenceStore.InMemory());
        SaveFile.Use(SaveFileStore.InMemory());
        var rt = new Runtime(7);
        var build = Stopwatch.StartNew();
        ContrailGame.Create(rt, new GameOptions { SkipIntro = true });
        build.Stop();
        Console.WriteLine($"build: {build.Elapsed.TotalMilliseconds:F1} ms (scene builders {PlayScene.LastBuildMilliseconds:F1} ms)");
        Census(rt);

        var pilot = new Autopilot();
        var controls = new Controls();
        // The pilot's step is passed in as the before-frame action, so its cost is part of the ms
        // and bytes per frame.
        Measure(rt, "in play, autopilot", frames, () => pilot.Step(rt, controls));
        Console.WriteLine($"runs {pilot.Runs}, survival {string.Join(" ", pilot.SurvivalTimes.Select(s => s.ToString("F1")))} s, peak objects {rt.PeakObjectCount}");
        return 0;
    }

    private static void Census(Runtime rt)
    {
        var byName = new Dictionary<string, int>();
        int statics = 0, renderers = 0, colliders = 0, staticColliders = 0;
        foreach (var o in rt.Objects)
        {
            byName[o.Name] = byName.GetValueOrDefault(o.Name) + 1;
            if (o.IsStatic) statics++;
            // Counts objects, not components: each object adds at most one here and one to the
            // colliders, however many it carries.
            if (o.GetComponent<MeshRenderer>() is not null) renderers++;
            if (o.GetComponent<Collider>() is not null)
            {
                colliders++;
                if (o.IsStatic) staticColliders++;
            }
        }
        Console.WriteLine($"objects {rt.ObjectCount}, static {statics}, renderers {renderers}, colliders {colliders} (static {staticColliders}), physics {rt.Physics.ColliderCount}");
        foreach (var kv in byName.OrderByDescending(k => k.Value).Take(12)) Console.WriteLine($"  {kv.Key,-22} {kv.Value,6}");
    }

    private static void Measure(Runtime rt, string what, int frames, Action? beforeFrame)
    {
        // Thirty untimed frames of 1/30 s, one second of game time, keep first-call costs out of
        // the average; the pilot flies in them too, so its survival figures include them.
        for (var i = 0; i < 30; i++)
        {
            beforeFrame?.Invoke();
            rt.Frame(1f / 30f);
        }
        // This counter covers the current thread only, so allocations on other threads are not in
        // the bytes per frame.
        var gc0 = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        var worst = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t0 = watch.Elapsed.TotalMilliseconds;
            beforeFrame?.Invoke();
            rt.Frame(1f / 30f);
            worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds - t0);
        }
        watch.Stop();
        var gc1 = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"{what}: {frames} frames, {watch.Elapsed.TotalMilliseconds / frames:F3} ms/frame (worst {worst:F2}), {(gc1 - gc0) / (double)frames:F0} bytes/frame, {rt.ObjectCount} objects, exceptions {rt.ExceptionCount}");
    }

    private sealed class Controls : IPilotControls
    {
        public void Stick(Vector2 value) => Runtime.Current.Input.Enqueue(QueuedInput.Stick(value));

        public void Click(string buttonName) => Runtime.Current.Input.Enqueue(QueuedInput.Click(buttonName));
    }
}
