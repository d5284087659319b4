using Contrail.Engine;

namespace Contrail.Pilot;

/// <summary>
/// One way the aircraft could fly over the look-ahead, played out frame by frame against the threats and the
/// scenery: either turning at the end of every frame (a held stick) or straight. Manoeuvres that fly the same
/// way for their first frames read those frames from the same path: a stick held for 4 frames and one held for
/// 48 share their first 4, after which the shorter one continues on a straight path forked from the turning
/// one. A path plays a frame out only when a manoeuvre first asks for it, and keeps, for each frame, the terms
/// that frame adds to a manoeuvre's cost in the order they are added, and the frame where it ends in a hit, so
/// every manoeuvre adds the same terms in the same order to its own running cost and gets the same bits.
/// </summary>
internal sealed class PredictedPath
{
    private const float Collision = EvasionPlanner.Collision;
    private const float NearDistance = 80f;

    // as many threats as the planner takes, so no frame ever grows them
    private readonly ThreatTrack[] _threats;
    private readonly bool[] _alive;
    private readonly int[] _frameStart;
    private float[] _terms = new float[256]; // grows (once) only for a path long in the water with threats close by
    private int _termCount;
    private int _count;
    private float _speed;
    private float _dt;
    private SceneryMap? _map;
    private Quaternion _turn;
    private bool _turning;
    private bool _started;
    private Vector3 _p;
    private Vector3 _f;

    // the straight paths forked from this one, each at the end of the frame its stick is let go
    private readonly List<PredictedPath> _forks = new(16);
    private bool _endKnown;
    private float _clearTerm;
    private float _homeTerm;
    private bool _hasHomeTerm;

    public PredictedPath(int maxThreats, int maxHorizon)
    {
        _threats = new ThreatTrack[maxThreats];
        _alive = new bool[maxThreats];
        _frameStart = new int[maxHorizon + 2];
    }

    /// <summary>Frames played out so far.</summary>
    public int Frame { get; private set; }

    /// <summary>The frame in which the aircraft was hit (by a threat or the scenery) on this path; 0 while clear.</summary>
    public int EndedAt { get; private set; }

    /// <summary>The frame after which this straight path leaves the turning one it was forked from (0: from the start).</summary>
    public int ForkFrame { get; private set; }

    /// <summary>Starts a path from the aircraft's state now; it plays nothing out until asked.</summary>
    public void Reset(Vector3 p, Vector3 f, float speed, float dt, SceneryMap? map, bool turning, Quaternion turn)
    {
        _p = p;
        _f = f;
        _speed = speed;
        _dt = dt;
        _map = map;
        _turning = turning;
        _turn = turn;
        _started = false;
        _forks.Clear();
        _endKnown = false;
        ForkFrame = 0;
        Frame = 0;
        EndedAt = 0;
        _termCount = 0;
        _frameStart[1] = 0;
    }

    /// <summary>Makes this a straight path that leaves <paramref name="trunk"/> after frame <paramref name="frame"/>; filled in when the trunk gets there.</summary>
    public void ForkFrom(PredictedPath trunk, int frame)
    {
        Reset(trunk._p, trunk._f, trunk._speed, trunk._dt, trunk._map, false, Quaternion.Identity);
        ForkFrame = frame;
        _started = true; // its state comes from the trunk, never from the threats as they are now
        Frame = frame;
        _frameStart[frame + 1] = 0;
        trunk._forks.Add(this);
    }

    /// <summary>The straight path forked from this one after <paramref name="frame"/>, if one was asked for.</summary>
    public PredictedPath? ForkAt(int frame)
    {
        for (var i = 0; i < _forks.Count; i++)
        {
            if (_forks[i].ForkFrame == frame) return _forks[i];
        }
        return null;
    }

    /// <summary>Plays the path out up to frame <paramref name="t"/> (or the hit that ends it).</summary>
    public void Ensure(int t, ThreatTrack[] threats, int count)
    {
        if (!_started)
        {
            _started = true;
            _count = count;
            Array.Copy(threats, _threats, count);
            Array.Fill(_alive, true, 0, count);
        }
        while (Frame < t && EndedAt == 0) PlayFrame();
    }

    /// <summary>The terms frame <paramref name="t"/> (played out) adds to the cost, in order.</summary>
    public ReadOnlySpan<float> TermsOf(int t) => new(_terms, _frameStart[t], _frameStart[t + 1] - _frameStart[t]);

    /// <summary>Adds what the end of the path costs (room ahead, heading home) to <paramref name="cost"/>, as a manoeuvre's cost does.</summary>
    public float AddEnd(float cost)
    {
        if (!_endKnown)
        {
            _endKnown = true;
            var map = _map!;
            var clear = map.ClearAhead(_p, _f, 600f);
            _clearTerm = 25f * (1f - clear / 600f);
            var home = map.Home - _p;
            home.Y = 0f;
            var far = home.Length();
            _hasHomeTerm = far > 1f;
            if (_hasHomeTerm) _homeTerm = 3f * (1f - Vector3.Dot(_f, home / far)) * MathF.Min(1f, far / 2500f);
        }
        cost += _clearTerm;
        if (_hasHomeTerm) cost += _homeTerm;
        return cost;
    }

    private void PlayFrame()
    {
        var t = Frame + 1;
        var dt = _dt;
        var before = _p;
        _p += _f * (_speed * dt);
        if (_p.Y > 400f) _p.Y -= 100f * dt;
        if (_turning) _f = Vector3.Transform(_f, _turn);
        var p = _p;
        for (var k = 0; k < _count; k++)
        {
            if (!_alive[k]) continue;
            ref var w = ref _threats[k];
            var was = w.Position - before;
            if (!w.Step(p, dt))
            {
                _alive[k] = false;
                continue;
            }
            // the closest the two came during the frame, so a fast pass between two frames still counts
            var d = EvasionPlanner.ClosestApproach(was, w.Position - p);
            if (d < w.HitRadius)
            {
                End(t);
                return;
            }
            if (d < NearDistance)
            {
                var n = (NearDistance - d) / NearDistance;
                AddTerm(2f * n * n);
            }
        }
        var map = _map;
        if (map is not null)
        {
            if ((t & 1) == 0 && map.Blocked(p))
            {
                End(t);
                return;
            }
            if (map.InAlertZone(p)) AddTerm(0.12f);
        }
        Frame = t;
        _frameStart[t + 1] = _termCount;
        for (var i = 0; i < _forks.Count; i++)
        {
            var fork = _forks[i];
            if (fork.ForkFrame == t) fork.TakeOver(this);
        }
    }

    private void End(int t)
    {
        EndedAt = t;
        Frame = t;
        _frameStart[t + 1] = _termCount;
    }

    /// <summary>Takes the trunk's state at the end of the fork frame; from here this path flies straight.</summary>
    private void TakeOver(PredictedPath trunk)
    {
        _p = trunk._p;
        _f = trunk._f;
        _count = trunk._count;
        Array.Copy(trunk._threats, _threats, _count);
        Array.Copy(trunk._alive, _alive, _count);
    }

    private void AddTerm(float term)
    {
        if (_termCount == _terms.Length) Array.Resize(ref _terms, _terms.Length * 2);
        _terms[_termCount++] = term;
    }
}
