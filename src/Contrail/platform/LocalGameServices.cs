/*
 * Reports change in-memory tables at once, rewrite the whole profile through the JSON store file,
 * and then queue the caller's answer. Answers go through the main-thread queue instead of being
 * called directly, one posted action for each. Authenticate only starts a countdown; the ticker
 * registered in the constructor ends it, sets the signed-in state and answers everyone waiting.
 * Until then scores and progress are refused with false. The constructor also loads the stored
 * profile, so the screens can show earlier results before sign-in.
 */
using System.Globalization;
using System.Text.Json;
using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// Game services kept in a local profile, gameservices.json in the data folder: sign-in succeeds after a
/// short unscaled delay (a setting makes it fail), every reported score is kept once with the date it was
/// first reported (the best hundred per leaderboard), achievement progress is stored with the date of the
/// unlock. The two screens show the best ten with the player's best, and the five achievements with their state.
/// </summary>
public sealed class LocalGameServices : IGameServicesPlatform
{
    public const string FileName = "gameservices.json";
    private const int KeptPerLeaderboard = 100;

    private readonly GameSettings _settings;
    private readonly MainThreadQueue _queue;
    private readonly JsonStoreFile _file;
    /// <summary>
    /// Made once in the constructor, so a save allocates no new delegate.
    /// </summary>
    private readonly Action<Utf8JsonWriter> _writeMembers;
    private readonly IDeviceClock _clock;
    private readonly Dictionary<string, List<LeaderboardEntry>> _boards = new(StringComparer.Ordinal);
    /// <summary>
    /// Unlocked stays null until a report reaches 100 and keeps that first date afterwards.
    /// </summary>
    private readonly Dictionary<string, (double Progress, DateTime? Unlocked)> _achievements;
    /// <summary>
    /// Holds each caller that asked during one countdown; Tick answers them together with the same
    /// result.
    /// </summary>
    private readonly List<Action<bool>> _waitingForSignIn = new();
    // answers waiting for their turn on the main thread, each posted as the one action that gives the oldest its
    // answer (the order of the posts), so an answer makes no closure
    private readonly Queue<(Action<bool> Done, bool Result)> _answers = new(8);
    private readonly Action _answerNext;
    private IGameServicesView? _view;
    private bool _signingIn;
    private float _signInTimer;
    /// <summary>
    /// Leaderboard of the last accepted report. It is not stored, so after a start the screen uses
    /// the one from the settings until a score is accepted.
    /// </summary>
    private string? _lastBoard;

    /// <param name="profilePath">The profile file; null keeps the profile in memory only.</param>
    public LocalGameServices(GameSettings settings, MainThreadQueue queue, string? profilePath, IDeviceClock clock)
    {
        _settings = settings;
        _queue = queue;
        // A null folder is what keeps the profile in memory; the store still gets a file name in
        // that case.
        _file = new JsonStoreFile(profilePath is null ? null : Path.GetDirectoryName(Path.GetFullPath(profilePath)), Path.GetFileName(profilePath ?? FileName));
        _writeMembers = WriteMembers;
        _answerNext = AnswerNext;
        // room for every achievement's progress now, not at the first unlock
        _achievements = new(Math.Max(8, settings.AchievementIds.Count), StringComparer.Ordinal);
        _clock = clock;
        queue.AddTicker(Tick);
        // Comes last because it fills the tables through _file, both of which must exist by now.
        Load();
    }

    public bool IsAuthenticated { get; private set; }

    public bool IsActive { get; private set; }

    public void AttachView(IGameServicesView? view) => _view = view;

    public void Activate()
    {
        IsActive = true;
        Log.Info("Game services: local profile active");
    }

