/*
 * Connects the player to the platform's game services through one sign-in coroutine, started at
 * Awake and again whenever a screen is asked for while nobody is signed in. The screen methods
 * check the sign-in state first, and a refused request is not remembered, so the player must ask
 * again once signed in. Best scores arrive through the "HighScore" preference that ScoreManager
 * writes.
 */
using System.Collections;
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail;

/// <summary>
/// The game-services link: signs the player in shortly after launch, reports the stored best score when
/// the leaderboard is opened, opens the two screens, and unlocks each achievement once per device (the
/// preference is written first, so a failed unlock is not tried again).
/// </summary>
public class JHighScore : Behaviour
{
    public string LEADERBOARD_ID = "";
    public string TEST_ACHIEVEMENT_1_ID = "ONE";
    public string TEST_ACHIEVEMENT_2_ID = "LIKE_A_BOSS";
    public string TEST_ACHIEVEMENT_3_ID = "Pro";
    public string TEST_ACHIEVEMENT_4_ID = "Drifter";
    public string TEST_ACHIEVEMENT_5_ID = "Addicted";

    /// <summary>
    /// Shared callback that drops the outcome, so a failed report or unlock leaves no trace here.
    /// </summary>
    private static readonly Action<bool> Ignore = static _ => { };

    private static IGameServicesPlatform Platform => PlatformServices.Current.GameServices;

    protected override void Awake() => StartCoroutine(SignIn());

    private IEnumerator SignIn()
    {
        // Each retry waits these 3 seconds too, not just the launch.
        yield return Wait.Seconds(3f);
        var platform = Platform;
        platform.Activate();
        platform.Authenticate(static ok => Log.Info(ok ? "Player Connected" : "Player Not Connected"));
    }

    public void ShowScores()
    {
        if (Platform.IsAuthenticated) Platform.ShowLeaderboardUI();
        else StartCoroutine(SignIn());
    }

    public void showLeaderBoard()
    {
        var platform = Platform;
        if (!platform.IsAuthenticated)
        {
            StartCoroutine(SignIn());
            return;
        }
        // Reported before the screen opens; without a stored best, the screen opens with nothing
        // sent.
        if (PlayerPrefs.HasKey("HighScore")) platform.ReportScore(PlayerPrefs.GetInt("HighScore"), LEADERBOARD_ID, Ignore);
        platform.ShowLeaderboardUI();
    }

    public void PostScore(string leadernameorid, string leadername, int score)
    {
        // The id is kept, so later reports from showLeaderBoard go to this board as well.
        LEADERBOARD_ID = leadernameorid;
        Platform.ReportScore(score, LEADERBOARD_ID, Ignore);
    }

    public void ShowAchievements()
    {
        if (Platform.IsAuthenticated) Platform.ShowAchievementsUI();
        else StartCoroutine(SignIn());
    }

    public void SubmitAchievements(int id)
    {
        string key, achievement;
        // The preference key is the field's name, not its value: id 4 checks
        // "TEST_ACHIEVEMENT_4_ID" and unlocks "Drifter". Changing an achievement's text therefore
        // does not unlock it again on a device that holds the key.
        switch (id)
        {
            case 1: key = "TEST_ACHIEVEMENT_1_ID"; achievement = TEST_ACHIEVEMENT_1_ID; break;
            case 2: key = "TEST_ACHIEVEMENT_2_ID"; achievement = TEST_ACHIEVEMENT_2_ID; break;
            case 3: key = "TEST_ACHIEVEMENT_3_ID"; achievement = TEST_ACHIEVEMENT_3_ID; break;
            case 4: key = "TEST_ACHIEVEMENT_4_ID"; achievement = TEST_ACHIEVEMENT_4_ID; break;
            case 5: key = "TEST_ACHIEVEMENT_5_ID"; achievement = TEST_ACHIEVEMENT_5_ID; break;
            default: return;
        }
        if (PlayerPrefs.HasKey(key)) return;
        PlayerPrefs.SetString(key, achievement);
        UnlockAchievement(achievement);
    }

    public void UnlockAchievement(string id) => Platform.ReportProgress(id, 100.0, Ignore);
}
