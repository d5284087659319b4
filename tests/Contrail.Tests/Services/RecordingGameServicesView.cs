/*
 * Keeps what the game services asked to show, so tests can check it without drawing a panel.
 */
using Contrail.Platform;

namespace Contrail.Tests.Services;

internal sealed class RecordingGameServicesView : IGameServicesView
{
    /// <summary>
    /// Grows with each call in order, while the data properties hold the latest call's values and
    /// Close leaves them in place.
    /// </summary>
    public List<string> Shown { get; } = new();

    public IReadOnlyList<LeaderboardEntry> Best { get; private set; } = [];

    public long? PlayerBest { get; private set; }

    public IReadOnlyList<AchievementState> Achievements { get; private set; } = [];

    public bool IsOpen { get; private set; }

    public void ShowLeaderboard(string title, IReadOnlyList<LeaderboardEntry> best, long? playerBest)
    {
        Shown.Add("leaderboard");
        Best = best;
        PlayerBest = playerBest;
        IsOpen = true;
    }

    public void ShowAchievements(IReadOnlyList<AchievementState> achievements)
    {
        Shown.Add("achievements");
        Achievements = achievements;
        IsOpen = true;
    }

    public void Close() => IsOpen = false;
}
