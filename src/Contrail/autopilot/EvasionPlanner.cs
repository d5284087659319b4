using Contrail.Engine;

namespace Contrail.Pilot;

/// <summary>
/// Chooses the stick as a good player does: it looks a couple of seconds ahead, tries a handful of
/// manoeuvres (hold the stick left or right for a while, then fly straight; or fly straight now), plays
/// each one out against the threats' own rules of motion and the scenery, and flies the one that keeps
/// farthest from trouble. Once it has chosen a manoeuvre it commits to it: another one must be clearly
/// better to take over, so the heading does not wobble around a straight line for the missiles to home
/// onto. The hard break that gets through a salvo falls out of this: turning late makes the missiles
/// pass within their near-pass distance, after which they no longer home and fly past.
/// Manoeuvres that fly the same way for a while share those frames (<see cref="PredictedPath"/>), and while
/// the manoeuvre under way is freshly chosen and clear of trouble the others are not played out at all.
/// </summary>
public sealed class EvasionPlanner
{
    private const float LookAhead = 2.5f; // seconds
    private const int MaxHorizon = 150;
    private const float YawPerFrame = 6f; // degrees a frame at full deflection
    internal const float Collision = 1000f;
    private const float SwitchMargin = 1.5f;
    private const int MinimumCommit = 8;
    private const int MaxThreats = 64;
    private const float ThreatReach = 900f;

    private static readonly Manoeuvre[] Manoeuvres = BuildManoeuvres();

    // the straight path, one turning path per stick and one fork per held manoeuvre, and the one under way
    private static readonly int PathsAtMost = 2 + Manoeuvres.Length;

    private readonly ThreatTrack[] _threats = new ThreatTrack[MaxThreats];
    private int _count;
    private readonly TurnCaps _caps = new();

    // the paths of one decision: straight, one turning path per stick, and the straight ones forked from those
    private readonly List<PredictedPath> _paths = new(PathsAtMost);
    private int _pathsUsed;
    private readonly float[] _turnSticks = new float[4];
    private readonly PredictedPath?[] _turnPaths = new PredictedPath?[4];
    private int _turnCount;
    private PredictedPath? _straight;
    private readonly PredictedPath?[] _read = new PredictedPath?[Manoeuvres.Length + 1];
    private readonly PredictedPath[] _chain = new PredictedPath[4]; // a manoeuvre's path and those it forked from (three at most)
    private Manoeuvre _current = new(0f, 0);
    private int _committedFor;
    private int _horizon = 75;
    private float _dt = HeadlessHost.FrameTime;

    private readonly record struct Manoeuvre(float Stick, int Frames);

    public EvasionPlanner()
    {
        // made with the pilot, so no frame of the game pays for them
        for (var i = 0; i < PathsAtMost; i++) _paths.Add(new PredictedPath(MaxThreats, MaxHorizon, _caps));
    }

    /// <summary>True when even the best manoeuvre found at the last decision ends in a hit.</summary>
    public bool Cornered { get; private set; }

    /// <summary>What the manoeuvre under way cost at the last decision (for the planner's tests).</summary>
    internal float KeepCost { get; private set; }

    /// <summary>The least cost found at the last decision; NaN when the others were not played out (for the planner's tests).</summary>
    internal float BestCost { get; private set; }

    /// <summary>Sees each decision's inputs as it begins, with the threats already added (the planner's replays record them); null in play.</summary>
    internal Action<EvasionPlanner, Vector3, Vector3, float, SceneryMap?, float>? Watch { get; set; }

    /// <summary>The threats the next decision plays out (for the planner's replays).</summary>
    internal ReadOnlySpan<ThreatTrack> Threats => new(_threats, 0, _count);

    /// <summary>The manoeuvre under way: its stick, the frames it still holds, and the frames since it was chosen.</summary>
    internal (float Stick, int Frames, int CommittedFor) State
    {
        get => (_current.Stick, _current.Frames, _committedFor);
        set
        {
            _current = new Manoeuvre(value.Stick, value.Frames);
            _committedFor = value.CommittedFor;
        }
    }

