using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The signal of one crossing: one approach is green at a time, the first waiting one in list order,
/// and it stays green until a vehicle that left it releases it. A green approach out of which nothing
/// has driven for <see cref="StallTime"/> while another waits hands the green on to the next waiting
/// approach after it: its vehicles are stuck (behind one blocked in the crossing, or the vehicle that
/// would have released it was removed), and holding the green would lock the crossing for good.
/// When the crossing has a trigger of its own over its paved square, no approach turns green while a
/// vehicle is still inside it: traffic let in from two sides would meet in the middle and wait for
/// each other for ever. A square that has held the same vehicles for <see cref="StallTime"/> holds
/// stuck ones, most often a turning car that waits for one at a red signal: then the signal goes on
/// as if the square were clear, so that one gets its green and drives out of the way.
/// The signal is looked at by the <see cref="CrossingSignals"/> pass, and only when it may decide
/// something: its approaches told it of a change, its green may have stalled, or a vehicle waits with no
/// approach green (then every frame, as the square clears as vehicles move). Its list of approaches is
/// read at its start and again at a look that finds the list's length changed.
/// </summary>
public class JunctionList : Behaviour
{
    public const float StallTime = 6f;

    public List<GameObject> list = new();

    // the list's junctions, looked up again when the list's length changes
    private Junction?[] _junctions = Array.Empty<Junction?>();
    private int _cachedCount = -1;

    private bool _started;

    /// <summary>This signal's place in the pass, or -1 before it joined.</summary>
    internal int PassIndex = -1;

    protected override void Awake() => CrossingSignals.Join(this);

    protected override void Start()
    {
        Refresh();
        for (var i = 0; i < _junctions.Length; i++)
        {
            var j = _junctions[i];
            if (j) j!.green = false;
        }
        _started = true;
        Wake();
    }

    protected override void OnDestroy() => CrossingSignals.Leave(this);

    /// <summary>Something the signal decides on changed: it looks at the crossing at the pass's next visit.</summary>
    internal void Wake() => CrossingSignals.Wake(this);

    /// <summary>Whether the signal may look at all: started, enabled and active, as its own update needed.</summary>
    internal bool Runnable => _started && !IsDestroyed && IsActiveAndEnabled;

    /// <summary>
    /// One look at the crossing, as its update each frame used to take, and the scaled time from which the next one
    /// may decide something unless an approach reports a change first: with an approach green and a vehicle
    /// waiting at another, the time at which the green may have stalled (a little early, so rounding never makes
    /// it late); with no approach green and a vehicle waiting, the next frame (the square clears as vehicles
    /// move); else never (a stalled green hands on only to an approach where a vehicle waits).
    /// </summary>
    internal double Step()
    {
        Decide();
        var junctions = _junctions;
        var green = -1;
        for (var i = 0; i < junctions.Length; i++)
        {
            var j = junctions[i];
            if (j && j!.green)
            {
                green = i;
                break;
            }
        }
        for (var i = 0; i < junctions.Length; i++)
        {
            var j = junctions[i];
            if (i == green || !j || !j!.hasVehicle) continue;
            if (green < 0) return double.NegativeInfinity;
            var g = junctions[green]!;
            return Math.Max(g.greenSince, g.lastExit) + StallTime - WakeEarly;
        }
        return double.PositiveInfinity;
    }

    // far more than the rounding of a scaled time, far less than a frame
    private const double WakeEarly = 1e-3;

    private void Decide()
    {
        if (_cachedCount != list.Count) Refresh();
        var junctions = _junctions;
        for (var i = 0; i < junctions.Length; i++)
        {
            var j = junctions[i];
            if (j && j!.green)
            {
                if (Stalled(j) && SquareClear()) HandOn(i);
                return;
            }
        }
        Junction? first = null;
        for (var i = 0; i < junctions.Length; i++)
        {
            var j = junctions[i];
            if (j && j!.hasVehicle)
            {
                first = j;
                break;
            }
        }
        if (first is null || !SquareClear()) return;
        MakeGreen(Starved(-1) ?? first);
    }

    // The approach that has waited longest, once one has waited StallTime: list order alone would keep
    // a side street waiting for as long as the main street has cars.
    private Junction? Starved(int except)
    {
        var now = GameObject.Runtime.Clock.ScaledTime;
        Junction? best = null;
        for (var i = 0; i < _junctions.Length; i++)
        {
            var j = _junctions[i];
            if (i == except || !j || !j!.hasVehicle || now - j.waitingSince < StallTime) continue;
            if (best is null || j.waitingSince < best.waitingSince) best = j;
        }
        return best;
    }

    private bool Stalled(Junction j) =>
        GameObject.Runtime.Clock.ScaledTime - Math.Max(j.greenSince, j.lastExit) >= StallTime;

    private void HandOn(int from)
    {
        var junctions = _junctions;
        var starved = Starved(from);
        if (starved is not null)
        {
            junctions[from]!.green = false;
            MakeGreen(starved);
            return;
        }
        for (var k = 1; k < junctions.Length; k++)
        {
            var next = junctions[(from + k) % junctions.Length];
            if (next && next!.hasVehicle)
            {
                junctions[from]!.green = false;
                MakeGreen(next);
                return;
            }
        }
    }

    private void MakeGreen(Junction j)
    {
        j.green = true;
        j.greenSince = GameObject.Runtime.Clock.ScaledTime;
    }

    // the vehicles inside the crossing's own trigger, if it has one
    // room for a crossing's usual traffic, so the list seldom grows in play
    private List<Collider> _inside = new(8);

    /// <summary>The vehicles inside the crossing's own trigger (for tools and tests).</summary>
    public IReadOnlyList<Collider> Inside => _inside;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == AmbienceLayers.Vehicle) _inside.Add(other);
    }

    protected override void OnTriggerExit(Collider other) => _inside.Remove(other);

    // Clear: nothing in the square, and nothing past a stop line on its way into it (such a car goes
    // on whatever the signal; the square's trigger meets it a step after it leaves its approach's).
    private bool SquareClear()
    {
        for (var i = _inside.Count - 1; i >= 0; i--)
        {
            var c = _inside[i];
            if (c.IsDestroyed)
            {
                _inside.RemoveAt(i);
                continue;
            }
            // A vehicle's trigger reaches past its body at both ends: one on its way out counts while its
            // body is on the square, one on its way in as soon as its trigger is.
            var car = c.GameObject.GetComponent<MyCar>();
            if (car is null) return false;
            var t = car.Transform;
            if (Vector3.Dot(t.Forward, Transform.Position - t.Position) > 0f || car.Body().Overlaps(Square())) return false;
        }
        var now = GameObject.Runtime.Clock.ScaledTime;
        for (var i = 0; i < _junctions.Length; i++)
        {
            var j = _junctions[i];
            if (j && now - j!.passingAt < PassingHold) return false;
        }
        return true;
    }

    private const double PassingHold = 0.1;

    private Footprint Square()
    {
        var box = GetComponent<BoxCollider>();
        var size = box is null ? Vector3.Zero : box.Size;
        return Footprint.Facing(Transform.Position, Transform.Forward, size.X, size.Z, 0f);
    }

    private void Refresh()
    {
        _junctions = new Junction?[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var go = list[i];
            var j = go ? go.GetComponent<Junction>() : null;
            _junctions[i] = j;
            j?.ListedBy(this);
        }
        _cachedCount = list.Count;
    }
}
