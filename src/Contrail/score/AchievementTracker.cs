using Contrail.Engine;

namespace Contrail;

/// <summary>
/// Watches the run and unlocks the five achievements through <see cref="JHighScore"/>:
/// 1 the first finished run, 2 a score of 50 in one run, 3 a score of 150 in one run,
/// 4 a helicopter downed by a missile or its blast (with or without a bonus: followers pay none, nor does
/// any helicopter after a continue), 5 ten finished runs in all.
/// A run counts as finished when its parachute appears (the game over).
/// </summary>
public class AchievementTracker : Behaviour
{
    public const string RunsKey = "AchievementRuns";
    public const int GoodScore = 50;
    public const int ProScore = 150;
    public const int RunsForAddicted = 10;

    public JHighScore? highScore;

    private GameObject? _lastParachute;
    private int _lastDowned;
    private bool _good;
    private bool _pro;

    protected override void Start()
    {
        _lastParachute = GamePlay.sParachute;
        _lastDowned = DownedHelicopters.byMissile;
        _good = PlayerPrefs.HasKey("TEST_ACHIEVEMENT_2_ID");
        _pro = PlayerPrefs.HasKey("TEST_ACHIEVEMENT_3_ID");
    }

    protected override void Update()
    {
        if (!highScore) return;
        var score = ScoreManager.instance;
        if (score)
        {
            var current = score!.currentScore;
            if (!_good && current >= GoodScore)
            {
                _good = true;
                highScore!.SubmitAchievements(2);
            }
            if (!_pro && current >= ProScore)
            {
                _pro = true;
                highScore!.SubmitAchievements(3);
            }
        }

        var downed = DownedHelicopters.byMissile;
        if (downed != _lastDowned) highScore!.SubmitAchievements(4);
        _lastDowned = downed;

        var parachute = GamePlay.sParachute;
        if (parachute && !ReferenceEquals(parachute, _lastParachute))
        {
            var runs = PlayerPrefs.GetInt(RunsKey) + 1;
            PlayerPrefs.SetInt(RunsKey, runs);
            highScore!.SubmitAchievements(1);
            if (runs >= RunsForAddicted) highScore.SubmitAchievements(5);
        }
        _lastParachute = parachute;
    }
}
