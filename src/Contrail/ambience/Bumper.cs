using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The zone round a vehicle's front in which it looks for others: it keeps the vehicles it touches, and
/// the vehicle stands while the stretch it is about to drive, turning as it steers, would run into one
/// of them. The zone is wider than the vehicle and reaches along its sides, so one standing beside a
/// turn is seen too; a vehicle merely passing in the other lane, or behind, does not stop it.
/// </summary>
public class Bumper : Behaviour
{
    // room for what a zone touches at once, so a vehicle's lists (copied with their room) seldom grow
    private List<Collider> _touching = new(8);
    // the vehicle behind each touched collider (none for anything else), found once as it comes in
    private List<MyCar?> _cars = new(8);
    // for the first touched colliders: the footprints last compared (the body's and the stretch's numbers) and the first
    // step of the stretch the body was in, or -1; kept while neither footprint changed (in place, so it never grows)
    private KeptOverlaps _kept;

    internal readonly record struct KeptOverlap(long Body, long Ahead, int Step);

    [System.Runtime.CompilerServices.InlineArray(KeptCount)]
    internal struct KeptOverlaps
    {
        private KeptOverlap _first;
    }

    private const int KeptCount = 8;

    /// <summary>The vehicle this zone belongs to, told how many colliders the zone touches.</summary>
    internal MyCar? Owner;

    /// <summary>The first thing found in the way at the last look (for tools and tests).</summary>
    public Collider? Blocker { get; private set; }

    /// <summary>The colliders in the zone now (destroyed ones leave with their exit).</summary>
    public IReadOnlyList<Collider> Touching => _touching;

    protected override void OnTriggerEnter(Collider other)
    {
        _touching.Add(other);
        _cars.Add(other.GameObject.GetComponent<MyCar>());
        if (_touching.Count <= KeptCount) _kept[_touching.Count - 1] = default;
        Counted();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var i = _touching.IndexOf(other);
        if (i < 0) return;
        _touching.RemoveAt(i);
        _cars.RemoveAt(i);
        for (var k = i; k < KeptCount - 1; k++) _kept[k] = _kept[k + 1];
        _kept[KeptCount - 1] = default;
        Counted();
    }

    protected override void OnDisable()
    {
        _touching.Clear();
        _cars.Clear();
        _kept = default;
        Counted();
    }

    private void Counted()
    {
        if (Owner is not null) Owner.BumperTouches = _touching.Count;
    }

    /// <summary>
    /// Whether one of the touched vehicles stands in the way of <paramref name="ahead"/>, the footprints of
    /// the drive to come; <paramref name="othersStand"/> tells whether every one in the way stands too:
    /// waiting at a signal, or blocked itself for less time than <paramref name="car"/>.
    /// </summary>
    public bool Blocks(MyCar car, ReadOnlySpan<Footprint> ahead, out bool othersStand) => Blocks(car, ahead, 0, out othersStand);

    /// <summary>As <see cref="Blocks(MyCar, ReadOnlySpan{Footprint}, out bool)"/>; a non-zero <paramref name="aheadId"/> names the footprints, so what was found for a body that did not change since is kept.</summary>
    internal bool Blocks(MyCar car, ReadOnlySpan<Footprint> ahead, long aheadId, out bool othersStand)
    {
        var blocked = false;
        Blocker = null;
        othersStand = true;
        for (var i = 0; i < _touching.Count; i++)
        {
            var other = _touching[i];
            if (other.IsDestroyed || other.GameObject == car.GameObject) continue;
            var otherCar = _cars[i];
            int step;
            if (otherCar is null) step = FirstIn(ahead, BoxFootprint(other));
            else
            {
                var print = otherCar.Body();
                var keep = aheadId != 0 && i < KeptCount;
                if (keep && _kept[i].Ahead == aheadId && _kept[i].Body == otherCar.BodyId && !TrafficShortcuts.Off) step = _kept[i].Step;
                else
                {
                    step = FirstIn(ahead, print);
                    if (keep) _kept[i] = new KeptOverlap(otherCar.BodyId, aheadId, step);
                }
            }
            if (step < 0) continue;
            blocked = true;
            Blocker ??= other;
            // one waiting at a red signal cannot go first, whatever it waits for besides
            if (otherCar is null || !(otherCar.speed == 0f || (otherCar.bumping && car.Outwaits(otherCar)))) othersStand = false;
        }
        return blocked;
    }

    private static int FirstIn(ReadOnlySpan<Footprint> ahead, in Footprint print)
    {
        for (var k = 0; k < ahead.Length; k++)
        {
            if (ahead[k].Overlaps(print)) return k;
        }
        return -1;
    }

    /// <summary>The box of anything on the vehicles' layer that is not a vehicle.</summary>
    private static Footprint BoxFootprint(Collider other)
    {
        var t = other.Transform;
        var size = other is BoxCollider box ? box.Size : Vector3.One;
        var scale = t.LossyScale;
        return Footprint.Facing(t.Position, t.Forward, size.X * scale.X, size.Z * scale.Z, 0f);
    }
}
