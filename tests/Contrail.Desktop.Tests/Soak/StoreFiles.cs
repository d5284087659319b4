/*
 * Reads the JSON files in a data folder directly from disk, so tests can check them without going
 * through the game's own loading code.
 */
using System.Text.Json;

namespace Contrail.Desktop.Tests.Soak;

/// <summary>Checks on the files the game keeps in its data folder.</summary>
public static class StoreFiles
{
    public static void AssertValid(string dataDir)
    {
        foreach (var name in new[] { "prefs.json", "save.json" })
        {
            var path = Path.Combine(dataDir, name);
            // A missing file passes; an empty or cut-off one makes Parse throw, which fails the
            // test.
            if (!File.Exists(path)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        }
    }

    public static int BestScore(string dataDir)
    {
        var path = Path.Combine(dataDir, "save.json");
        if (!File.Exists(path)) return 0;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // A missing file or property gives 0, but a value that is not a 32-bit integer throws.
        return doc.RootElement.TryGetProperty("HighestScoreInt1", out var v) ? v.GetInt32() : 0;
    }
}
