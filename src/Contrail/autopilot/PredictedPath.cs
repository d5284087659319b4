using System.Numerics;
using Contrail.Engine;

namespace Contrail.Pilot;

/// <summary>
/// One way the aircraft could fly over the look-ahead, played out frame by frame against the threats and the
/// scenery: either turning at the end of every frame (a held stick) or straight. Paths that fly alike share
/// those frames: every path moves the same way in its first frame (the stick turns the aircraft only at the end
/// of it), so a turning path takes over from the straight one after frame 1; and a stick held for n frames
/// moves as the stick held for good through frame n + 1, so its straight path takes over from the turning one
/// there. A path plays a frame out only when a manoeuvre first asks for it, and keeps, for each frame, the terms
/// that frame adds to a manoeuvre's cost in the order they are added, and the frame where it ends in a hit, so
/// every manoeuvre adds the same terms in the same order to its own running cost and gets the same bits as
/// playing it out alone would.
/// </summary>
internal sealed class PredictedPath
{
    private const float Collision = EvasionPlanner.Collision;
    private const float NearDistance = 80f;

    // a pass whose squared distance is this or more is neither near nor a hit: no square root is taken for it
    private static readonly float FarSquared = EvasionPlanner.LeastSquareReaching(NearDistance);

    // as many threats as the planner takes, so no frame ever grows them
    private readonly ThreatLanes _threats;
    private readonly int[] _frameStart;
    private float[] _terms = new float[1024]; // about three times the most a path of seeds 3 and 11 held (356); grows only past that
    private int _termCount;
    private float _speed;
    private float _dt;
    private SceneryMap? _map;
    private readonly TurnCaps _caps; // the planner's, shared by its paths
    private Quaternion _turn;
    private bool _turning;
    private bool _started;
    private Vector3 _p;
    private Vector3 _f;

    // the paths that take over from this one, each at the end of its fork frame
    private readonly List<PredictedPath> _forks = new(16); // room for every fork a decision can ask for, so none grows in flight
    private bool _endKnown;
    private float _clearTerm;
    private float _homeTerm;
    private bool _hasHomeTerm;

    public PredictedPath(int maxThreats, int maxHorizon, TurnCaps caps)
    {
        _caps = caps;
        _threats = new ThreatLanes(maxThreats);
        _frameStart = new int[maxHorizon + 2];
    }

    /// <summary>Frames played out so far.</summary>
    public int Frame { get; private set; }

    /// <summary>The frame in which the aircraft was hit (by a threat or the scenery) on this path; 0 while clear.</summary>
    public int EndedAt { get; private set; }

    /// <summary>The path this one reads its first frames from, through <see cref="ForkFrame"/>; null for the straight path from now.</summary>
    public PredictedPath? Parent { get; private set; }

    /// <summary>The last frame read from <see cref="Parent"/> (0: none).</summary>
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
        Parent = null;
        ForkFrame = 0;
        Frame = 0;
        EndedAt = 0;
        _termCount = 0;
        _frameStart[1] = 0;
    }

    /// <summary>
    /// Makes this a path that reads frames 1 to <paramref name="frame"/> from <paramref name="parent"/> and then flies on
    /// its own way (turning by <paramref name="turn"/>, or straight); filled in when the parent gets there.
    /// </summary>
    public void ForkFrom(PredictedPath parent, int frame, bool turning, Quaternion turn)
    {
        Reset(parent._p, parent._f, parent._speed, parent._dt, parent._map, turning, turn);
        Parent = parent;
        ForkFrame = frame;
        _started = true; // its state comes from the parent, never from the threats as they are now
        Frame = frame;
        _frameStart[frame + 1] = 0;
        parent._forks.Add(this);
    }

    /// <summary>The straight path taking over from this one after <paramref name="frame"/>, if one was asked for.</summary>
    public PredictedPath? StraightForkAt(int frame)
    {
        for (var i = 0; i < _forks.Count; i++)
        {
            if (_forks[i].ForkFrame == frame && !_forks[i]._turning) return _forks[i];
        }
        return null;
    }

    /// <summary>Plays the path out up to frame <paramref name="t"/> (or the hit that ends it).</summary>
    public void Ensure(int t, ThreatTrack[] threats, int count)
    {
        if (!_started)
        {
            _started = true;
            _threats.Load(threats, count);
        }
        while (Frame < t && EndedAt == 0) PlayFrame();
    }

    /// <summary>The terms the frames played out add to the cost, in order: frame t's from <see cref="FrameStarts"/>[t] up to [t + 1].</summary>
    public float[] Terms => _terms;

    public int[] FrameStarts => _frameStart;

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
        var heading = _f; // what this frame flew along, before the stick turns it
        if (_turning) _f = VectorMath.Rotate(_f, _turn);
        var p = _p;
        var threats = _threats;
        for (var g = 0; g < threats.Groups; g++)
        {
            var near = threats.Step(g, before, p, _speed, dt, _caps);
            // the closest the two came during the frame, so a fast pass between two frames still counts; in the
            // threats' order, as the terms are added
            for (; near != 0; near &= near - 1)
            {
                var k = g * 4 + BitOperations.TrailingZeroCount(near);
                var squared = threats.ApproachSquared(k, p, out var hitRadius);
                if (squared >= FarSquared && hitRadius <= NearDistance) continue;
                var d = MathF.Sqrt(squared);
                if (d < hitRadius)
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
            if (fork.ForkFrame == t) fork.TakeOver(this, heading);
        }
    }

    private void End(int t)
    {
        EndedAt = t;
        Frame = t;
        _frameStart[t + 1] = _termCount;
    }

    /// <summary>
    /// Takes the parent's state at the end of the fork frame, which both flew along <paramref name="heading"/>; only
    /// the turn at its end is this path's own.
    /// </summary>
    private void TakeOver(PredictedPath parent, Vector3 heading)
    {
        _p = parent._p;
        _f = _turning ? VectorMath.Rotate(heading, _turn) : heading;
        _threats.CopyFrom(parent._threats);
    }

    private void AddTerm(float term)
    {
        if (_termCount == _terms.Length) Array.Resize(ref _terms, _terms.Length * 2);
        _terms[_termCount++] = term;
    }
}
