using System.Diagnostics;
using Contrail.Engine;

namespace Contrail.Desktop.Host;

/// <summary>The engine's fixed-step loop at 1/30 s a frame, as fast as the machine allows, with no window and no sound.</summary>
public static class HeadlessRunner
{
    public static int Run(GameSession session)
    {
        var o = session.Options;
        var rt = session.Runtime;
        var stats = new FrameStats();
        var wall = Stopwatch.StartNew();
        var frames = 0;
        while (!rt.QuitRequested)
        {
            if (o.Frames is int maxFrames && frames >= maxFrames) break;
            if (o.Seconds is float maxSeconds && rt.Clock.UnscaledTime >= maxSeconds - 1e-6) break;
            var dt = session.Input?.FrameTime(rt.FrameCount + 1, HeadlessHost.FrameTime) ?? HeadlessHost.FrameTime;
            session.FeedInput();
            var clonesBefore = rt.ClonesMade + rt.ObjectsDestroyed;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            rt.Frame(dt);
            var t1 = Stopwatch.GetTimestamp();
            session.AfterFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Engine.Input.EndFrame();
            frames++;
            if (o.Bench) stats.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency, 0, bytes, rt.ClonesMade + rt.ObjectsDestroyed == clonesBefore);
        }
        wall.Stop();
        stats.PeakObjects = rt.PeakObjectCount;
        if (o.Bench)
        {
            Console.WriteLine(stats.ToJson(wall.Elapsed.TotalSeconds));
            Console.Error.WriteLine($"frame stages: {rt.Profile}");
            Console.Error.WriteLine($"physics at the end: {rt.Physics.ColliderCount} colliders, {rt.Physics.MovingCount} with a body, {rt.Physics.LooseCount} loose, {rt.Physics.ContactCount} contacts; {rt.ObjectCount} objects; {rt.Physics.FullPasses} full sorts");
        }
        Log.Info($"Stopped after {frames} frames ({rt.Clock.UnscaledTime:F1} s of game time, {wall.Elapsed.TotalSeconds:F2} s of wall time)");
        return 0;
    }
}
