using Contrail.Engine;
using Contrail.Pilot;

namespace Contrail.Tests.Pilot;

/// <summary>
/// The planner as it was written before its manoeuvres shared their paths: the reference the planner's
/// decisions are held to, cost for cost, bit for bit.
/// </summary>
internal sealed class ReferencePlanner
{
    private const float LookAhead = 2.5f; // seconds
    private const int MaxHorizon = 150;
    private const float YawPerFrame = 6f; // degrees a frame at full deflection
    private const float Collision = 1000f;
    private const float NearDistance = 80f;
    private const float SwitchMargin = 1.5f;
    private const int MinimumCommit = 8;
    private const int MaxThreats = 64;
    private const float ThreatReach = 900f;

    private static readonly Manoeuvre[] Manoeuvres = BuildManoeuvres();

    private readonly ThreatTrack[] _threats = new ThreatTrack[MaxThreats];
    private readonly ThreatTrack[] _work = new ThreatTrack[MaxThreats];
    private readonly bool[] _alive = new bool[MaxThreats];
    private int _count;
    private Manoeuvre _current = new(0f, 0);
    private int _committedFor;
    private int _horizon = 75;
    private float _dt = HeadlessHost.FrameTime;

    private readonly record struct Manoeuvre(float Stick, int Frames);

    /// <summary>True when even the best manoeuvre found at the last decision ends in a hit.</summary>
    public bool Cornered { get; private set; }

    public float KeepCost { get; private set; }

    public float BestCost { get; private set; }

    /// <summary>True when the last decision kept the manoeuvre under way because it was freshly chosen and clear.</summary>
    public bool Settled { get; private set; }

    /// <summary>The manoeuvre under way: its stick, the frames it still holds, and the frames since it was chosen.</summary>
    public (float Stick, int Frames, int CommittedFor) State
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
        _dt = Math.Clamp(frameTime, 1f / 120f, 0.1f);
        _horizon = Math.Clamp((int)MathF.Round(LookAhead / _dt), 10, MaxHorizon);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f || speed <= 0f) return;
        flat = Vector3.Normalize(flat);
        var keep = Cost(_current, position, flat, speed, map, float.MaxValue);
        var best = _current;
        var bestCost = keep;
        for (var i = 0; i < Manoeuvres.Length; i++)
        {
            // a manoeuvre is only played out while it can still beat the best so far and the one under way
            var cost = Cost(Manoeuvres[i], position, flat, speed, map, MathF.Min(bestCost, keep - SwitchMargin));
            if (cost < bestCost)
            {
                bestCost = cost;
                best = Manoeuvres[i];
            }
        }
        Cornered = bestCost >= Collision;
        KeepCost = keep;
        BestCost = bestCost;
        // commitment: keep the manoeuvre under way unless it runs into trouble or another is clearly better
        var settled = _committedFor < MinimumCommit && keep < Collision;
        Settled = settled;
        if (settled || bestCost > keep - SwitchMargin) return;
        _current = best;
        _committedFor = 0;
    }

    /// <summary>What flying <paramref name="m"/> would cost; once the cost reaches <paramref name="bound"/> the rest is not played out.</summary>
    private float Cost(Manoeuvre m, Vector3 p, Vector3 f, float speed, SceneryMap? map, float bound)
    {
        for (var k = 0; k < _count; k++)
        {
            _work[k] = _threats[k];
            _alive[k] = true;
        }
        var turn = EulerMath.FromEuler(0f, YawPerFrame * m.Stick, 0f);
        var turning = MathF.Abs(m.Stick) >= 0.4f;
        var dt = _dt;
        var horizon = _horizon;
        var cost = 0.4f * MathF.Abs(m.Stick) * MathF.Min(m.Frames, horizon) / horizon;
        for (var t = 1; t <= horizon; t++)
        {
            if (cost >= bound) return cost;
            var before = p;
            p += f * (speed * dt);
            if (p.Y > 400f) p.Y -= 100f * dt;
            if (turning && t <= m.Frames) f = Vector3.Transform(f, turn);
            for (var k = 0; k < _count; k++)
            {
                if (!_alive[k]) continue;
                ref var w = ref _work[k];
                var was = w.Position - before;
                if (!ReferenceThreat.Step(ref w, p, dt))
                {
                    _alive[k] = false;
                    continue;
                }
                // the closest the two came during the frame, so a fast pass between two frames still counts
                var d = ClosestApproach(was, w.Position - p);
                if (d < w.HitRadius) return cost + Collision + Collision * (horizon - t) / horizon;
                if (d < NearDistance)
                {
                    var n = (NearDistance - d) / NearDistance;
                    cost += 2f * n * n;
                }
            }
            if (map is null) continue;
            if ((t & 1) == 0 && map.Blocked(p)) return cost + Collision + Collision * (horizon - t) / horizon;
            if (map.InAlertZone(p)) cost += 0.12f;
        }
        if (map is null) return cost;
        // where the manoeuvre leaves the aircraft: with room ahead, and pointing back toward the land
        var clear = map.ClearAhead(p, f, 600f);
        cost += 25f * (1f - clear / 600f);
        var home = map.Home - p;
        home.Y = 0f;
        var far = home.Length();
        if (far > 1f) cost += 3f * (1f - Vector3.Dot(f, home / far)) * MathF.Min(1f, far / 2500f);
        return cost;
    }

    /// <summary>The least distance from the origin along the straight line from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static float ClosestApproach(Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var s = len2 > 1e-6f ? Math.Clamp(-Vector3.Dot(a, ab) / len2, 0f, 1f) : 0f;
        return (a + ab * s).Length();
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
