using Contrail.Desktop.Host;
using Contrail.Engine;
using Contrail.Scene;

namespace Contrail.Desktop.Tests.Soak;

/// <summary>
/// An hour of game time, headless, with the autopilot playing from the main menu: no behaviour throws,
/// the scene does not fill up with clones, managed memory stays flat, the city's solid scenery is all still
/// there and the stores are whole at the end. The pilot lets go of the stick a minute into each aircraft's
/// flight, so the hour is many runs, crashes, continues and retries.
/// </summary>
[Collection(RunsAlone.Name)]
public class SoakTests
{
    private const int FramesPerMinute = 30 * 60;

    [Fact]
    public void An_hour_of_autopilot_play_stays_bounded_and_clean()
    {
        var dir = Path.Combine(Path.GetTempPath(), "contrail-soak-" + Guid.NewGuid().ToString("N"));
        ProcessStatics.Reset();
        try
        {
            using var session = GameSession.Start(new HostOptions { Headless = true, Autoplay = true, Seed = 7, DataDir = dir, AutoplayTiresAfter = 60f }, null);
            Log.ClearSinks();
            var capture = new CaptureLogSink();
            Log.AddSink(capture);
            var rt = session.Runtime;
            var driver = new FrameDriver(rt, new HeadlessFrameHost(session));
            var baseline = rt.ObjectCount;
            var scenery = StaticScenery(rt);
            var peak = 0;
            long memoryAtTen = 0;
            var clonesAtTen = 0;
            for (var minute = 1; minute <= 60; minute++)
            {
                for (var f = 0; f < FramesPerMinute; f++)
                {
                    driver.RunFrame();
                    if (rt.ObjectCount > peak) peak = rt.ObjectCount;
                }
                if (minute == 10)
                {
                    memoryAtTen = SettledMemory();
                    clonesAtTen = Clones(rt);
                }
            }
            var memoryAtSixty = SettledMemory();

            Assert.Equal(0, rt.ExceptionCount);
            Assert.DoesNotContain(capture.Lines, l => l.Contains("Exception"));
            // the play scene plus what a busy moment adds: threats, effects, traffic and pedestrians
            Assert.True(peak <= baseline + 2500, $"live objects peaked at {peak} over a scene of {baseline}");
            Assert.True(Clones(rt) <= clonesAtTen + 150, $"clones grew from {clonesAtTen} to {Clones(rt)}: something is not removed");
            Assert.True(memoryAtSixty <= memoryAtTen * 1.10, $"managed memory grew from {memoryAtTen} to {memoryAtSixty} bytes");
            Assert.True(session.Autopilot!.Runs > 20, $"only {session.Autopilot.Runs} runs in an hour: the autopilot got stuck");
            // crashes into towers, cliffs or the map's edge never take the city away
            var lost = scenery.FindAll(go => !go);
            Assert.True(lost.Count == 0, $"{lost.Count} pieces of static scenery were destroyed, the first {(lost.Count > 0 ? lost[0].Name : "")}");
            StoreFiles.AssertValid(dir);
        }
        finally
        {
            Log.ClearSinks();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static List<GameObject> StaticScenery(Runtime rt)
    {
        var list = new List<GameObject>();
        var objects = rt.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].IsStatic && objects[i].GetComponent<Collider>() is { IsTrigger: false }) list.Add(objects[i]);
        }
        return list;
    }

    private static long SettledMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static int Clones(Runtime rt)
    {
        var n = 0;
        var objects = rt.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].Transform.Parent is null && objects[i].Name.EndsWith("(Clone)", StringComparison.Ordinal)) n++;
        }
        return n;
    }
}
