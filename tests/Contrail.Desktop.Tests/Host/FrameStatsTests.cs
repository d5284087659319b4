using System.Text.Json;
using Contrail.Desktop.Host;

namespace Contrail.Desktop.Tests.Host;

public class FrameStatsTests
{
    [Fact]
    public void The_report_counts_the_collections_of_the_run_not_of_the_start_up_and_gives_the_start_up_time()
    {
        // full collections before the stats begin belong to the start-up
        for (var i = 0; i < 5; i++) GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        var stats = new FrameStats(16);
        stats.Add(0.1, 0, 0);
        for (var i = 0; i < 3; i++) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        stats.Add(0.1, 0, 0);

        var json = JsonDocument.Parse(stats.ToJson(1.0)).RootElement;
        Assert.True(json.GetProperty("gcGen0").GetInt32() >= 3);
        // the runtime may promote a forced young collection, but never into the five of the start-up
        Assert.InRange(json.GetProperty("gcGen2").GetInt32(), 0, 2);
        Assert.InRange(json.GetProperty("gcGen1").GetInt32(), json.GetProperty("gcGen2").GetInt32(), 3);
        var sinceStart = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Assert.InRange(json.GetProperty("startupMs").GetDouble(), 1, sinceStart);
    }
}
