namespace Contrail.Scene;

/// <summary>
/// The plan of the play map, made once from a seed by <see cref="CityPlanner"/> and then built into
/// objects by <see cref="WorldBuilder"/>. Other scene builders read it to place what lives on the map:
/// traffic on the streets and crossings, pedestrians on the sidewalks, launchers along the main
/// avenues and the shore. The map is a square centred on the origin; x runs east, z north, y up.
/// </summary>
public sealed class CityLayout
{
    public CityLayout(int seed) => Seed = seed;

    public int Seed { get; }

    /// <summary>The whole map, cliffs included.</summary>
    public GroundRect Map { get; internal set; }

    /// <summary>The open ground inside the ring of cliffs and hills.</summary>
    public GroundRect Playfield { get; internal set; }

    /// <summary>The street grid's outer curb lines.</summary>
    public GroundRect City { get; internal set; }

    /// <summary>The open water along the east side; its surface is at y = 0.</summary>
    public GroundRect Water { get; internal set; }

    /// <summary>The sand between the city and the water.</summary>
    public GroundRect Beach { get; internal set; }

    /// <summary>The shore line (where beach meets water), south end first; the water lies on the +x side.</summary>
    public Vector3 ShoreStart { get; internal set; }

    public Vector3 ShoreEnd { get; internal set; }

    public Vector3 ShoreNormal => Vector3.UnitX;

    public float SidewalkWidth { get; internal set; }

    public const float FlightFloor = 220f;
    public const float FlightCeiling = 400f;
    public const float SpawnHeight = 300f;

    /// <summary>Free flight a restart guarantees straight ahead of a spawn point.</summary>
    public const float SpawnClearance = 1500f;

    internal readonly List<CityStreet> StreetList = new();
    internal readonly List<CityBlock> BlockList = new();
    internal readonly List<CityBuilding> BuildingList = new();
    internal readonly List<CityBuilding> TowerList = new();
    internal readonly List<CityCrossing> CrossingList = new();
    internal readonly List<CityTree> TreeList = new();
    internal readonly List<CliffPiece> CliffList = new();
    internal readonly List<CitySpawn> SpawnList = new();

    public IReadOnlyList<CityStreet> Streets => StreetList;

    public IReadOnlyList<CityBlock> Blocks => BlockList;

    /// <summary>Every building, towers included.</summary>
    public IReadOnlyList<CityBuilding> Buildings => BuildingList;

    /// <summary>The buildings that reach into the flight band: obstacles.</summary>
    public IReadOnlyList<CityBuilding> Towers => TowerList;

    public IReadOnlyList<CityCrossing> Crossings => CrossingList;

    public IReadOnlyList<CityTree> Trees => TreeList;

    public IReadOnlyList<CliffPiece> Cliffs => CliffList;

    /// <summary>Restart points; entry 0 is where the first aircraft starts.</summary>
    public IReadOnlyList<CitySpawn> SpawnPoints => SpawnList;

    public IEnumerable<CityStreet> MainAvenues
    {
        get
        {
            for (var i = 0; i < StreetList.Count; i++)
            {
                if (StreetList[i].IsMain) yield return StreetList[i];
            }
        }
    }

    /// <summary>
    /// True when a straight flight at the spawn height from <paramref name="from"/> along
    /// <paramref name="direction"/> stays inside the playfield and keeps at least <paramref name="margin"/>
    /// from every tower for <paramref name="length"/> units.
    /// </summary>
    public bool IsClearAhead(Vector3 from, Vector3 direction, float length, float margin)
    {
        var dir = new Vector3(direction.X, 0f, direction.Z);
        if (dir.LengthSquared() < 1e-8f) return false;
        dir = Vector3.Normalize(dir);
        var end = from + dir * length;
        var inner = Playfield.Shrink(margin);
        if (!inner.Contains(from.X, from.Z) || !inner.Contains(end.X, end.Z)) return false;
        for (var i = 0; i < TowerList.Count; i++)
        {
            var fp = TowerList[i].Footprint;
            if (SegmentDistance(from, end, fp) < margin) return false;
        }
        return true;
    }

    private static float SegmentDistance(Vector3 a, Vector3 b, GroundRect r)
    {
        // sampled: footprints are tens of units wide, samples every 10 units are exact enough
        var len = Vector3.Distance(a, b);
        var steps = Math.Max(1, (int)(len / 10f));
        var best = float.MaxValue;
        for (var s = 0; s <= steps; s++)
        {
            var p = Vector3.Lerp(a, b, s / (float)steps);
            best = MathF.Min(best, r.DistanceTo(p.X, p.Z));
        }
        return best;
    }

    /// <summary>The street nearest to a ground point, or null when there are none.</summary>
    public CityStreet? NearestStreet(Vector3 point)
    {
        CityStreet? best = null;
        var bestD = float.MaxValue;
        for (var i = 0; i < StreetList.Count; i++)
        {
            var s = StreetList[i];
            var d = s.RunsAlongX ? MathF.Abs(point.Z - s.Start.Z) : MathF.Abs(point.X - s.Start.X);
            if (d < bestD)
            {
                bestD = d;
                best = s;
            }
        }
        return best;
    }
}
