/*
 * Checks how SettingsFile turns JSON into GameSettings: creating a missing file, falling back to
 * defaults, and reporting trouble in the log. Most tests write a file into a temporary folder,
 * call Load and compare the settings and the captured lines; one calls Parse directly on text. Two
 * levels of failure are kept apart: a file that cannot be read as a whole gives all defaults and
 * one error, while a single bad value is replaced alone. The ad key must stay out of the log in
 * both the failing and the normal path.
 */
using System.Text.Json;
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Tests.Services;

public class SettingsTests
{
    [Fact]
    public void First_launch_writes_every_default_and_reads_them_back()
    {
        using var folder = new Support.TempFolder();
        using var log = new Support.LogCapture();
        var path = Path.Combine(folder.Path, SettingsFile.FileName);
        var first = SettingsFile.Load(path, createIfMissing: true);
        // The raw file is parsed apart from the loader, so a setting missing from the written text
        // cannot be hidden by its default on reading.
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var name in new[] { "marketingSheetUrl", "versionSheetUrl", "storePageUrl", "developerPageUrl", "leaderboardId", "adAppKey", "installedApps" })
            Assert.True(doc.RootElement.TryGetProperty(name, out _), name);
        var again = SettingsFile.Load(path, createIfMissing: true);
        // Comparing the serialized text covers each setting that is written, without naming them
        // one by one.
        Assert.Equal(SettingsFile.Serialize(first), SettingsFile.Serialize(again));
        Assert.Equal("", again.MarketingSheetUrl);
        Assert.Empty(again.InstalledApps);
        Assert.DoesNotContain(log.Sink.Lines, l => l.Contains(first.AdAppKey, StringComparison.Ordinal));
    }

    [Fact]
    public void A_malformed_file_is_one_log_line_and_the_defaults_and_stays_as_it_was()
    {
        using var folder = new Support.TempFolder();
        using var log = new Support.LogCapture();
        var path = Path.Combine(folder.Path, SettingsFile.FileName);
        File.WriteAllText(path, "{ \"storePageUrl\": \"https://x\",\n  \"adAppKey\": \"SECRET-KEY\"\n  \"installedApps\": [ }");
        var s = SettingsFile.Load(path, createIfMissing: true);
        Assert.Equal(new GameSettings().StorePageUrl, s.StorePageUrl);
        var error = Assert.Single(log.Sink.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal));
        Assert.Contains("is not valid JSON (line 3)", error);
        Assert.Contains("using the defaults", error);
        Assert.DoesNotContain("SECRET-KEY", string.Join("\n", log.Sink.Lines));
        // The broken text must still be there, since a rewrite with defaults would lose the user's
        // edits even though createIfMissing is true.
        Assert.Contains("[ }", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("byte-order mark", "yes")]
    [InlineData("a setting twice", "")]
    [InlineData("named pipe", "")]
    [InlineData("not UTF-8", "")]
    public void A_settings_file_is_read_whole_or_reported_in_one_line(string shape, string read)
    {
        using var folder = new Support.TempFolder();
        using var log = new Support.LogCapture();
        var path = Path.Combine(folder.Path, SettingsFile.FileName);
        const string body = "{ \"storePageUrl\": \"https://store.example/x\", \"signInFails\": true }";
        // The body has a single closing brace, so the replacement appends a second storePageUrl to
        // the same object. The bytes 0xFF and 0xFE can never occur in UTF-8, which makes that file
        // unreadable as text although its JSON frame is intact.
        switch (shape)
        {
            case "byte-order mark": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(body)]); break;
            case "a setting twice": File.WriteAllText(path, body.Replace("}", ", \"storePageUrl\": \"https://elsewhere.example\" }", StringComparison.Ordinal)); break;
            case "not UTF-8": File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.GetBytes("{ \"storePageUrl\": \""), 0xFF, 0xFE, .. System.Text.Encoding.UTF8.GetBytes("\" }")]); break;
            default: System.Diagnostics.Process.Start("mkfifo", path).WaitForExit(); break; // must not hang the start
        }

        var s = SettingsFile.Load(path, createIfMissing: true);

        var errors = log.Sink.Lines.Where(l => l.StartsWith("Error:", StringComparison.Ordinal)).ToList();
        if (read == "yes")
        {
            Assert.Equal(("https://store.example/x", true), (s.StorePageUrl, s.SignInFails));
            Assert.Empty(errors);
        }
        else
        {
            // The default address shows that neither of the two duplicate values was taken.
            Assert.Equal(new GameSettings().StorePageUrl, s.StorePageUrl);
            Assert.Contains("using the defaults", Assert.Single(errors));
        }
    }

    [Fact]
    public void A_value_of_the_wrong_kind_falls_back_alone()
    {
        using var log = new Support.LogCapture();
        // Three of the five values are bad: a string where a list belongs, an unknown mode, and
        // 1000 seconds, which becomes 120. Each gives one error line, while "failing" is accepted
        // in lower case and the store address is kept.
        var s = SettingsFile.Parse("""{ "storePageUrl": "https://store.example/x", "installedApps": "com.facebook.katana", "adRewarded": "failing", "adInterstitial": "sometimes", "rewardedVideoSeconds": 1000 }""");
        Assert.Equal("https://store.example/x", s.StorePageUrl);
        Assert.Empty(s.InstalledApps);
        Assert.Equal(AdFormatMode.Failing, s.AdRewarded);
        Assert.Equal(AdFormatMode.Available, s.AdInterstitial);
        Assert.Equal(120f, s.RewardedVideoSeconds);
        Assert.Equal(3, log.Sink.Lines.Count(l => l.StartsWith("Error: Settings", StringComparison.Ordinal)));
        Assert.Contains(log.Sink.Lines, l => l.Contains("\"installedApps\" must be a list of non-empty strings"));
    }

    [Fact]
    public void A_settings_file_named_on_the_command_line_is_not_created()
    {
        using var folder = new Support.TempFolder();
        using var log = new Support.LogCapture();
        var path = Path.Combine(folder.Path, "mine.json");
        // With createIfMissing false the loader reports the absent file and returns defaults, so a
        // mistyped path does not leave a new file behind.
        var s = SettingsFile.Load(path, createIfMissing: false);
        Assert.False(File.Exists(path));
        Assert.Equal(new GameSettings().LeaderboardId, s.LeaderboardId);
        Assert.Contains(log.Sink.Lines, l => l.Contains("does not exist; using the defaults"));
    }

    [Fact]
    public void The_ad_key_never_reaches_the_log()
    {
        using var folder = new Support.TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, SettingsFile.FileName), """{ "adAppKey": "k-7f3a9c-SECRET", "marketingSheetUrl": "https://s.example/m" }""");
        using var world = new ServicesWorld();
        // Loads the real settings file from the folder; Offline also replaces the reachable
        // network that the world had set, as the last assert shows.
        var services = PlatformServices.CreateLocal(world.Runtime, new LocalServiceOptions { DataDir = folder.Path, CacheDir = Path.Combine(folder.Path, "cache"), Offline = true });
        Assert.Equal("k-7f3a9c-SECRET", services.Settings.AdAppKey);
        // Replaces the world's doubles before the script is added, so the script runs with the
        // services that hold the key.
        PlatformServices.Current = services;
        world.Add<GoogleMobileAdsDemoScript>("Ads");
        world.Host.RunSeconds(2f);
        // Proves that loading did write its settings line, without which the check for the key
        // would pass on an empty log.
        Assert.Contains(world.Log.Sink.Lines, l => l.Contains("Settings from"));
        Assert.DoesNotContain(world.Log.Sink.Lines, l => l.Contains("SECRET", StringComparison.Ordinal));
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
    }
}