    /// <summary>
    /// Calls made during a countdown join it without restarting the timer. A call after it has
    /// ended starts a new one, and IsAuthenticated keeps its old value until that finishes.
    /// </summary>
    public void Authenticate(Action<bool> done)
    {
        _waitingForSignIn.Add(done);
        if (_signingIn) return;
        _signingIn = true;
        _signInTimer = _settings.SignInSeconds;
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (!IsAuthenticated || string.IsNullOrEmpty(leaderboardId))
        {
            Log.Info($"Game services: score {score} not reported ({(IsAuthenticated ? "no leaderboard" : "not signed in")})");
            Answer(done, false);
            return;
        }
        if (!_boards.TryGetValue(leaderboardId, out var list)) _boards[leaderboardId] = list = new List<LeaderboardEntry>();
        // A score already on the board returns false, which skips the save, yet the caller is
        // still answered true because the score counts as reported.
        var added = LeaderboardList.Report(list, score, _clock.Now, KeptPerLeaderboard);
        _lastBoard = leaderboardId;
        if (added) Save();
        Answer(done, true);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        if (!IsAuthenticated || !IsKnownAchievement(achievementId))
        {
            Log.Info($"Game services: progress of \"{achievementId}\" not reported ({(IsAuthenticated ? "no such achievement" : "not signed in")})");
            Answer(done, false);
            return;
        }
        // NaN and both infinities count as 0, since Clamp would let NaN through; 130 becomes 100.
        var p = double.IsFinite(progress) ? Math.Clamp(progress, 0.0, 100.0) : 0.0;
        // On a first report nothing is found and old is the default: progress 0, no unlock date.
        _achievements.TryGetValue(achievementId, out var old);
        var unlocked = old.Unlocked ?? (p >= 100.0 ? _clock.Now : null);
        // Progress never goes down. With 60 stored, a report of 40 leaves 60 and no date; 100 then
        // stores 100 with the current time, and a later 20 changes neither.
        _achievements[achievementId] = (Math.Max(old.Progress, p), unlocked);
        Save();
        Answer(done, true);
    }

    public void ShowLeaderboardUI()
    {
        var board = _lastBoard ?? _settings.LeaderboardId;
        var best = Best(board, 10);
        // The first entry is the highest because the list is kept sorted best first; an empty
        // board gives null, not 0.
        long? playerBest = best.Count > 0 ? best[0].Score : null;
        Log.Info($"Game services: leaderboard screen ({best.Count} scores)");
        _view?.ShowLeaderboard("Best scores", best, playerBest);
    }

    public void ShowAchievementsUI()
    {
        var list = Achievements();
        Log.Info("Game services: achievements screen");
        _view?.ShowAchievements(list);
    }

    /// <summary>The best <paramref name="count"/> scores of a leaderboard, best first.</summary>
    public IReadOnlyList<LeaderboardEntry> Best(string leaderboardId, int count)
    {
        if (!_boards.TryGetValue(leaderboardId, out var list)) return Array.Empty<LeaderboardEntry>();
        // GetRange copies, so later reports do not alter a list already handed to the view.
        return list.GetRange(0, Math.Min(count, list.Count));
    }

    /// <summary>The five achievements in the game's order.</summary>
    public IReadOnlyList<AchievementState> Achievements()
    {
        var ids = _settings.AchievementIds;
        var result = new List<AchievementState>(ids.Count);
        for (var i = 0; i < ids.Count; i++)
        {
            // Ids and catalog texts are matched by position, so their order must agree. An id
            // beyond the catalog's end shows itself as the title, with no description.
            var (title, description) = i < AchievementCatalog.Entries.Length ? AchievementCatalog.Entries[i] : (ids[i], "");
            _achievements.TryGetValue(ids[i], out var st);
            result.Add(new AchievementState(ids[i], title, description, st.Progress, st.Unlocked));
        }
        return result;
    }

    private bool IsKnownAchievement(string id)
    {
        var ids = _settings.AchievementIds;
        for (var i = 0; i < ids.Count; i++)
        {
            if (ids[i] == id) return true;
        }
        return false;
    }

