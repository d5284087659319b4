/*
 * Runs the game twice as a separate process, first with the autopilot playing and its input
 * recorded, then with that recording as input, and compares the two trace files. Both runs must
 * exit with code 0 before the traces are read. Lines reduces each trace to comparable strings,
 * leaving out text that differs between runs by nature.
 */
using System.Text.Json;
using Contrail.Desktop.Tests.Smoke;

namespace Contrail.Desktop.Tests.Soak;

/// <summary>A recorded headless autopilot run replays exactly: the same log lines, frame for frame.</summary>
public class ReplayTests
{
    [Fact]
    public void A_recorded_autopilot_run_replays_line_for_line()
    {
        var dir = Path.Combine(Path.GetTempPath(), "contrail-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var recording = Path.Combine(dir, "run.jsonl");
            var first = Path.Combine(dir, "first.jsonl");
            var second = Path.Combine(dir, "second.jsonl");
            var a = GameProcess.Run(new[] { "--headless", "--autoplay", "--skip-intro", "--seed", "4242", "--seconds", "90", "--record", recording, "--trace", first, "--data-dir", Path.Combine(dir, "a") }, null, TimeSpan.FromMinutes(2));
            Assert.True(a.code == 0, a.stderr);
            // No seed or autoplay flag is passed here, so the input has to come from the
            // recording; the separate data folder keeps files saved by the first run out of the
            // second.
            var b = GameProcess.Run(new[] { "--headless", "--input", recording, "--seconds", "90", "--trace", second, "--data-dir", Path.Combine(dir, "b") }, null, TimeSpan.FromMinutes(2));
            Assert.True(b.code == 0, b.stderr);

            var original = Lines(first);
            var replay = Lines(second);
            Assert.True(original.Count > 5, "the run logged almost nothing");
            // Without a stick or click entry, matching traces would prove nothing about replayed
            // input.
            Assert.Contains(File.ReadLines(recording), l => l.Contains("\"stick\"") || l.Contains("\"click\""));
            // The shared length is compared first, so a divergence is reported at its first
            // differing line; the count check then catches a trace that stops early.
            for (var i = 0; i < Math.Min(original.Count, replay.Count); i++) Assert.Equal(original[i], replay[i]);
            Assert.Equal(original.Count, replay.Count);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Frame, time and text of every line, less the ones that name wall time or the data folder.</summary>
    private static List<string> Lines(string trace) => File.ReadLines(trace)
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Select(e => $"{e.GetProperty("frame").GetInt32()} {e.GetProperty("t").GetDouble():F4} {e.GetProperty("line").GetString()}")
        .Where(l => !l.Contains("wall time") && !l.Contains(Path.GetTempPath()))
        .ToList();
}
