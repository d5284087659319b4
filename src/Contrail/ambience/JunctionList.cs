using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The signal of one crossing: one approach is green at a time, the first waiting one in list order,
/// and it stays green until a vehicle that left it releases it.
/// </summary>
public class JunctionList : Behaviour
{
    public List<GameObject> list = new();

    protected override void Start()
    {
        for (var i = 0; i < list.Count; i++)
        {
            var j = JunctionAt(i);
            if (j is not null) j.green = false;
        }
    }

    protected override void Update()
    {
        for (var i = 0; i < list.Count; i++)
        {
            var j = JunctionAt(i);
            if (j is not null && j.green) return;
        }
        for (var i = 0; i < list.Count; i++)
        {
            var j = JunctionAt(i);
            if (j is not null && j.hasVehicle)
            {
                j.green = true;
                return;
            }
        }
    }

    private Junction? JunctionAt(int i)
    {
        var go = list[i];
        return go ? go.GetComponent<Junction>() : null;
    }
}
