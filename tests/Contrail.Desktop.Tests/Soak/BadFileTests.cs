/*
 * Runs the game headless on a data folder in which one file has been altered, and judges the run
 * by its exit code, its log and the bytes left on disk. `Cases` supplies the rows; for each, the
 * theory writes the contents of `Good`, lets `Damage` replace one file, and starts the game. The
 * bytes `Damage` returns are the reference for what must turn up aside or in place, and null means
 * there are none to compare. `AssertNothingElseLost` then checks the data in the folder against
 * the constants. A second test covers a data folder that can't exist at all.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Contrail.Desktop.Tests.Smoke;

namespace Contrail.Desktop.Tests.Soak;

/// <summary>
/// The real game starts and plays with each damaged file in its data folder; each row checks the one
/// log line that says what happened, where the damaged file went, and that nothing in any other file
/// was lost.
/// </summary>
public class BadFileTests
{
    /// <summary>
    /// These values come back as literals in `AssertNothingElseLost` (1, 50 and a best of at least
    /// 42), so change both together.
    /// </summary>
    private const string Prefs = "{\"joyposition\": 1, \"FCheck\": 50, \"HighScore\": 42}";
    private const string Save = "{\"HighestScoreInt1\": 42}";
    private const string Profile = "{\"leaderboards\": {}, \"achievements\": {\"ONE\": {\"progress\": 100, \"unlocked\": \"2026-01-02T03:04:05.0000000Z\"}}}";
    /// <summary>
    /// Exactly one app is listed, which is what the "installed apps 1" row looks for in the log.
    /// </summary>
    private const string Settings = "{\"installedApps\": [\"com.facebook.katana\"]}";
    /// <summary>
    /// The closing newline makes this a finished record, so the "torn" text added after it stands
    /// alone as an unfinished last line.
    /// </summary>
    private const string Journal = "{\"time\": \"2026-01-02T03:04:05.000+00:00\", \"userProperty\": \"first\", \"value\": \"kept\"}\n";

    /// <summary>What each file holds before the run.</summary>
    private static readonly Dictionary<string, string> Good = new()
    {
        ["prefs.json"] = Prefs,
        ["save.json"] = Save,
        ["gameservices.json"] = Profile,
        ["settings.json"] = Settings,
        ["analytics.jsonl"] = Journal,
    };

    // file, damage, the log line's telling part, and what becomes of the file: "aside" (moved to
    // NAME.corrupt-<time>), "copied" (a copy kept aside, the rest read), "left" (settings: left for the
    // player to mend), "read" (nothing wrong with it)
    public static TheoryData<string, string, string, string> Cases()
    {
        var data = new TheoryData<string, string, string, string>();
        foreach (var store in new[] { "prefs.json", "save.json", "gameservices.json" })
        {
            data.Add(store, "empty", "is damaged (it is empty)", "aside");
            data.Add(store, "truncated", "is damaged (it is not valid JSON)", "aside");
            data.Add(store, "binary", "is damaged (it is not valid JSON)", "aside");
            // The phrase stops before the size limit, so the row holds whatever limit the log
            // names.
            data.Add(store, "huge", "is damaged (it is larger than", "aside");
            data.Add(store, "directory", "is damaged (it is a folder, not a file)", "aside");
            data.Add(store, "fifo", "is damaged (it is a named pipe, not a file)", "aside");
            data.Add(store, "key twice", "is damaged (a key appears twice)", "aside");
            data.Add(store, "not utf-8", "is damaged (it is not UTF-8 text)", "aside");
            // An empty phrase skips the search for a telling line; the run must still log no
            // damage and put nothing aside.
            data.Add(store, "bom", "", "read");
        }
        // Here the JSON parses and only values have the wrong type. The first two stores lose just
        // the bad entry and keep a copy, while the profile is rejected whole.
        data.Add("prefs.json", "wrong types", "skipped \"joyposition\"", "copied");
        data.Add("save.json", "wrong types", "skipped \"HighestScoreInt1\"", "copied");
        data.Add("gameservices.json", "wrong types", "is damaged (it does not hold a profile)", "aside");

        // Settings are never moved aside: each bad row expects the player's own bytes still in
        // place. A repeated key is reported here as invalid JSON, not with a reason of its own as
        // in the stores.
        data.Add("settings.json", "empty", "is not valid JSON", "left");
        data.Add("settings.json", "truncated", "is not valid JSON", "left");
        data.Add("settings.json", "huge", "can't be read (it is larger than", "left");
        data.Add("settings.json", "directory", "can't be read (it is a folder, not a file)", "left");
        data.Add("settings.json", "fifo", "can't be read (it is a named pipe, not a file)", "left");
        data.Add("settings.json", "key twice", "is not valid JSON", "left");
        data.Add("settings.json", "not utf-8", "is not UTF-8 text", "left");
        data.Add("settings.json", "wrong types", "\"installedApps\" must be a list of non-empty strings", "left");
        data.Add("settings.json", "bom", "installed apps 1", "read");

        // The torn journal is mended in place, so its fate is "read" although the log has a line
        // about it.
        data.Add("analytics.jsonl", "torn", "Removed an unfinished last line", "read");
        data.Add("analytics.jsonl", "directory", "is damaged (it is a folder, not a file)", "aside");
        data.Add("analytics.jsonl", "fifo", "is damaged (it is a named pipe, not a file)", "aside");
        return data;
    }

    /// <summary>
    /// Each row gets its own folder, so no file put aside by one run can be counted in another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_plays_and_keeps_everything_else(string file, string damage, string line, string fate)
    {
        var dir = Path.Combine(Path.GetTempPath(), "contrail-bad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // All files start good, so any loss outside the altered one must come from the run.
            foreach (var (name, content) in Good) File.WriteAllText(Path.Combine(dir, name), content);
            var path = Path.Combine(dir, file);
            var damaged = Damage(path, file, damage);

            var (code, _, stderr) = GameProcess.Run(new[] { "--headless", "--autoplay", "--seed", "3", "--seconds", "40", "--data-dir", dir }, null, TimeSpan.FromMinutes(2));
            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.DoesNotContain("Unhandled exception", stderr);

            var log = File.ReadAllLines(Path.Combine(dir, "contrail.log"));
            if (line.Length > 0)
            {
                var told = log.Where(l => l.Contains(line, StringComparison.Ordinal)).ToList();
                // With fate "read" the line need not name the file, since "installed apps 1" is
                // about the content. Otherwise each matching line must, which catches a report
                // about the wrong file.
                Assert.True(told.Count >= 1 && (fate == "read" || told.All(l => l.Contains(file, StringComparison.Ordinal))), $"no line \"{line}\" naming {file}:\n{string.Join("\n", log)}");
            }
            // Lines are counted, not phrases: "is damaged (it is not valid JSON)" matches two of
            // these but counts once.
            var damageLines = log.Where(l => l.Contains("damaged", StringComparison.Ordinal) || l.Contains("can't be", StringComparison.Ordinal) || l.Contains("not valid JSON", StringComparison.Ordinal) || l.Contains("not UTF-8", StringComparison.Ordinal)).ToList();
            // "aside" always expects one line and "left" expects one unless its phrase has "must
            // be", as in the wrong-typed settings, which expect 0. "copied" and "read" also expect
            // 0.
            Assert.True(damageLines.Count == (fate is "aside" or "left" && !line.Contains("must be", StringComparison.Ordinal) ? 1 : 0), $"expected one line about {file}:\n{string.Join("\n", damageLines)}");

            // Looks for entries of any kind, because a folder or a pipe can be moved aside too.
            var aside = Directory.GetFileSystemEntries(dir, file + ".corrupt-*");
            switch (fate)
            {
                case "aside":
                    var kept = Assert.Single(aside);
                    // A folder or pipe has no bytes to compare, and reading a pipe without a
                    // writer would block, so its presence is enough.
                    if (damaged is not null) Assert.Equal(damaged, File.ReadAllBytes(kept));
                    break;
                case "copied":
                    Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
                    break;
                default:
                    Assert.Empty(aside);
                    break;
            }
            if (fate == "left" && damaged is not null) Assert.Equal(damaged, File.ReadAllBytes(path));

            AssertNothingElseLost(dir, file, damage);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// No --data-dir is passed, so the game has to work out its folder from XDG_DATA_HOME, which
    /// points at a plain file.
    /// </summary>
    [Fact]
    public void A_data_folder_that_cannot_be_created_is_one_line_and_the_game_plays_on()
    {
        var root = Path.Combine(Path.GetTempPath(), "contrail-bad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // as root a read-only folder still takes writes; a folder below a file can't exist for anyone
            File.WriteAllText(Path.Combine(root, "blocker"), "not a folder");
            var (code, stdout, stderr) = GameProcess.Run(new[] { "--headless", "--autoplay", "--seed", "3", "--seconds", "40" }, null, TimeSpan.FromMinutes(2),
                environment: new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(root, "blocker"), ["XDG_CACHE_HOME"] = Path.Combine(root, "blocker") });
            Assert.True(code == 0, $"exit {code}: {stderr}");
            // Errors about the two sheets are filtered out, so the single one left must be about
            // the folder.
            var errors = (stdout + stderr).Split('\n').Where(l => l.StartsWith("Error:", StringComparison.Ordinal) && !l.Contains("Marketing sheet", StringComparison.Ordinal) && !l.Contains("Version sheet", StringComparison.Ordinal)).ToList();
            var error = Assert.Single(errors);
            Assert.Contains($"Data folder {Path.Combine(root, "blocker", "contrail")} can't be created (a file stands where one of its parent folders should be); nothing is saved this session.", error);
            // 40 seconds at 30 frames a second give 1200, so the run went its full length without
            // saving.
            Assert.Contains("Stopped after 1200 frames", stdout + stderr);
            Assert.Equal(new[] { Path.Combine(root, "blocker") }, Directory.GetFileSystemEntries(root));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static void AssertNothingElseLost(string dir, string file, string damage)
    {
        // Parsed even when prefs.json was the altered file, so the run must leave a whole one
        // behind. Parsing from bytes rejects a byte order mark, so the "bom" row passes only if
        // the file was rewritten without it.
        using (var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "prefs.json"))))
        {
            if (file != "prefs.json" || damage is "bom") Assert.Equal(1, prefs.RootElement.GetProperty("joyposition").GetInt32());
            // Only the mistyped entry may go: "joyposition" was true and is skipped, while its
            // neighbour "FCheck" keeps 50.
            if (file == "prefs.json" && damage == "wrong types") Assert.Equal(50, prefs.RootElement.GetProperty("FCheck").GetInt32());
        }
        // At least 42 rather than exactly 42, because autoplay may set a new best.
        if (file != "save.json" || damage is "bom") Assert.True(StoreFiles.BestScore(dir) >= 42, "the best score was lost");
        if (file != "gameservices.json" || damage is "bom")
            Assert.Contains("\"unlocked\": \"2026-01-02T03:04:05.0000000Z\"", File.ReadAllText(Path.Combine(dir, "gameservices.json")), StringComparison.Ordinal);
        var journal = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
        if (file != "analytics.jsonl" || damage == "torn") Assert.Equal(Journal.TrimEnd('\n'), journal[0]);
        // A new record appended straight after a torn tail would make one unreadable line, so
        // parsing each line shows the tail was cut first.
        foreach (var l in journal)
        {
            using var _ = JsonDocument.Parse(l);
        }
        if (file != "settings.json") Assert.Equal(Settings, File.ReadAllText(Path.Combine(dir, "settings.json")));
        StoreFiles.AssertValid(dir);
    }

    /// <summary>Damages the file; returns the bytes now in its place (null when it is not a regular file).</summary>
    private static byte[]? Damage(string path, string file, string damage)
    {
        var good = Good[file];
        // Worked out before the file is touched. "truncated" keeps the first half: the 24
        // characters of `Save` become the 12 of {"HighestSco. "huge" holds 3 << 20 = 3,145,728
        // letters in otherwise valid JSON, and "not utf-8" is spoiled only by 0xFF and 0xFE, which
        // UTF-8 never uses, so each fails for its own reason alone.
        byte[]? bytes = damage switch
        {
            "empty" => [],
            "truncated" => Encoding.UTF8.GetBytes(good[..(good.Length / 2)]),
            "binary" => [0x89, 0x50, 0x4E, 0x47, 0, 1, 2, 3],
            "huge" => Encoding.UTF8.GetBytes("{\"x\": \"" + new string('a', 3 << 20) + "\"}"),
            "key twice" => Encoding.UTF8.GetBytes(file switch
            {
                "prefs.json" => "{\"joyposition\": 1, \"FCheck\": 50, \"HighScore\": 42, \"joyposition\": 0}",
                "save.json" => "{\"HighestScoreInt1\": 26, \"HighestScoreInt1\": 3}",
                "gameservices.json" => Profile[..^1] + ", \"achievements\": {}}",
                _ => "{\"installedApps\": [\"com.facebook.katana\"], \"installedApps\": []}",
            }),
            "bom" => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(good)],
            "not utf-8" => [.. Encoding.UTF8.GetBytes("{\"storePageUrl\": \"x"), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes("\", \"joyposition\": 1}")],
            "wrong types" => Encoding.UTF8.GetBytes(file switch
            {
                "prefs.json" => "{\"joyposition\": true, \"FCheck\": 50, \"HighScore\": [42]}",
                "save.json" => "{\"HighestScoreInt1\": \"42\"}",
                "gameservices.json" => "{\"leaderboards\": [1, 2], \"achievements\": {\"ONE\": {\"progress\": \"all\"}}}",
                _ => "{\"installedApps\": \"com.facebook.katana\"}",
            }),
            "torn" => Encoding.UTF8.GetBytes(good + "{\"time\": \"2026-01-02T03:04:06"),
            _ => null,
        };
        // The good file has to go first, since neither a folder nor a pipe can be created over it.
        File.Delete(path);
        switch (damage)
        {
            case "directory":
                Directory.CreateDirectory(path);
                // Something inside makes the folder non-empty, so it can't be dealt with by a
                // plain delete of an empty one.
                File.WriteAllText(Path.Combine(path, "inside.txt"), "a folder where a file should be");
                break;
            case "fifo":
                // Waits so that the pipe exists before the game starts.
                Process.Start("mkfifo", path).WaitForExit();
                break;
            default:
                // `bytes` is null just for the two kinds handled above; a misspelt damage name
                // would also arrive here as null and throw.
                File.WriteAllBytes(path, bytes!);
                break;
        }
        return bytes;
    }
}