    /// <summary>The stick the current manoeuvre holds this frame; call once a frame.</summary>
    public float Hold()
    {
        _committedFor++;
        if (_current.Frames <= 0) return 0f;
        _current = _current with { Frames = _current.Frames - 1 };
        return _current.Stick;
    }

    public void ClearThreats() => _count = 0;

    public void AddThreat(in ThreatTrack track, Vector3 aircraft)
    {
        if (_count >= MaxThreats) return;
        if (Vector3.DistanceSquared(track.Position, aircraft) > ThreatReach * ThreatReach) return;
        _threats[_count++] = track;
    }

    /// <summary>
    /// Chooses the manoeuvre to fly from the aircraft's state now. <paramref name="frameTime"/> is the length of
    /// the frames to come (the last frame's): the stick turns the aircraft a fixed angle a frame, so on a slow
    /// machine its turns are wider, and the pilot must know it.
    /// </summary>
    public void Decide(Vector3 position, Vector3 forward, float speed, SceneryMap? map, float frameTime)
    {
        Watch?.Invoke(this, position, forward, speed, map, frameTime);
        _dt = Math.Clamp(frameTime, 1f / 120f, 0.1f);
        _horizon = Math.Clamp((int)MathF.Round(LookAhead / _dt), 10, MaxHorizon);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f || speed <= 0f) return;
        flat = Vector3.Normalize(flat);
        // every path a manoeuvre may read is laid out before any is played out, so each fork is taken in time
        BeginPaths(position, flat, speed, map);
        Resolve(_current, 0);
        for (var i = 0; i < Manoeuvres.Length; i++) Resolve(Manoeuvres[i], i + 1);
        var keep = Cost(_current, 0, map, float.MaxValue);
        KeepCost = keep;
        BestCost = float.NaN;
        if (_committedFor < MinimumCommit && keep < Collision)
        {
            // commitment: freshly chosen and clear of trouble, it is kept whatever the others cost, and none of
            // them could corner it
            Cornered = false;
            return;
        }
        var best = _current;
        var bestCost = keep;
        for (var i = 0; i < Manoeuvres.Length; i++)
        {
            // a manoeuvre is only played out while it can still beat the best so far and the one under way
            var cost = Cost(Manoeuvres[i], i + 1, map, MathF.Min(bestCost, keep - SwitchMargin));
            if (cost < bestCost)
            {
                bestCost = cost;
                best = Manoeuvres[i];
            }
        }
        Cornered = bestCost >= Collision;
        BestCost = bestCost;
        // commitment: keep the manoeuvre under way unless another is clearly better
        if (bestCost > keep - SwitchMargin) return;
        _current = best;
        _committedFor = 0;
    }

    private void BeginPaths(Vector3 p, Vector3 f, float speed, SceneryMap? map)
    {
        _pathsUsed = 0;
        _turnCount = 0;
        _straight = NextPath();
        _straight.Reset(p, f, speed, _dt, map, false, Quaternion.Identity);
    }

    private PredictedPath NextPath()
    {
        if (_pathsUsed == _paths.Count) _paths.Add(new PredictedPath(MaxThreats, MaxHorizon, _caps));
        return _paths[_pathsUsed++];
    }

    /// <summary>The path manoeuvre <paramref name="m"/> flies (its first frames read from the paths it forked from).</summary>
    private void Resolve(Manoeuvre m, int slot)
    {
        if (MathF.Abs(m.Stick) < 0.4f || m.Frames <= 0)
        {
            _read[slot] = _straight;
            return;
        }
        var trunk = TurnPath(m.Stick);
        if (m.Frames >= _horizon)
        {
            _read[slot] = trunk;
            return;
        }
        // held for n frames, it moves as the stick held for good through frame n + 1
        var fork = trunk.StraightForkAt(m.Frames + 1);
        if (fork is null)
        {
            fork = NextPath();
            fork.ForkFrom(trunk, m.Frames + 1, false, Quaternion.Identity);
        }
        _read[slot] = fork;
    }

    private PredictedPath TurnPath(float stick)
    {
        for (var i = 0; i < _turnCount; i++)
        {
            if (_turnSticks[i].Equals(stick)) return _turnPaths[i]!;
        }
        // the first frame moves along the heading of now whatever the stick: it is the straight path's
        var path = NextPath();
        path.ForkFrom(_straight!, 1, true, EulerMath.FromEuler(0f, YawPerFrame * stick, 0f));
        if (_turnCount < _turnSticks.Length)
        {
            _turnSticks[_turnCount] = stick;
            _turnPaths[_turnCount++] = path;
        }
        return path;
    }

    /// <summary>
    /// What flying <paramref name="m"/> would cost, read from its path (<see cref="Resolve"/>); once the cost reaches
    /// <paramref name="bound"/> the rest is not played out.
    /// </summary>
    private float Cost(Manoeuvre m, int slot, SceneryMap? map, float bound)
    {
        var leaf = _read[slot]!;
        var horizon = _horizon;
        var cost = 0.4f * MathF.Abs(m.Stick) * MathF.Min(m.Frames, horizon) / horizon;
        // the paths it reads, its own first, back to the straight one from now: each gives the frames up to the fork of the next
        var depth = 0;
        for (var p = leaf; p is not null; p = p.Parent) _chain[depth++] = p;
        var t = 1;
        for (var level = depth - 1; level >= 0; level--)
        {
            var path = _chain[level];
            var last = level > 0 ? Math.Min(_chain[level - 1].ForkFrame, horizon) : horizon;
            for (; t <= last; t++)
            {
                if (cost >= bound) return cost;
                if (path.Frame < t && path.EndedAt == 0) path.Ensure(t, _threats, _count);
                var terms = path.Terms;
                var starts = path.FrameStarts;
                for (var i = starts[t]; i < starts[t + 1]; i++) cost += terms[i];
                if (path.EndedAt == t) return cost + Collision + Collision * (horizon - t) / horizon;
            }
        }
        if (map is null) return cost;
        return leaf.AddEnd(cost);
    }

    /// <summary>
    /// The square of the least distance from the origin along the straight line from <paramref name="a"/> to
    /// <paramref name="b"/>; its root (<see cref="MathF.Sqrt"/>) has the bits of that distance's length.
    /// </summary>
    internal static float ClosestApproachSquared(Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var s = len2 > 1e-6f ? Math.Clamp(-Vector3.Dot(a, ab) / len2, 0f, 1f) : 0f;
        return (a + ab * s).LengthSquared();
    }

    /// <summary>The least square whose root comes to <paramref name="distance"/> or more: below it, and only there, the root is less.</summary>
    internal static float LeastSquareReaching(float distance)
    {
        // square roots rise with their argument (they are rounded correctly), so one halving over the floats finds it
        var lo = 0;
        var hi = BitConverter.SingleToInt32Bits(distance * distance * 2f);
        while (hi - lo > 1)
        {
            var mid = lo + (hi - lo) / 2;
            if (MathF.Sqrt(BitConverter.Int32BitsToSingle(mid)) >= distance) hi = mid;
            else lo = mid;
        }
        return BitConverter.Int32BitsToSingle(hi);
    }

    private static Manoeuvre[] BuildManoeuvres()
    {
        var list = new List<Manoeuvre> { new(0f, 0) };
        // frames the stick is held (at 30 frames a second: from a flick to the whole look-ahead)
        int[] hard = { 4, 8, 14, 22, 32, 48, MaxHorizon };
        int[] soft = { 10, 22, 40, MaxHorizon };
        foreach (var side in new[] { -1f, 1f })
        {
            foreach (var n in hard) list.Add(new Manoeuvre(side, n));
            foreach (var n in soft) list.Add(new Manoeuvre(0.55f * side, n));
        }
        return list.ToArray();
    }
}
