/*
 * Checks how a finished run turns into scores on screen, in PlayerPrefs under "HighScore" and in
 * the save file under "HighestScoreInt1". GameOverScoreUpdate is called directly for the
 * arithmetic, while the badge and tally tests hit the aircraft and let the game-over panel play
 * out over time. The run score is compared with the old best, but its sum with the bonus is what
 * gets stored. A last test covers how points are earned at a score trigger.
 */
using Contrail.Engine;
using Contrail.Tests.Support;

namespace Contrail.Tests.Run;

public sealed class BestScoreTests
{
    /// <summary>
    /// Keeps the scores handed to PostScore and still runs the base method, so the normal posting
    /// goes on as well.
    /// </summary>
    private sealed class RecordingHighScores : HighScoreManager
    {
        public List<int> Posted { get; } = new();

        public override void PostScore(int score)
        {
            Posted.Add(score);
            base.PostScore(score);
        }
    }

    /// <summary>
    /// Points the score manager at a new object carrying the recorder, so it must be called before
    /// the score update whose posts it should catch.
    /// </summary>
    private static RecordingHighScores Recorder(RunFixture f)
    {
        var go = new GameObject("Recorder");
        f.Score.highscoremanager = go;
        return go.AddComponent<RecordingHighScores>();
    }

    [Theory]
    // best (-1: no save-file entry yet), run score, bonus -> total, best afterwards, new best
    [InlineData(10, 11, 5, 16, 16, true)]  // the run score beats the best; the total becomes the best
    [InlineData(10, 10, 5, 15, 10, false)] // equal is no new best, whatever the bonus
    [InlineData(10, 8, 5, 13, 10, false)]
    [InlineData(-1, 0, 3, 3, 0, false)]    // first launch: a score of 0 stores nothing
    [InlineData(-1, 1, 2, 3, 3, true)]
    public void The_run_score_alone_decides_a_new_best_and_the_total_is_stored(int best, int run, int bonus, int total, int bestAfter, bool newBest)
    {
        using var f = RunFixture.Build();
        if (best >= 0) f.Saves.SaveInt("HighestScoreInt1", best);
        f.Host.Step();
        // One frame has copied the saved best to the preferences; a missing entry (-1) reads as 0.
        Assert.Equal(Math.Max(best, 0), PlayerPrefs.GetInt("HighScore"));
        var recorder = Recorder(f);
        f.Score.currentScore = run;
        ScoreManager.bonusScore = bonus;
        using var log = new LogCapture();

        f.Score.GameOverScoreUpdate();

        Assert.Equal(total, f.Score.totalscore);
        Assert.Equal(bestAfter, f.Score.HighestScoreInt);
        Assert.Equal(newBest, f.Score.highest);
        Assert.Equal(bestAfter, PlayerPrefs.GetInt("HighScore"));
        // A save entry exists if one was seeded or a new best was made: best -1 with run 0 and
        // bonus 3 totals 3 and still writes none.
        Assert.Equal(best >= 0 || newBest, f.Saves.Exists("HighestScoreInt1"));
        if (f.Saves.Exists("HighestScoreInt1")) Assert.Equal(bestAfter, f.Saves.LoadInt("HighestScoreInt1"));
        // The posted score is the run score without the bonus: run 11 with bonus 5 stores 16 but
        // posts 11.
        Assert.Equal(newBest ? new[] { run } : Array.Empty<int>(), recorder.Posted);
        Assert.Equal(newBest ? 1 : 0, log.Count("submitted"));
        Assert.Equal(run.ToString(), f.Score.gameOverCurrentScoreString!.Value);
        Assert.Equal(bonus.ToString(), f.Score.gameOverBonuscoreString!.Value);
    }

