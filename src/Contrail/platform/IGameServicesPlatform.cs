namespace Contrail.Platform;

/// <summary>
/// A game-services platform: sign-in, one leaderboard, achievements, and the platform's own screens.
/// Result callbacks arrive on the main thread at a frame start.
/// </summary>
public interface IGameServicesPlatform
{
    /// <summary>Makes this platform the one the following calls reach.</summary>
    void Activate();

    void Authenticate(Action<bool> done);

    bool IsAuthenticated { get; }

    void ReportScore(long score, string leaderboardId, Action<bool> done);

    void ReportProgress(string achievementId, double progress, Action<bool> done);

    void ShowLeaderboardUI();

    void ShowAchievementsUI();
}
