using Contrail.Engine;

namespace Contrail;

/// <summary>
/// One approach of a crossing: vehicles report themselves here and the crossing's list lets one approach go.
/// A change of what the signal decides on (a vehicle waiting, the green, when it turned green, when a vehicle
/// last drove out) wakes the crossing's list, which otherwise sleeps until its green may have stalled.
/// </summary>
public class Junction : Behaviour
{
    private bool _hasVehicle;
    private bool _green;
    private double _greenSince;
    private double _lastExit;

    // the signals that listed this approach (spurious ones only cost a look)
    private JunctionList? _owner;
    private List<JunctionList>? _moreOwners;

    public bool hasVehicle
    {
        get => _hasVehicle;
        set
        {
            if (_hasVehicle == value) return;
            _hasVehicle = value;
            WakeOwners();
        }
    }

    public bool green
    {
        get => _green;
        set
        {
            if (_green == value) return;
            _green = value;
            WakeOwners();
        }
    }

    /// <summary>Scaled time at which this approach last turned green, and at which a vehicle last drove out of it.</summary>
    public double greenSince
    {
        get => _greenSince;
        set
        {
            var changed = !_greenSince.Equals(value);
            _greenSince = value;
            if (changed) WakeOwners();
        }
    }

    public double lastExit
    {
        get => _lastExit;
        set
        {
            var changed = !_lastExit.Equals(value);
            _lastExit = value;
            if (changed) WakeOwners();
        }
    }

    /// <summary>Scaled time at which a vehicle past the stop line, on its way into the crossing, was last in the approach.</summary>
    public double passingAt = double.NegativeInfinity;

    /// <summary>Scaled time at which a vehicle began to wait here (set when <see cref="hasVehicle"/> turns on).</summary>
    public double waitingSince;

    internal void ListedBy(JunctionList list)
    {
        if (_owner == list || (_moreOwners is not null && _moreOwners.Contains(list))) return;
        if (_owner is null) _owner = list;
        else (_moreOwners ??= new List<JunctionList>(2)).Add(list);
    }

    private void WakeOwners()
    {
        _owner?.Wake();
        var more = _moreOwners;
        if (more is null) return;
        for (var i = 0; i < more.Count; i++) more[i].Wake();
    }

    // its list skips it from now on, as it skipped an approach that is gone
    protected override void OnDestroy() => WakeOwners();
}
