using System.Collections;
using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The run score, the bonus and the best score: the in-run display, the game-over totals with their
/// two count-ups, and the best score kept in the save file (read back at start) and copied to the
/// preference "HighScore" for the leaderboard.
/// </summary>
public class ScoreManager : Behaviour
{
    private const string SaveEntry = "HighestScoreInt1";
    private const string HighScoreKey = "HighScore";

    public Text? gameStateCurrentScoreString;
    public Text? BonusGameState_Text;
    public Text? gameOverCurrentScoreString;
    public Text? gameOverBonuscoreString;
    public Text? totalscore_txt;
    public Text? HighestScoreString;
    public RawImage? highscoreimage;
    public GameObject? highscoremanager;
    public BonusPopup? bonusPopup;

    public static ScoreManager? instance;

    public int currentScore;
    public static int bonusScore;
    public int totalscore;
    public int HighestScoreInt;
    public int ticks = 15;
    public int count;
    public int ticksover = 15;
    public int countover;
    public bool stop;
    public bool stopover;
    public bool highest;

    protected override void Start()
    {
        instance = this;
        currentScore = 0;
        if (highscoreimage.Exists()) highscoreimage.Enabled = false;
        ShowInRun();
        HighestScoreInt = SaveFile.Exists(SaveEntry) ? SaveFile.LoadInt(SaveEntry) : 0;
        if (HighestScoreString.Exists()) HighestScoreString.Value = NumberText.Of(HighestScoreInt);
        PlayerPrefs.SetInt(HighScoreKey, HighestScoreInt);
    }

    protected override void Update()
    {
        ShowInRun();
        if (stop) Tally();
        if (stopover) TallyOver();
    }

    private void ShowInRun()
    {
        // cached texts: the same string object comes back while the number stays the same
        if (gameStateCurrentScoreString.Exists()) gameStateCurrentScoreString.Value = NumberText.Of(currentScore);
        if (BonusGameState_Text.Exists()) BonusGameState_Text.Value = NumberText.Of(bonusScore);
    }

    // While the filler numbers are still running, one "scoring" routine starts per frame as the
    // count-up needs; once they are done every routine would only write the total again, so the
    // frame writes it itself and the panel can stay up without making a routine every frame.
    private void Tally()
    {
        if (count < ticks) StartCoroutine(scoring());
        else if (totalscore_txt.Exists()) totalscore_txt.Value = NumberText.Of(totalscore);
    }

    private void TallyOver()
    {
        if (countover < ticksover) StartCoroutine(scoringover());
        else
        {
            if (HighestScoreString.Exists()) HighestScoreString.Value = NumberText.Of(HighestScoreInt);
            // an unchanged value never reaches the disk: the store only writes changes
            PlayerPrefs.SetInt(HighScoreKey, HighestScoreInt);
        }
    }

    public void UpdateGamePlayScore(int score, int BonusScore)
    {
        currentScore = score;
        bonusScore = BonusScore;
    }

    /// <summary>Shows a bonus just paid (a near pass, a downed helicopter) beside the bonus counter.</summary>
    public void ShowBonus(int amount)
    {
        if (bonusPopup.Exists()) bonusPopup!.Show(amount);
    }

    public void ResetALL()
    {
        stop = false;
        stopover = false;
        ticks = 15;
        count = 0;
        ticksover = 15;
        countover = 0;
        if (highscoreimage.Exists()) highscoreimage.Enabled = false;
        highest = false;
    }

    public void GameOverScoreUpdate()
    {
        totalscore = currentScore + bonusScore;
        if (gameOverCurrentScoreString.Exists()) gameOverCurrentScoreString.Value = NumberText.Of(currentScore);
        if (gameOverBonuscoreString.Exists()) gameOverBonuscoreString.Value = NumberText.Of(bonusScore);
        // the run score alone is measured against the best, but the total becomes the new best
        if (currentScore > HighestScoreInt)
        {
            highest = true;
            HighestScoreInt = totalscore;
            SaveFile.SaveInt(SaveEntry, HighestScoreInt);
            PlayerPrefs.SetInt(HighScoreKey, HighestScoreInt);
            var receiver = highscoremanager.Exists() ? highscoremanager.GetComponent<HighScoreManager>() : null;
            if (receiver.Exists()) receiver.PostScore(currentScore);
        }
    }

    private IEnumerator scoring()
    {
        yield return Wait.Seconds(0f);
        if (count < ticks)
        {
            if (totalscore_txt.Exists()) totalscore_txt.Value = NumberText.Of(count);
            StartCoroutine(startcounter());
        }
        else if (totalscore_txt.Exists()) totalscore_txt.Value = NumberText.Of(totalscore);
    }

    private IEnumerator startcounter()
    {
        yield return Wait.Seconds(0.0001f);
        count += 1;
    }

    private IEnumerator scoringover()
    {
        yield return Wait.Seconds(0f);
        if (countover < ticksover)
        {
            if (HighestScoreString.Exists()) HighestScoreString.Value = NumberText.Of(countover);
            StartCoroutine(startcounterover());
        }
        else if (HighestScoreString.Exists()) HighestScoreString.Value = NumberText.Of(HighestScoreInt);
        PlayerPrefs.SetInt(HighScoreKey, HighestScoreInt);
    }

    private IEnumerator startcounterover()
    {
        yield return Wait.Seconds(0.0001f);
        countover += 1;
    }
}
