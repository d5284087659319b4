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
        // making the scene left some 30 MB in the young generations, much of it garbage (the window keeps it out of
        // collections until its first picture): collected once here, before the frames, so the run starts with the
        // scene settled and the few megabytes it adds (the code warm-up's among them) meet no collection mid-run
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var stats = new FrameStats();
        var driver = new FrameDriver(rt, new HeadlessFrameHost(session));
        if (o.Bench)
        {
            driver.AfterFrame = d =>
            {
                var f = d.Last;
                stats.Add(FrameTimings.Ms(f.SimulateTicks + f.DrawTicks + f.EndTicks), 0, f.BytesAllocated, f.Steady, f.Steps, FrameTimings.Ms(f.WallTicks));
            };
        }
        CodeWarmup.Begin();
        var wall = Stopwatch.StartNew();
        // as the window does before its first frame (there, on the building thread while the window opens)
        rt.Physics.PlaceScenery();
        var frames = driver.Run(o.Frames, o.Seconds);
        wall.Stop();
        stats.PeakObjects = rt.PeakObjectCount;
        if (o.Bench)
        {
            Console.WriteLine(stats.ToJson(wall.Elapsed.TotalSeconds));
            Console.Error.WriteLine($"frame stages: {rt.Profile}");
            Console.Error.WriteLine($"physics at the end: {rt.Physics.ColliderCount} colliders, {rt.Physics.MovingCount} with a body, {rt.Physics.LooseCount} loose, {rt.Physics.ContactCount} contacts; {rt.ObjectCount} objects; {rt.Physics.FullPasses} full sorts; {rt.ClonesMade} clones, {rt.ClonesReused} of them kept ones made again");
        }
        Log.Info($"Stopped after {frames} frames ({rt.Clock.UnscaledTime:F1} s of game time, {wall.Elapsed.TotalSeconds:F2} s of wall time)");
        return 0;
    }
}