    private void Tick(float dt)
    {
        // The timer only runs down during a sign-in. With 0.5 seconds and ticks of 0.2 it ends on
        // the third; a delay of 0 still waits for the next tick.
        if (!_signingIn || (_signInTimer -= dt) > 0f) return;
        _signingIn = false;
        // Set before the answers are posted, so a callback already sees the final state.
        IsAuthenticated = !_settings.SignInFails;
        var result = IsAuthenticated;
        for (var i = 0; i < _waitingForSignIn.Count; i++) Answer(_waitingForSignIn[i], result);
        _waitingForSignIn.Clear();
    }

    private void Answer(Action<bool> done, bool result)
    {
        // Queued before the post, so AnswerNext finds an entry each time it runs.
        _answers.Enqueue((done, result));
        _queue.Post(_answerNext);
    }

    private void AnswerNext()
    {
        // Taken off before the call, so a callback that reports again or throws leaves the
        // remaining answers in step with their posts.
        var (done, result) = _answers.Dequeue();
        done(result);
    }

    // ---- the profile file -------------------------------------------------------------------------

    private void Load()
    {
        using var doc = _file.Load();
        if (doc is null) return;
        try
        {
            var root = doc.RootElement;
            if (root.TryGetProperty("leaderboards", out var boards))
            {
                foreach (var board in boards.EnumerateObject())
                {
                    var list = new List<LeaderboardEntry>();
                    foreach (var e in board.Value.EnumerateArray())
                        list.Add(new LeaderboardEntry(e.GetProperty("score").GetInt64(), ParseDate(e.GetProperty("date").GetString())));
                    // Restores the order and uniqueness the other methods rely on, whatever order
                    // the file had.
                    LeaderboardList.Tidy(list, KeptPerLeaderboard);
                    _boards[board.Name] = list;
                }
            }
            if (root.TryGetProperty("achievements", out var achievements))
            {
                foreach (var a in achievements.EnumerateObject())
                {
                    // A missing or non-string date means still locked; a string that is no date
                    // rejects the profile.
                    DateTime? date = a.Value.TryGetProperty("unlocked", out var u) && u.ValueKind == JsonValueKind.String ? ParseDate(u.GetString()) : null;
                    _achievements[a.Name] = (a.Value.GetProperty("progress").GetDouble(), date);
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // Entries read before the bad one are dropped too, so no half-loaded profile remains.
            _boards.Clear();
            _achievements.Clear();
            _file.SetAside("it does not hold a profile");
        }
    }

    /// <summary>
    /// RoundtripKind keeps the UTC or local kind written by "o". Throwing hands a bad date to the
    /// catch in Load.
    /// </summary>
    private static DateTime ParseDate(string? s) =>
        DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d) ? d : throw new FormatException("bad date");

    private void Save() => _file.Write(_writeMembers);

    /// <summary>The round-trip text of a date ("o"), formatted in place rather than as a new string each save.</summary>
    private static void WriteDate(Utf8JsonWriter w, string name, DateTime date)
    {
        // The "o" form takes at most 33 characters, so 40 are enough.
        Span<char> text = stackalloc char[40];
        if (date.TryFormat(text, out var n, "o", CultureInfo.InvariantCulture)) w.WriteString(name, text[..n]);
        else w.WriteString(name, date.ToString("o", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Names and nesting must match what Load reads. The root object has to be open already, as a
    /// named object can only start inside another.
    /// </summary>
    private void WriteMembers(Utf8JsonWriter w)
    {
        w.WriteStartObject("leaderboards");
        foreach (var (id, list) in _boards)
        {
            w.WriteStartArray(id);
            foreach (var e in list)
            {
                w.WriteStartObject();
                w.WriteNumber("score", e.Score);
                WriteDate(w, "date", e.Date);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteStartObject("achievements");
        foreach (var (id, st) in _achievements)
        {
            w.WriteStartObject(id);
            w.WriteNumber("progress", st.Progress);
            // Left out while locked, which Load reads back as null.
            if (st.Unlocked is DateTime d) WriteDate(w, "unlocked", d);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }
}
