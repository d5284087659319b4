using System.Text.Json;
using Contrail.Desktop.Tests.Smoke;

namespace Contrail.Desktop.Tests.Soak;

/// <summary>
/// Kills the real game with SIGKILL inside each step of each store's write (the engine's file layer
/// stops the process at the Nth queue, write, fsync or rename of a file when told to), after a run has
/// stored a best score, and checks after every kill that each store parses, a kill before the rename
/// left the previous version byte for byte, the best never went down, and the next launch cleans up.
/// </summary>
public class CrashTests
{
    private const string KillAt = "CONTRAIL_TEST_KILL_AT";
    private const int SigkillExit = 128 + 9;

    private static readonly string[] JsonStores = { "prefs.json", "save.json", "gameservices.json" };
    private static readonly string[] WriteSteps = { "queue", "write", "fsync", "rename", "renamed" };

    [Fact]
    public void A_kill_inside_any_store_write_leaves_the_previous_or_the_new_version()
    {
        var root = Path.Combine(Path.GetTempPath(), "contrail-crash-" + Guid.NewGuid().ToString("N"));
        var dir = Path.Combine(root, "data");
        try
        {
            var script = WriteFlightScript(root);
            var best = StoreABest(root, dir, script);

            // save.json first: it is written only on a new best, easiest to beat while the best is low
            var cases = new List<(string File, string Step, int N)>();
            foreach (var step in WriteSteps) cases.Add(("save.json", step, 1));
            foreach (var step in WriteSteps)
            {
                cases.Add(("prefs.json", step, 1));
                cases.Add(("prefs.json", step, 2));
            }
            // each achievement unlocks once per device, so the profile is written once per unlock
            foreach (var step in WriteSteps) cases.Add(("gameservices.json", step, 1));
            // lines queued together are appended in one write, so only the first write is sure to come
            cases.Add(("analytics.jsonl", "queue", 1));
            cases.Add(("analytics.jsonl", "queue", 2));
            cases.Add(("analytics.jsonl", "write", 1));

            for (var i = 0; i < cases.Count; i++)
            {
                var (file, step, n) = cases[i];
                var what = $"kill {i} at {file} {step} {n}";
                if (file == "gameservices.json") ForgetUnlocks(dir);
                if (file == "save.json")
                {
                    // save.json is written only on a new best (a run's score alone must beat the stored
                    // total): each of its kills starts from a best of 1, so the run's first score of 2 writes it
                    File.WriteAllText(Path.Combine(dir, "save.json"), "{\n  \"HighestScoreInt1\": 1\n}\n");
                    best = BestIn(Snapshot(dir));
                }
                var before = Snapshot(dir);
                var (code, _, stderr) = GameProcess.Run(
                    new[] { "--headless", "--input", script, "--data-dir", dir, "--seed", (11 + i).ToString(), "--seconds", "1800" },
                    null, TimeSpan.FromMinutes(4), environment: new Dictionary<string, string> { [KillAt] = $"{file}:{step}:{n}" });
                Assert.True(code == SigkillExit && stderr.Contains($"killed at {file} {step} {n}", StringComparison.Ordinal),
                    $"{what}: the kill point was never reached (exit {code}): {Tail(stderr)}");

                var after = Snapshot(dir);
                foreach (var store in JsonStores) AssertObject(after, store, what);
                if (file != "analytics.jsonl" && n == 1 && step != "renamed")
                    Assert.True(Same(before[file], after[file]), $"{what}: the write that never got renamed changed {file}");
                if (file != "analytics.jsonl" && step == "renamed" && n == 1)
                    Assert.True(after[file] is not null && (file == "gameservices.json" || !Same(before[file], after[file])), $"{what}: the renamed write is not in {file}");
                var stored = BestIn(after);
                Assert.True(stored >= best, $"{what}: the best score went down from {best} to {stored}");
                best = stored;

                best = Relaunch(dir, what, best);
            }
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Plays until a best is stored (a fixed seed and input script reaching game overs), and checks that a normal exit
    /// writes everything handed over: on a disk made slow the run is stopped one frame after its first
    /// game over counted itself into the preferences, so only the wait at exit can get that write down
    /// (a headless run waits for nothing else before a minute of game time).
    /// The slow disk changes no log line and no frame of the trace.
    /// </summary>
    private static int StoreABest(string root, string dir, string script)
    {
        var probe = Path.Combine(root, "probe");
        var fastTrace = Path.Combine(root, "fast.jsonl");
        Directory.CreateDirectory(probe);
        var (probeCode, _, probeErr) = GameProcess.Run(new[] { "--headless", "--input", script, "--seed", "3", "--seconds", "59", "--data-dir", probe, "--trace", fastTrace }, null, TimeSpan.FromMinutes(3));
        Assert.True(probeCode == 0, $"exit {probeCode}: {Tail(probeErr)}");
        var first = FirstGameOverCount(fastTrace);
        Assert.True(first.HasValue, "the scripted flight reached no game over in its first minute");
        var (frame, count) = first!.Value;

        var slowTrace = Path.Combine(root, "slow.jsonl");
        var (code, _, stderr) = GameProcess.Run(new[] { "--headless", "--input", script, "--seed", "3", "--frames", (frame + 1).ToString(), "--data-dir", dir, "--trace", slowTrace }, null, TimeSpan.FromMinutes(3),
            environment: new Dictionary<string, string> { ["CONTRAIL_TEST_SLOW_WRITES"] = "400" });
        Assert.True(code == 0, $"exit {code}: {Tail(stderr)}");
        Assert.Equal(TraceUpTo(fastTrace, frame + 1, probe), TraceUpTo(slowTrace, frame + 1, dir));

        var files = Snapshot(dir);
        foreach (var store in JsonStores) AssertObject(files, store, "first run");
        var best = BestIn(files);
        Assert.True(best > 0, "the first run stored no best score");
        using (var prefs = JsonDocument.Parse(files["prefs.json"]!))
        {
            Assert.Equal(best, prefs.RootElement.GetProperty("HighScore").GetInt32());
            Assert.True(prefs.RootElement.GetProperty("ADSCountVorlund").GetInt32() == count, $"the game over counted in frame {frame} is not in prefs.json after the exit");
        }
        Assert.Contains("\"unlocked\"", System.Text.Encoding.UTF8.GetString(files["gameservices.json"]!), StringComparison.Ordinal);
        AssertJournal(files, "first run");
        return best;
    }

    // "frame line" for every trace line up to a frame, with the data folder's path made neutral
    private static List<string> TraceUpTo(string trace, int lastFrame, string dir)
    {
        var lines = new List<string>();
        foreach (var line in File.ReadLines(trace))
        {
            using var doc = JsonDocument.Parse(line);
            var f = doc.RootElement.GetProperty("frame").GetInt32();
            if (f > lastFrame) break;
            var text = doc.RootElement.GetProperty("line").GetString()!.Replace(dir, "DATA", StringComparison.Ordinal);
            if (text.StartsWith("Stopped after", StringComparison.Ordinal)) continue; // wall time
            lines.Add($"{f} {text}");
        }
        return lines;
    }

    /// <summary>Starts the game once more on the data folder: temporary files go, torn lines go, nothing is damaged.</summary>
    private static int Relaunch(string dir, string what, int best)
    {
        var temps = Directory.GetFiles(dir, "*.tmp");
        var (code, stdout, stderr) = GameProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", dir }, null, TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"{what}, next launch: exit {code}: {Tail(stderr)}");
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        foreach (var temp in temps) Assert.Contains($"Removed {temp}, an unfinished write", stdout + stderr, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(dir, "*.corrupt-*"));
        var files = Snapshot(dir);
        foreach (var store in JsonStores) AssertObject(files, store, what + ", next launch");
        AssertJournal(files, what + ", next launch");
        var stored = BestIn(files);
        Assert.True(stored >= best, $"{what}, next launch: the best score went down from {best} to {stored}");
        return stored;
    }

    /// <summary>
    /// A flight that keeps ending in game overs: Play, then a stick swung to a new place every second
    /// (a fixed sequence) and, twice a second, a click on whatever a run's end or a launch puts up (skip
    /// the continue, close an ad or a prompt, retry, play again once a launch prompt is closed). Clicks
    /// on buttons not showing are refused and change nothing.
    /// </summary>
    private static string WriteFlightScript(string root)
    {
        Directory.CreateDirectory(root);
        var rng = new Random(7);
        var lines = new List<string> { "{\"t\": 1, \"click\": \"Play\"}" };
        var buttons = new[] { "Skip", "AdClose", "RateClose", "PosterBack", "DialogOk", "Retry", "Play" };
        for (var t = 4.0; t < 1800; t += 1.0)
        {
            for (var b = 0; b < buttons.Length; b++)
            {
                lines.Add(FormattableString.Invariant($"{{\"t\": {t + b * 0.08:0.00}, \"click\": \"{buttons[b]}\"}}"));
                lines.Add(FormattableString.Invariant($"{{\"t\": {t + 0.5 + b * 0.08:0.00}, \"click\": \"{buttons[b]}\"}}"));
            }
            lines.Add(FormattableString.Invariant($"{{\"t\": {t + 0.7:0.00}, \"stick\": [{rng.NextDouble() * 2 - 1:0.00}, {rng.NextDouble() * 0.6 - 0.3:0.00}]}}"));
        }
        var path = Path.Combine(root, "flight.jsonl");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// Drops the preferences that remember which achievements were already reported, so the first game
    /// over of the next run reports "First flight" again and the profile is written.
    /// </summary>
    private static void ForgetUnlocks(string dir)
    {
        var path = Path.Combine(dir, "prefs.json");
        var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        foreach (var key in prefs.Select(p => p.Key).Where(k => k.StartsWith("TEST_ACHIEVEMENT_", StringComparison.Ordinal)).ToList()) prefs.Remove(key);
        File.WriteAllText(path, prefs.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    private static (int Frame, int Count)? FirstGameOverCount(string trace)
    {
        const string prefix = "Game overs since the last interstitial: ";
        (int, int)? first = null;
        foreach (var line in File.ReadLines(trace))
        {
            using var doc = JsonDocument.Parse(line);
            var text = doc.RootElement.GetProperty("line").GetString()!;
            if (!text.StartsWith(prefix, StringComparison.Ordinal)) continue;
            // "…: 3, one is due at 2 …": the count goes back to 0 when an interstitial was due
            var parts = text[prefix.Length..].Split(new[] { ", one is due at ", " " }, StringSplitOptions.None);
            var count = int.Parse(parts[0].TrimEnd(','));
            var due = int.Parse(parts[1]);
            var shown = text.Contains("(ad behaviour present)", StringComparison.Ordinal) && count >= due;
            first = (doc.RootElement.GetProperty("frame").GetInt32(), shown ? 0 : count);
            break;
        }
        return first;
    }

    private static Dictionary<string, byte[]?> Snapshot(string dir)
    {
        var files = new Dictionary<string, byte[]?>();
        foreach (var name in JsonStores.Append("analytics.jsonl"))
        {
            var path = Path.Combine(dir, name);
            files[name] = File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        return files;
    }

    private static void AssertObject(Dictionary<string, byte[]?> files, string name, string what)
    {
        var bytes = files[name];
        if (bytes is null) return; // not written yet is fine; half-written never is
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        }
        catch (JsonException ex)
        {
            Assert.Fail($"{what}: {name} does not parse ({ex.Message}): {System.Text.Encoding.UTF8.GetString(bytes)}");
        }
    }

    // every line of the journal is whole JSON after a launch has mended a torn last line
    private static void AssertJournal(Dictionary<string, byte[]?> files, string what)
    {
        var bytes = files["analytics.jsonl"];
        Assert.True(bytes is { Length: > 0 }, $"{what}: analytics.jsonl is missing");
        Assert.Equal((byte)'\n', bytes![^1]);
        foreach (var line in System.Text.Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            Assert.True(doc.RootElement.TryGetProperty("time", out _), $"{what}: {line}");
        }
    }

    private static int BestIn(Dictionary<string, byte[]?> files)
    {
        if (files["save.json"] is not { } bytes) return 0;
        using var doc = JsonDocument.Parse(bytes);
        return doc.RootElement.TryGetProperty("HighestScoreInt1", out var v) ? v.GetInt32() : 0;
    }

    private static bool Same(byte[]? a, byte[]? b) => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);

    private static string Tail(string text) => text.Length <= 600 ? text : text[^600..];
}
