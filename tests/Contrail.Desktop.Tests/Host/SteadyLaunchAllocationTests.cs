using Contrail.Desktop.Host;
using Contrail.Engine;
using Contrail.Platform;
using Contrail.Scene;

namespace Contrail.Desktop.Tests.Host;

/// <summary>
/// The first minutes of a launch, as `--bench` plays them (headless, the autopilot from the main menu, the local
/// services writing their files): once the warm-up frames are past, no frame that makes nothing new allocates. Those
/// minutes hold the one-time moments of a run: the intro's start, the sign-in's answer, the launch report, the first
/// click of a button, the first outcomes of the files written, two achievements unlocked, the first large pass of the
/// spawn ring and pedestrians crowding a walk path.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class SteadyLaunchAllocationTests
{
    // as --bench counts: the frames before these are the warm-up
    private const int WarmupFrames = 90;

    [Fact]
    public void No_steady_frame_of_a_launch_allocates()
    {
        var dir = Path.Combine(Path.GetTempPath(), "contrail-steady-" + Guid.NewGuid().ToString("N"));
        ProcessStatics.Reset();
        try
        {
            var allocating = new List<string>();
            var steady = 0;
            using (var session = GameSession.Start(new HostOptions { Headless = true, Autoplay = true, Seed = 3, DataDir = dir }, null))
            {
                Play(session, allocating, ref steady);
            }

            Assert.True(steady > 4500, $"only {steady} steady frames");
            // the moments these minutes should hold did happen (a first launch sends the install day)
            Assert.Contains("\"event\":\"install_day\"", File.ReadAllText(Path.Combine(dir, JsonLinesAnalytics.FileName)));
            var profile = File.ReadAllText(Path.Combine(dir, LocalGameServices.FileName));
            Assert.Contains("\"LIKE_A_BOSS\"", profile);
            Assert.Contains("\"Pro\"", profile);
            Assert.True(allocating.Count == 0, string.Join("; ", allocating));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static void Play(GameSession session, List<string> allocating, ref int steady)
    {
        var rt = session.Runtime;
        var driver = new FrameDriver(rt, new HeadlessFrameHost(session));
        // the frames' figures kept in room made now, as the bench keeps them
        var bytes = new long[180 * 30];
        var steadyFrame = new bool[bytes.Length];
        var n = 0;
        driver.AfterFrame = d =>
        {
            if (n < bytes.Length)
            {
                bytes[n] = d.Last.BytesAllocated;
                steadyFrame[n] = d.Last.Steady;
                n++;
            }
        };
        rt.Physics.PlaceScenery();
        driver.Run(maxFrames: bytes.Length);
        driver.AfterFrame = null;

        Assert.Equal(0, rt.ExceptionCount);
        for (var i = WarmupFrames; i < n; i++)
        {
            if (!steadyFrame[i]) continue;
            steady++;
            if (bytes[i] != 0 && allocating.Count < 20) allocating.Add($"frame {i + 1}: {bytes[i]} B");
        }
    }
}
