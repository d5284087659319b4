using System.Diagnostics;
using System.Text.Json;
using Contrail.Desktop.Tests.Smoke;

namespace Contrail.Desktop.Tests.Soak;

/// <summary>
/// Kills the real game with SIGKILL at random moments while the autopilot plays, and checks that the
/// stores survive every time: both files parse and the stored best score never goes down.
/// </summary>
public class CrashTests
{
    [Fact]
    public void Stores_survive_being_killed_at_any_moment()
    {
        var dir = Path.Combine(Path.GetTempPath(), "contrail-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var rng = new Random(20261223);
        var best = 0;
        try
        {
            for (var i = 0; i < 20; i++)
            {
                using var p = GameProcess.Start(new[] { "--headless", "--autoplay", "--skip-intro", "--data-dir", dir, "--seed", (i + 1).ToString(), "--seconds", "3600" }, display: null);
                p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                p.StandardError.BaseStream.CopyToAsync(Stream.Null);
                Thread.Sleep(rng.Next(400, 2500));
                p.Kill(entireProcessTree: true); // SIGKILL: no chance to flush anything
                p.WaitForExit();

                var prefs = ReadObject(Path.Combine(dir, "prefs.json"));
                var save = ReadObject(Path.Combine(dir, "save.json"));
                Assert.False(Directory.EnumerateFiles(dir, "*.corrupt-*").Any(), $"run {i}: a store was found damaged");
                var stored = save is { } s && s.TryGetProperty("HighestScoreInt1", out var v) ? v.GetInt32() : 0;
                Assert.True(stored >= best, $"run {i}: best score went down from {best} to {stored}");
                best = stored;
                _ = prefs;
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static JsonElement? ReadObject(string path)
    {
        if (!File.Exists(path)) return null; // not written yet is fine; half-written never is
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        return doc.RootElement.Clone();
    }
}
