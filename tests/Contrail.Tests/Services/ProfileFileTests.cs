/*
 * Checks how LocalGameServices opens its saved scores and achievements when the file is sound,
 * damaged, or has a temporary file beside it. Each test prepares ProfilePath in its own temporary
 * folder, calls Open to build a service on it, then compares what the service reports, what now
 * lies in the folder and which lines reached the log. xUnit makes a new instance of the class for
 * each case, so folder and log are not shared between cases.
 */
using System.Diagnostics;
using System.Text;
using Contrail.Engine;
using Contrail.Platform;
using Contrail.Tests.Support;

namespace Contrail.Tests.Services;

/// <summary>gameservices.json is kept like every other store: damage set aside whole, under its own name, with one line.</summary>
public sealed class ProfileFileTests : IDisposable
{
    private const string GoodProfile = "{\"leaderboards\": {\"CONTRAIL_BEST_SCORE\": [{\"score\": 42, \"date\": \"2026-03-14T09:05:00.0000000Z\"}]}, \"achievements\": {\"ONE\": {\"progress\": 100, \"unlocked\": \"2026-03-14T09:05:00.0000000Z\"}}}";

    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    private string ProfilePath => Path.Combine(_folder.Path, LocalGameServices.FileName);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Each call builds a new service with new settings and a new queue, so the file is what links
    /// one Open to the next.
    /// </summary>
    private LocalGameServices Open() => new(new GameSettings(), new MainThreadQueue(), ProfilePath, new FixedClock(new DateTime(2026, 3, 15)));

    public static TheoryData<string, string> Damage => new()
    {
        { "not json", "{\"leaderboards\": {\"CONTRAIL_BEST_SCORE\": [{\"score\": 4" },
        { "a key twice", "{\"leaderboards\": {\"CONTRAIL_BEST_SCORE\": [{\"score\": 42, \"score\": 3, \"date\": \"2026-03-14T09:05:00Z\"}]}}" },
        { "wrong shape", "{\"leaderboards\": {\"CONTRAIL_BEST_SCORE\": [{\"score\": \"many\"}]}}" },
        { "an array", "[42]" },
        { "empty", "" },
        { "a folder", "" },
        { "a named pipe", "" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_profile_is_kept_aside_whole_with_one_line_and_a_fresh_one_starts(string damage, string content)
    {
        // The damage name picks how the path is made; a folder and a pipe carry no text, so their
        // content argument goes unused.
        if (damage == "a folder") Directory.CreateDirectory(ProfilePath);
        else if (damage == "a named pipe") Process.Start("mkfifo", ProfilePath).WaitForExit();
        else File.WriteAllText(ProfilePath, content);

        var profile = Open(); // a named pipe must not hang the start

        Assert.Empty(profile.Best("CONTRAIL_BEST_SCORE", 10));
        // Entries rather than files are listed, because the folder case leaves a directory under
        // the new name.
        var aside = Assert.Single(Directory.GetFileSystemEntries(_folder.Path, LocalGameServices.FileName + ".corrupt-*"));
        // ReadAllText fails on a directory and waits for a writer on a pipe, so the text is
        // compared for plain files alone.
        if (damage is not ("a folder" or "a named pipe")) Assert.Equal(content, File.ReadAllText(aside));
        var line = Assert.Single(_log.Sink.Lines);
        Assert.StartsWith($"Error: {ProfilePath} is damaged (", line);
        Assert.False(File.Exists(ProfilePath) || Directory.Exists(ProfilePath));
    }

    [Fact]
    public void A_second_damaged_profile_does_not_overwrite_the_first_copy()
    {
        File.WriteAllText(ProfilePath, "first damage");
        Open();
        File.WriteAllText(ProfilePath, "second damage");
        Open();

        // Sorted by content, because the order in which a directory lists its files is not
        // guaranteed.
        var copies = Directory.GetFiles(_folder.Path, LocalGameServices.FileName + ".corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first damage", "second damage" }, copies);
    }

    [Fact]
    public void A_profile_saved_with_a_byte_order_mark_is_read()
    {
        File.WriteAllBytes(ProfilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(GoodProfile)]);

        var profile = Open();

        Assert.Equal(42, Assert.Single(profile.Best("CONTRAIL_BEST_SCORE", 10)).Score);
        Assert.True(profile.Achievements()[0].Unlocked);
        Assert.Empty(_log.Sink.Lines);
    }

    [Fact]
    public void A_temporary_file_left_by_a_kill_during_an_unlock_is_removed_and_not_used()
    {
        // The replacement below closes ONE early and hands its unlock date to a new LIKE_A_BOSS
        // entry, so the temporary file is valid JSON with one more unlock. If it were used, the
        // second achievement would come back unlocked.
        File.WriteAllText(ProfilePath, GoodProfile);
        // complete, but never renamed into place: the kill came between the flush and the rename
        File.WriteAllText(ProfilePath + ".tmp", GoodProfile.Replace("\"progress\": 100", "\"progress\": 100}, \"LIKE_A_BOSS\": {\"progress\": 100", StringComparison.Ordinal));

        var profile = Open();

        Assert.False(File.Exists(ProfilePath + ".tmp"));
        Assert.False(profile.Achievements()[1].Unlocked);
        Assert.Equal(42, Assert.Single(profile.Best("CONTRAIL_BEST_SCORE", 10)).Score);
        Assert.Single(_log.Sink.Lines, l => l.StartsWith("Warning: Removed ", StringComparison.Ordinal));
    }
}
