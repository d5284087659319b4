/*
 * Drives sign-in, leaderboards and achievements through JHighScore on the local game services,
 * with a recording view in place of the screens. World builds all three, and running the host for
 * about 4.5 seconds gets the player signed in. A second World given the same preferences or the
 * same data folder plays the next launch on that device. The preferences hold the keys of
 * achievements already submitted, while the folder holds the profile with its scores and unlocks.
 */
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Tests.Services;

public class GameServicesTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, which is why each test wraps it in a
    /// using block after taking the tuple apart.
    /// </summary>
    private static (ServicesWorld, JHighScore, RecordingGameServicesView) World(GameSettings? settings = null, PreferenceStore? prefs = null, string? dataDir = null)
    {
        var world = new ServicesWorld(settings, prefs: prefs, dataDir: dataDir);
        var view = new RecordingGameServicesView();
        world.GameServices.AttachView(view);
        JHighScore js;
        using (world.Runtime.BeginBuild())
        {
            js = new GameObject("GameServices").AddComponent<JHighScore>();
            js.LEADERBOARD_ID = world.Settings.LeaderboardId;
        }
        return (world, js, view);
    }

    /// <summary>
    /// Sign-in begins at three seconds and needs about one more, so the player is still out at 2.9
    /// and in at 2.9 + 1.3 = 4.2.
    /// </summary>
    [Fact]
    public void Sign_in_starts_three_seconds_after_launch_and_the_leaderboard_waits_for_it()
    {
        var (world, js, view) = World();
        using (world)
        {
            PlayerPrefs.SetInt("HighScore", 37);
            world.Host.RunSeconds(2.9f);
            Assert.False(world.GameServices.IsActive);
            js.showLeaderBoard(); // signed out: starts another sign-in, opens nothing
            Assert.Empty(view.Shown);
            world.Host.RunSeconds(1.3f);
            Assert.True(world.GameServices.IsAuthenticated);
            Assert.True(world.Logged("Player Connected"));

            js.showLeaderBoard();
            world.Host.RunFrames(1);
            Assert.Equal(new[] { "leaderboard" }, view.Shown);
            // Nobody posted this score: opening the leaderboard reports the HighScore preference
            // first, and the view then shows it.
            Assert.Equal(37, view.PlayerBest);
            Assert.Equal(world.Clock.Now, view.Best[0].Date);
        }
    }

    [Fact]
    public void A_failed_sign_in_is_logged_and_screens_stay_closed()
    {
        var (world, js, view) = World(new GameSettings { SignInFails = true });
        using (world)
        {
            world.Host.RunSeconds(4.5f);
            Assert.True(world.Logged("Player Not Connected"));
            js.ShowAchievements();
            js.ShowScores();
            Assert.Empty(view.Shown);
        }
    }

    [Fact]
    public void Each_achievement_unlocks_once_per_device()
    {
        var prefs = PreferenceStore.InMemory();
        var (world, js, view) = World(prefs: prefs);
        using (world)
        {
            world.Host.RunSeconds(4.5f);
            js.SubmitAchievements(2);
            js.SubmitAchievements(2);
            // The numbers run from 1 to 5, so 0 and 6 match no achievement and unlock nothing.
            js.SubmitAchievements(0);
            js.SubmitAchievements(6);
            world.Host.RunFrames(1);
            Assert.Equal("LIKE_A_BOSS", PlayerPrefs.GetString("TEST_ACHIEVEMENT_2_ID"));
            Assert.Equal(new[] { "LIKE_A_BOSS" }, world.GameServices.Achievements().Where(a => a.Unlocked).Select(a => a.Id));
            js.ShowAchievements();
            Assert.Equal(5, view.Achievements.Count);
            // Numbers start at 1 and the list at 0, so achievement 2 is at index 1.
            Assert.True(view.Achievements[1].Unlocked);
            Assert.Equal(world.Clock.Now, view.Achievements[1].UnlockedOn);
        }

        // the next launch on this device: signed out at first, so a real unlock would fail; it is not even tried
        var (again, js2, _) = World(prefs: prefs);
        // Only the preferences are shared, so this profile starts with everything locked. The
        // second submit comes after sign-in and would unlock the achievement if it were tried;
        // that it stays locked shows the stored key stopped it.
        using (again)
        {
            js2.SubmitAchievements(2);
            again.Host.RunSeconds(4.5f);
            js2.SubmitAchievements(2);
            Assert.DoesNotContain(again.GameServices.Achievements(), a => a.Unlocked);
        }
    }

    /// <summary>
    /// The first submit stores the key and is then refused for want of a sign-in. The second one,
    /// now signed in, finds the key and does not ask again, so the achievement stays locked.
    /// </summary>
    [Fact]
    public void An_unlock_that_fails_is_not_retried_because_the_key_is_written_first()
    {
        var (world, js, _) = World();
        using (world)
        {
            js.SubmitAchievements(1); // before the sign-in: the platform refuses
            world.Host.RunSeconds(4.5f);
            js.SubmitAchievements(1);
            Assert.Equal("ONE", PlayerPrefs.GetString("TEST_ACHIEVEMENT_1_ID"));
            Assert.False(world.GameServices.Achievements()[0].Unlocked);
        }
    }

    /// <summary>
    /// PostScore also replaces LEADERBOARD_ID, so the best score reported on opening goes to WEEKLY
    /// as well. That board ends with 30 and 12, and the one from the settings stays empty.
    /// </summary>
    [Fact]
    public void PostScore_moves_the_leaderboard_for_later_reports()
    {
        var (world, js, view) = World();
        using (world)
        {
            world.Host.RunSeconds(4.5f);
            js.PostScore("WEEKLY", "ignored", 12);
            PlayerPrefs.SetInt("HighScore", 30);
            js.showLeaderBoard();
            Assert.Equal("WEEKLY", js.LEADERBOARD_ID);
            Assert.Equal(new long[] { 30, 12 }, world.GameServices.Best("WEEKLY", 10).Select(e => e.Score));
            Assert.Empty(world.GameServices.Best(world.Settings.LeaderboardId, 10));
            Assert.Equal(30, view.PlayerBest);
        }
    }

    [Fact]
    public void The_profile_keeps_scores_with_dates_and_achievements_across_launches()
    {
        using var folder = new Support.TempFolder();
        var (world, js, _) = World(dataDir: folder.Path);
        using (world)
        {
            world.Host.RunSeconds(4.5f);
            // Posts 10, 20 and so on up to 120, twelve scores in all. The leaderboard shows the
            // best ten, so 20 and 10 are missing from the list below.
            for (var i = 1; i <= 12; i++) js.PostScore(world.Settings.LeaderboardId, "", i * 10);
            js.SubmitAchievements(5);
        }
        var (next, _, view) = World(dataDir: folder.Path);
        using (next)
        {
            // Signs in directly instead of waiting for the component's three seconds, so 1.2
            // seconds is enough.
            next.GameServices.Authenticate(_ => { });
            next.Host.RunSeconds(1.2f);
            next.GameServices.ShowLeaderboardUI();
            Assert.Equal(new long[] { 120, 110, 100, 90, 80, 70, 60, 50, 40, 30 }, view.Best.Select(e => e.Score));
            Assert.Equal(120, view.PlayerBest);
            // Both worlds start their clocks at the same time, so the date read back from the file
            // equals this one's Now.
            Assert.Equal(next.Clock.Now, view.Best[0].Date);
            Assert.True(next.GameServices.Achievements()[4].Unlocked);
        }
    }

    /// <summary>
    /// Every opening reports the best score again. A score already on the board adds no row and
    /// keeps its first date, here the first of three days.
    /// </summary>
    [Fact]
    public void Reopening_the_leaderboard_keeps_the_best_once_with_its_first_date()
    {
        var (world, js, view) = World();
        var first = world.Clock.Now;
        using (world)
        {
            world.Host.RunSeconds(4.5f);
            PlayerPrefs.SetInt("HighScore", 37);
            for (var day = 0; day < 3; day++)
            {
                world.Clock.Now = first.AddDays(day);
                js.showLeaderBoard();
            }
            Assert.Equal(new[] { new LeaderboardEntry(37, first) }, view.Best);

            world.Clock.Now = first.AddDays(5);
            PlayerPrefs.SetInt("HighScore", 41);
            js.showLeaderBoard();
            // The same holds for a score that is no longer the best: 37 is posted again five days
            // on and its row does not change.
            js.PostScore(world.Settings.LeaderboardId, "", 37);
            Assert.Equal(new[] { new LeaderboardEntry(41, first.AddDays(5)), new LeaderboardEntry(37, first) }, world.GameServices.Best(world.Settings.LeaderboardId, 10));
        }
    }

    [Fact]
    public void Copies_of_a_score_in_an_older_profile_load_as_one_row_with_the_earliest_date()
    {
        using var folder = new Support.TempFolder();
        // The three copies of 37 are out of date order, with the earliest, the 14th, in the
        // middle, so neither the first nor the last copy read gives the right answer. The 12 has
        // no copy and must stay as it is.
        File.WriteAllText(Path.Combine(folder.Path, LocalGameServices.FileName), """
            { "leaderboards": { "CONTRAIL_BEST_SCORE": [
                { "score": 37, "date": "2026-03-16T10:00:00" },
                { "score": 12, "date": "2026-03-01T10:00:00" },
                { "score": 37, "date": "2026-03-14T10:00:00" },
                { "score": 37, "date": "2026-03-15T10:00:00" } ] },
              "achievements": {} }
            """);
        var (world, _, _) = World(dataDir: folder.Path);
        using (world)
        {
            Assert.Equal(new[] { new LeaderboardEntry(37, new DateTime(2026, 3, 14, 10, 0, 0)), new LeaderboardEntry(12, new DateTime(2026, 3, 1, 10, 0, 0)) },
                world.GameServices.Best("CONTRAIL_BEST_SCORE", 10));
        }
    }

    /// <summary>
    /// Follows the tracker through its triggers: 50 points for achievement 2, a helicopter downed
    /// by a missile for 4, a finished run for 1 and ten of them for 5. Achievement 3 stays locked
    /// all the way.
    /// </summary>
    [Fact]
    public void The_tracker_unlocks_first_run_scores_helicopter_and_ten_runs()
    {
        var (world, js, _) = World();
        using (world)
        {
            AchievementTracker tracker;
            ScoreManager score;
            using (world.Runtime.BeginBuild())
            {
                tracker = new GameObject("Achievements").AddComponent<AchievementTracker>();
                tracker.highScore = js;
                score = new GameObject("Score").AddComponent<ScoreManager>();
                ScoreManager.instance = score;
            }
            world.Host.RunSeconds(4.5f);
            // One point under the limit, to show that 50 itself is the first score that counts.
            score.currentScore = 49;
            world.Host.RunFrames(1);
            Assert.False(PlayerPrefs.HasKey("TEST_ACHIEVEMENT_2_ID"));
            score.currentScore = 50;
            ScoreManager.bonusScore = 1; // a near pass of a fast missile: a bonus, but no helicopter
            world.Host.RunFrames(1);
            Assert.True(PlayerPrefs.HasKey("TEST_ACHIEVEMENT_2_ID"));
            Assert.False(PlayerPrefs.HasKey("TEST_ACHIEVEMENT_4_ID"));
            Assert.False(PlayerPrefs.HasKey("TEST_ACHIEVEMENT_3_ID"));
            // The tracker goes by this counter, not by the bonus score set above.
            DownedHelicopters.byMissile++;
            world.Host.RunFrames(1);
            Assert.True(PlayerPrefs.HasKey("TEST_ACHIEVEMENT_4_ID"));

            for (var run = 1; run <= 10; run++)
            {
                // A new parachute object is what marks a run as over.
                GamePlay.sParachute = new GameObject("Parachute");
                // The parachute stays for two frames and must be counted once, so the stored
                // number of runs equals the loop's.
                world.Host.RunFrames(2);
                Assert.Equal(run, PlayerPrefs.GetInt(AchievementTracker.RunsKey));
                Assert.True(PlayerPrefs.HasKey("TEST_ACHIEVEMENT_1_ID"));
                Assert.Equal(run >= 10, PlayerPrefs.HasKey("TEST_ACHIEVEMENT_5_ID"));
                // The parachute has to be gone for a frame before the next one can count as a new
                // run.
                EngineObject.Destroy(GamePlay.sParachute);
                world.Host.RunFrames(1);
            }
            Assert.Equal(new[] { true, true, false, true, true }, world.GameServices.Achievements().Select(a => a.Unlocked));
        }
    }
}
