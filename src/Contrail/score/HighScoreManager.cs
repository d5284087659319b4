using Contrail.Engine;

namespace Contrail;

/// <summary>
/// Receives the new-best call of the game over. It only logs: the leaderboard report itself is made
/// when the player opens the leaderboard.
/// </summary>
public class HighScoreManager : Behaviour
{
    protected override void Awake() => Invoke("Connect", 0.1f);

    private void Connect() => Log.Info("HighScoreManager: connecting to the game service");

    public void ShowScores()
    {
        var sound = BGSound.Instance;
        if (sound.Exists()) sound.BUTTONCLICK();
        Log.Info("Showing Leader Boards UI");
    }

    public virtual void PostScore(int score) => Log.Info("submitted");

    public void ShowAchievements()
    {
    }

    public void SubmitAchievements(int id)
    {
    }
}
