namespace Contrail.Platform;

/// <summary>The local game services' two screens, drawn over the game.</summary>
public interface IGameServicesView
{
    void ShowLeaderboard(string title, IReadOnlyList<LeaderboardEntry> best, long? playerBest);

    void ShowAchievements(IReadOnlyList<AchievementState> achievements);

    void Close();

    bool IsOpen { get; }
}
