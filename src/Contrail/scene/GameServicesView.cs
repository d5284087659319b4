/*
 * Fills and shows two screens that share one root object and one title text. The objects and text
 * rows come in ready built, and the number of rows limits how much of a list appears. A show call
 * writes the texts first, then switches its own screen on, the other off and the root on, so one
 * screen can replace the other without a close between them. Showing and closing do nothing once
 * the root is gone.
 */
using System.Globalization;
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Scene;

/// <summary>The local game services' leaderboard and achievements screens, over the game.</summary>
public sealed class GameServicesView : IGameServicesView
{
    private readonly GameObject _root;
    private readonly GameObject _leaderboard;
    private readonly GameObject _achievements;
    private readonly Text _title;
    private readonly Text[] _scoreRows;
    private readonly Text _playerBest;
    private readonly Text[] _achievementRows;
    private readonly Text[] _achievementStates;

    public GameServicesView(GameObject root, GameObject leaderboard, GameObject achievements, Text title, Text[] scoreRows, Text playerBest, Text[] achievementRows, Text[] achievementStates)
    {
        _root = root;
        _leaderboard = leaderboard;
        _achievements = achievements;
        _title = title;
        _scoreRows = scoreRows;
        _playerBest = playerBest;
        _achievementRows = achievementRows;
        _achievementStates = achievementStates;
    }

    /// <summary>
    /// Existence is tested first, so ActiveSelf is read only from a root that is still there.
    /// </summary>
    public bool IsOpen => _root.Exists() && _root.ActiveSelf;

    public void ShowLeaderboard(string title, IReadOnlyList<LeaderboardEntry> best, long? playerBest)
    {
        if (!_root.Exists()) return;
        _title.Value = title.ToUpperInvariant();
        for (var i = 0; i < _scoreRows.Length; i++)
        {
            // Rank and score are padded to 2 and 8 places to line the rows up. Rows past the end
            // of the list are blanked, and the hint appears in the first row only when the list is
            // empty.
            _scoreRows[i].Value = i < best.Count
                ? string.Create(CultureInfo.InvariantCulture, $"{i + 1,2}.   {best[i].Score,8}     {best[i].Date:yyyy-MM-dd HH:mm}")
                : (i == 0 ? "No scores yet: open the leaderboard after a run" : "");
        }
        _playerBest.Value = playerBest is long b ? "Your best: " + b.ToString(CultureInfo.InvariantCulture) : "";
        _leaderboard.SetActive(true);
        _achievements.SetActive(false);
        _root.SetActive(true);
    }

    public void ShowAchievements(IReadOnlyList<AchievementState> achievements)
    {
        if (!_root.Exists()) return;
        _title.Value = "ACHIEVEMENTS";
        for (var i = 0; i < _achievementRows.Length; i++)
        {
            // The rows are reused from one call to the next, so spare ones are cleared of their
            // earlier text.
            if (i >= achievements.Count)
            {
                _achievementRows[i].Value = "";
                _achievementStates[i].Value = "";
                continue;
            }
            var a = achievements[i];
            _achievementRows[i].Value = a.Title + "  -  " + a.Description;
            // The date needs both the flag and a value. Otherwise progress above 0 shows as a
            // rounded percentage, 37.6 giving "38%", and 0 shows "Locked".
            _achievementStates[i].Value = a.Unlocked && a.UnlockedOn is DateTime d
                ? "Unlocked " + d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
                : a.Progress > 0 ? string.Create(CultureInfo.InvariantCulture, $"{a.Progress:0}%") : "Locked";
            _achievementStates[i].Color = a.Unlocked ? Palette.Accent : Palette.TextDim;
        }
        _leaderboard.SetActive(false);
        _achievements.SetActive(true);
        _root.SetActive(true);
    }

    public void Close()
    {
        if (_root.Exists()) _root.SetActive(false);
    }
}
