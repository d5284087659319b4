namespace Contrail.Platform;

/// <summary>
/// The order and the rules of one local leaderboard: best first, each score once with the date it was
/// first reported (opening the leaderboard reports the stored best again, and that must not add a
/// re-dated copy), and only the best few kept.
/// </summary>
public static class LeaderboardList
{
    /// <summary>Adds the score unless the list holds it already; true when the list changed.</summary>
    public static bool Report(List<LeaderboardEntry> list, long score, DateTime date, int keep)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Score == score) return false;
        }
        list.Add(new LeaderboardEntry(score, date));
        Tidy(list, keep);
        return true;
    }

    /// <summary>Sorts best first, drops later copies of a score (an older profile may hold them), keeps the best <paramref name="keep"/>.</summary>
    public static void Tidy(List<LeaderboardEntry> list, int keep)
    {
        list.Sort(static (a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.Date.CompareTo(b.Date));
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (kept > 0 && list[kept - 1].Score == list[i].Score) continue;
            list[kept++] = list[i];
        }
        list.RemoveRange(kept, list.Count - kept);
        if (list.Count > keep) list.RemoveRange(keep, list.Count - keep);
    }
}