    [Theory]
    [InlineData(11, true)]
    [InlineData(10, false)]
    public void The_new_best_badge_shows_with_the_second_tally_only_for_a_new_best(int run, bool badge)
    {
        using var f = RunFixture.Build();
        f.Saves.SaveInt("HighestScoreInt1", 10);
        f.StartPlay();
        f.Score.currentScore = run;
        ScoreManager.bonusScore = 5;
        // With IsRewarded false the hit skips the continue offer and goes straight to the game
        // over.
        f.Aircraft!.IsRewarded = false;
        f.Touch();
        f.Host.Step();
        var t = f.Now;
        f.RunUntilTime(t + 4.0);
        Assert.False(f.Score.highscoreimage!.Enabled);
        f.RunUntilTime(t + 5.0);
        Assert.Equal(badge, f.Score.highscoreimage.Enabled);
        f.Run.ReStart();
        Assert.False(f.Score.highscoreimage.Enabled);
        Assert.False(f.Score.highest);
    }

    [Fact]
    public void The_tallies_run_through_the_fillers_before_the_totals_and_the_idle_panel_writes_nothing_to_disk()
    {
        using var folder = new TempFolder();
        using var f = RunFixture.Build(new RunFixture.Options { DataDir = folder.Path });
        f.Saves.SaveInt("HighestScoreInt1", 1);
        f.StartPlay();
        f.Score.currentScore = 2;
        ScoreManager.bonusScore = 1;
        f.Aircraft!.IsRewarded = false;
        f.Touch();
        f.Host.Step();

        var totals = new List<string>();
        var bests = new List<string>();
        for (var i = 0; i < 240; i++)
        {
            f.Host.Step();
            var total = f.Score.totalscore_txt!.Value;
            // A text is recorded only when it differs from the last one and its tally flag is set,
            // so repeated frames leave one entry.
            if (f.Score.stop && (totals.Count == 0 || totals[^1] != total)) totals.Add(total);
            var best = f.Score.HighestScoreString!.Value;
            if (f.Score.stopover && (bests.Count == 0 || bests[^1] != best)) bests.Add(best);
        }
        var fillers = Enumerable.Range(0, 15).Select(i => i.ToString()).ToList();
        // SkipWhile drops the text shown before a tally starts, empty for the total and the old
        // best "1" for the other; the filler "1" survives because skipping ends at "0".
        Assert.Equal(fillers.Append("3"), totals.SkipWhile(s => s == ""));
        Assert.Equal(fillers.Append("3"), bests.SkipWhile(s => s == "1"));

        // the panel stays up and both texts and "HighScore" are rewritten every frame, which the store keeps off the disk
        var prefWrites = f.Prefs.WriteCount;
        var saveWrites = f.Saves.WriteCount;
        f.Seconds(10f);
        Assert.Equal(prefWrites, f.Prefs.WriteCount);
        Assert.Equal(saveWrites, f.Saves.WriteCount);
        // New stores on the same folder read what reached the disk: 2 points and 1 bonus make 3.
        Assert.Equal(3, new PreferenceStore(folder.Path).GetInt("HighScore"));
        Assert.Equal(3, new SaveFileStore(folder.Path).LoadInt("HighestScoreInt1"));
    }

    [Fact]
    public void Missiles_flying_into_the_score_trigger_pay_a_point_each()
    {
        using var f = RunFixture.Build();
        var gate = new GameObject("ScoreGate");
        gate.AddComponent<BoxCollider>().Size = new Vector3(50f, 50f, 50f);
        gate.GetComponent<BoxCollider>()!.IsTrigger = true;
        gate.AddComponent<scoreadding>();
        f.Host.Step();
        // Gate and visitors are left at the same default position, so they overlap; of the three
        // only the two tagged "Missle" pay.
        foreach (var tag in new[] { "Missle", "heli", "Missle" })
        {
            var go = new GameObject("Visitor") { Tag = tag };
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<SphereCollider>().IsTrigger = true;
        }
        f.Frames(3);
        Assert.Equal(2, f.Score.currentScore);
    }
}
