using Contrail.Engine;

namespace Contrail.Pilot;

/// <summary>
/// What a player sees of the still world from above, read once from the scene: for each cell of a grid
/// over the map, the top of the highest solid piece of static scenery in or near it (towers, cliffs, the
/// walls at the map's edge), and the boxes of the water's alert zones. Off the grid counts as a wall.
/// The aircraft's half-width is added around every piece, so a cell tells at once whether the aircraft's
/// centre may pass there.
/// </summary>
public sealed class SceneryMap
{
    private const float Cell = 25f;
    private const float Margin = 22f; // the aircraft's half-width and a little room
    private const float LowestThatMatters = 150f; // the aircraft never flies below 220

    private readonly float[] _tops;
    private readonly int _cols;
    private readonly int _rows;
    private readonly float _minX;
    private readonly float _minZ;
    private readonly List<(Vector3 Min, Vector3 Max)> _alertZones = new();
    private Vector3 _alertMin = new(float.MaxValue); // the box around every zone: outside it, in none
    private Vector3 _alertMax = new(float.MinValue);
    private readonly GameObject? _witness;

    private SceneryMap(float minX, float minZ, int cols, int rows, GameObject? witness)
    {
        _minX = minX;
        _minZ = minZ;
        _cols = cols;
        _rows = rows;
        _tops = new float[cols * rows];
        _witness = witness;
    }

    /// <summary>The middle of the land: where a pilot heads when nothing chases it.</summary>
    public Vector3 Home { get; private set; }

    /// <summary>False once the scene it was read from is gone (the play scene was loaded again).</summary>
    public bool StillCurrent => _witness is null || _witness;

    public static SceneryMap Read(Runtime rt)
    {
        var objects = rt.Objects;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        GameObject? witness = null;
        var boxes = new List<(Vector3 Min, Vector3 Max, bool Alert)>();
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.IsStatic || go.PendingDestroy || !go.ActiveInHierarchy) continue;
            var box = go.GetComponent<BoxCollider>();
            if (box is null || !box.Enabled) continue;
            var alert = box.IsTrigger && go.CompareTag("ALERT");
            if (box.IsTrigger && !alert) continue;
            Bounds(go.Transform, box, out var bMin, out var bMax);
            if (!alert && bMax.Y < LowestThatMatters) continue;
            boxes.Add((bMin, bMax, alert));
            witness ??= go;
            min = Vector3.Min(min, bMin);
            max = Vector3.Max(max, bMax);
        }
        if (boxes.Count == 0) return new SceneryMap(0f, 0f, 1, 1, null);
        var cols = Math.Clamp((int)MathF.Ceiling((max.X - min.X) / Cell) + 1, 1, 4000);
        var rows = Math.Clamp((int)MathF.Ceiling((max.Z - min.Z) / Cell) + 1, 1, 4000);
        var map = new SceneryMap(min.X, min.Z, cols, rows, witness);
        for (var i = 0; i < boxes.Count; i++)
        {
            var (bMin, bMax, alert) = boxes[i];
            if (alert)
            {
                map._alertZones.Add((bMin, bMax));
                map._alertMin = Vector3.Min(map._alertMin, bMin);
                map._alertMax = Vector3.Max(map._alertMax, bMax);
                continue;
            }
            map.Mark(bMin, bMax);
        }
        map.Home = map.LandCentre(min, max);
        return map;
    }

    private static void Bounds(Transform t, BoxCollider box, out Vector3 min, out Vector3 max)
    {
        var half = box.Size * 0.5f;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (var k = 0; k < 8; k++)
        {
            var corner = box.Center + new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
            var w = t.TransformPoint(corner);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }

    private void Mark(Vector3 bMin, Vector3 bMax)
    {
        var x0 = Math.Max(0, (int)((bMin.X - Margin - _minX) / Cell));
        var x1 = Math.Min(_cols - 1, (int)((bMax.X + Margin - _minX) / Cell));
        var z0 = Math.Max(0, (int)((bMin.Z - Margin - _minZ) / Cell));
        var z1 = Math.Min(_rows - 1, (int)((bMax.Z + Margin - _minZ) / Cell));
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                ref var top = ref _tops[z * _cols + x];
                if (bMax.Y > top) top = bMax.Y;
            }
        }
    }

    /// <summary>The middle of the open land: the map between its walls, less the water's alert zones.</summary>
    private Vector3 LandCentre(Vector3 min, Vector3 max)
    {
        var lo = min.X;
        var hi = max.X;
        for (var i = 0; i < _alertZones.Count; i++)
        {
            var z = _alertZones[i];
            // a zone that reaches one side of the map takes that side off the land
            if (z.Max.X - hi > -400f) hi = MathF.Min(hi, z.Min.X);
            else if (z.Min.X - lo < 400f) lo = MathF.Max(lo, z.Max.X);
        }
        return new Vector3((lo + hi) * 0.5f, 0f, (min.Z + max.Z) * 0.5f);
    }

    /// <summary>True when the aircraft's centre at <paramref name="p"/> would touch solid scenery.</summary>
    public bool Blocked(Vector3 p)
    {
        var x = (int)MathF.Floor((p.X - _minX) / Cell);
        var z = (int)MathF.Floor((p.Z - _minZ) / Cell);
        if (x < 0 || z < 0 || x >= _cols || z >= _rows) return _witness is not null;
        return _tops[z * _cols + x] > p.Y - 8f;
    }

    /// <summary>True inside a water alert zone, where lingering brings up a water missile.</summary>
    public bool InAlertZone(Vector3 p)
    {
        // a point inside a zone is inside the box around them all: most points of a path are far from the water
        if (!(p.X > _alertMin.X && p.X < _alertMax.X && p.Z > _alertMin.Z && p.Z < _alertMax.Z && p.Y < _alertMax.Y)) return false;
        for (var i = 0; i < _alertZones.Count; i++)
        {
            var (min, max) = _alertZones[i];
            if (p.X > min.X && p.X < max.X && p.Z > min.Z && p.Z < max.Z && p.Y < max.Y) return true;
        }
        return false;
    }

    /// <summary>How far a straight line from <paramref name="p"/> along <paramref name="dir"/> stays clear, up to <paramref name="limit"/>.</summary>
    public float ClearAhead(Vector3 p, Vector3 dir, float limit)
    {
        for (var d = Cell; d <= limit; d += Cell)
        {
            if (Blocked(p + dir * d)) return d - Cell;
        }
        return limit;
    }
}
