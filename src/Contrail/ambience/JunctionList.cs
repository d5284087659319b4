using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The signal of one crossing: one approach is green at a time, the first waiting one in list order,
/// and it stays green until a vehicle that left it releases it.
/// </summary>
public class JunctionList : Behaviour
{
    public List<GameObject> list = new();

    // the list's junctions, looked up again when the list's length changes
    private Junction?[] _junctions = Array.Empty<Junction?>();
    private int _cachedCount = -1;

    protected override void Start()
    {
        Refresh();
        for (var i = 0; i < _junctions.Length; i++)
        {
            var j = _junctions[i];
            if (j) j!.green = false;
        }
    }

    protected override void Update()
    {
        if (_cachedCount != list.Count) Refresh();
        var junctions = _junctions;
        for (var i = 0; i < junctions.Length; i++)
        {
            var j = junctions[i];
            if (j && j!.green) return;
        }
        for (var i = 0; i < junctions.Length; i++)
        {
            var j = junctions[i];
            if (j && j!.hasVehicle)
            {
                j.green = true;
                return;
            }
        }
    }

    private void Refresh()
    {
        _junctions = new Junction?[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var go = list[i];
            _junctions[i] = go ? go.GetComponent<Junction>() : null;
        }
        _cachedCount = list.Count;
    }
}
