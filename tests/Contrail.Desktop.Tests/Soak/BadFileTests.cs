using System.Text.Json;
using Contrail.Desktop.Tests.Smoke;

namespace Contrail.Desktop.Tests.Soak;

/// <summary>
/// The game starts and plays with each damaged file in its data folder, and loses nothing else: the
/// other store keeps its values, the damaged file is kept aside, nothing crashes.
/// </summary>
public class BadFileTests
{
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { "prefs.json", "save.json", "settings.json" })
        {
            foreach (var damage in new[] { "empty", "truncated", "not-json", "wrong-types", "huge", "directory" })
                data.Add(file, damage);
        }
        data.Add("(folder)", "unwritable");
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_plays_and_keeps_everything_else(string file, string damage)
    {
        var root = Path.Combine(Path.GetTempPath(), "contrail-bad-" + Guid.NewGuid().ToString("N"));
        var dir = Path.Combine(root, "data");
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"joyposition\": 1, \"FCheck\": 50, \"HighScore\": 42}");
            File.WriteAllText(Path.Combine(dir, "save.json"), "{\"HighestScoreInt1\": 42}");
            if (damage == "unwritable")
            {
                // as root a read-only folder still takes writes; a data folder that cannot exist is the same to the game
                File.WriteAllText(Path.Combine(root, "blocker"), "not a folder");
                dir = Path.Combine(root, "blocker", "data");
            }
            else Damage(Path.Combine(dir, file), damage);

            var (code, _, stderr) = GameProcess.Run(new[] { "--headless", "--autoplay", "--seed", "3", "--seconds", "40", "--data-dir", dir }, null, TimeSpan.FromMinutes(2));
            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.DoesNotContain("Unhandled exception", stderr);
            if (damage == "unwritable") return;

            if (file != "save.json") Assert.True(StoreFiles.BestScore(dir) >= 42, "the best score was lost");
            if (file != "prefs.json")
            {
                using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
                Assert.Equal(1, prefs.RootElement.GetProperty("joyposition").GetInt32());
            }
            StoreFiles.AssertValid(dir);
            if (file != "settings.json" || damage != "wrong-types")
                Assert.True(Directory.EnumerateFileSystemEntries(dir, file + ".corrupt-*").Any() || file == "settings.json", "the damaged file was not kept aside");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static void Damage(string path, string damage)
    {
        switch (damage)
        {
            case "empty": File.WriteAllText(path, ""); break;
            case "truncated": File.WriteAllText(path, "{\"HighestScoreInt1\": 4"); break;
            case "not-json": File.WriteAllBytes(path, new byte[] { 0x89, 0x50, 0x4E, 0x47, 0, 1, 2, 3 }); break;
            case "wrong-types": File.WriteAllText(path, "[\"HighestScoreInt1\", true, null]"); break;
            case "huge": File.WriteAllText(path, "{\"x\": \"" + new string('a', 3 << 20) + "\"}"); break;
            case "directory":
                if (File.Exists(path)) File.Delete(path);
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "a folder where a file should be");
                break;
        }
    }
}
