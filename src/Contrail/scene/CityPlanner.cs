/*
 * Turns a seed into a finished CityLayout through Plan, whose stages run in a fixed order and pass
 * results on through the layout's lists. Lines places the grid, Streets and Blocks fill it in,
 * Spawns picks restart points, Buildings keeps towers clear of them, and Cliffs closes the edge.
 * The stages share one Random, so adding, dropping or moving a draw changes what is planned after
 * it for the same seed. PlanAhead and TakeAhead wrap Plan with a single background result, guarded
 * by a lock and handed out once.
 */
using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Plans the play map from a seed: a grid of streets with main avenues every fourth line, blocks of
/// buildings, parks and plazas, a few towers that reach into the flight band, a beach and open water
/// along the east side, a ring of hills and a cliff wall at the edge, and restart points above the
/// main avenues with open sky ahead. The same seed always gives the same plan. Only the planner's own
/// generator is used, so planning a map leaves the game's random sequence untouched.
/// </summary>
public static class CityPlanner
{
    /// <summary>
    /// The limits nest outwards: city to 5100, hills from 5380, wall from 5600, map edge at 6000.
    /// On the east the city stops at 2800 to leave room for the beach and water.
    /// </summary>
    public const float MapHalf = 6000f;
    public const float WallInner = 5600f;
    public const float HillInner = 5380f;
    public const float CityMinX = -5100f;
    public const float CityMaxX = 2800f;
    public const float CityMinZ = -5100f;
    public const float CityMaxZ = 5100f;
    public const float ShoreX = 3100f;
    /// <summary>
    /// 16 blocks need 17 lines. Both block counts are multiples of four, so the last line falls on
    /// the main-avenue pattern without an uneven gap.
    /// </summary>
    private const int BlocksAlongX = 16;
    private const int BlocksAlongZ = 20;
    public const float MainWidth = 76f;
    private const float StreetWidth = 44f;
    private const float Sidewalk = 9f;
    /// <summary>
    /// An upper limit: fewer towers are built when the lots run out first.
    /// </summary>
    private const int TowerTarget = 32;
    private const float TowerSpacing = 650f;
    private const int SpawnTarget = 10;
    private static readonly Vector2 Downtown = new(-900f, 500f);

    /// <summary>
    /// Guards the task and its seed as a pair, so a reader can't match one request's seed with
    /// another's plan.
    /// </summary>
    private static readonly object AheadGate = new();
    private static Task<CityLayout>? _ahead;
    private static int _aheadSeed;

    /// <summary>
    /// Plans the city of <paramref name="seed"/> on the thread pool, ahead of the scene's build (the window's host
    /// asks at launch, while the services are made); the next build with that seed takes it (<see cref="TakeAhead"/>).
    /// The plan depends on the seed alone, so the city is the same whichever thread planned it.
    /// </summary>
    public static void PlanAhead(int seed)
    {
        // A later request replaces this one in the single slot; the replaced task still runs, but
        // nothing can take its result.
        var plan = Task.Run(() => Plan(seed));
        lock (AheadGate)
        {
            _aheadSeed = seed;
            _ahead = plan;
        }
    }

    /// <summary>
    /// The plan made ahead for <paramref name="seed"/>, once (a layout is the build's own: the builders keep it), or
    /// null when none was asked for that seed or planning it failed (the caller plans it and meets the failure there).
    /// </summary>
    public static CityLayout? TakeAhead(int seed)
    {
        Task<CityLayout>? plan;
        lock (AheadGate)
        {
            plan = _ahead;
            // A request for another seed leaves the stored plan in place for a later matching
            // call.
            if (plan is null || _aheadSeed != seed) return null;
            // Emptied inside the lock, so two callers can't be given the same mutable layout.
            _ahead = null;
        }
        try
        {
            // Waits outside the lock, so a slow plan doesn't hold up PlanAhead. The caller blocks
            // here until planning ends.
            return plan.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static CityLayout Plan(int seed)
    {
        var rng = new Random(seed);
        var city = new CityLayout(seed)
        {
            Map = new GroundRect(-MapHalf, -MapHalf, MapHalf, MapHalf),
            Playfield = new GroundRect(-HillInner, -HillInner, HillInner, HillInner),
            City = new GroundRect(CityMinX, CityMinZ, CityMaxX, CityMaxZ),
            Water = new GroundRect(ShoreX, -WallInner, WallInner, WallInner),
            Beach = new GroundRect(CityMaxX + MainWidth * 0.5f, -WallInner, ShoreX, WallInner),
            ShoreStart = new Vector3(ShoreX, 0f, -WallInner),
            ShoreEnd = new Vector3(ShoreX, 0f, WallInner),
            SidewalkWidth = Sidewalk,
        };

        // The x lines are drawn before the z lines; swapping the two calls would change the map of
        // a given seed.
        var xs = Lines(rng, CityMinX, CityMaxX, BlocksAlongX);
        var zs = Lines(rng, CityMinZ, CityMaxZ, BlocksAlongZ);
        Streets(city, xs, zs);
        Blocks(city, rng, xs, zs);
        // Must come before Buildings, which reads the spawn list to keep towers out of the flight
        // corridors.
        Spawns(city, rng);
        Buildings(city, rng);
        Cliffs(city, rng);
        return city;
    }

    /// <summary>
    /// The last line counts as main whatever its index, so the grid is bordered by wide roads. With
    /// 17 lines the main ones are 0, 4, 8, 12 and 16.
    /// </summary>
    private static bool IsMainLine(int i, int count) => i % 4 == 0 || i == count - 1;

    private static float Width(int i, int count) => IsMainLine(i, count) ? MainWidth : StreetWidth;

    /// <summary>Street centre lines from min to max with block widths varying by about a fifth.</summary>
    private static float[] Lines(Random rng, float min, float max, int blocks)
    {
        var weights = new float[blocks];
        var sum = 0f;
        for (var i = 0; i < blocks; i++)
        {
            // Weights run from 0.82 to 1.18. Dividing by their sum below makes the blocks fill the
            // range exactly, whatever was drawn.
            weights[i] = 0.82f + (float)rng.NextDouble() * 0.36f;
            sum += weights[i];
        }
        var lines = new float[blocks + 1];
        lines[0] = min;
        var acc = min;
        for (var i = 0; i < blocks; i++)
        {
            // The running sum stays unrounded and just the stored line is rounded, so rounding
            // errors don't add up across the city.
            acc += (max - min) * weights[i] / sum;
            lines[i + 1] = MathF.Round(acc);
        }
        // Pins the last line to the exact limit, which Spawns compares against to recognise the
        // ring roads.
        lines[blocks] = max;
        return lines;
    }

    private static void Streets(CityLayout city, float[] xs, float[] zs)
    {
        // streets along z (constant x) first, then along x; crossings refer to both by index
        var alongZ = new int[xs.Length];
        for (var i = 0; i < xs.Length; i++)
        {
            var main = IsMainLine(i, xs.Length);
            // Taken before the Add, so it equals the street's position in the list and its own
            // Index.
            alongZ[i] = city.StreetList.Count;
            city.StreetList.Add(new CityStreet(city.StreetList.Count, (main ? "Main Avenue " : "Avenue ") + (i + 1),
                new Vector3(xs[i], 0f, zs[0]), new Vector3(xs[i], 0f, zs[^1]), Width(i, xs.Length), main, false));
        }
        var alongX = new int[zs.Length];
        for (var j = 0; j < zs.Length; j++)
        {
            var main = IsMainLine(j, zs.Length);
            alongX[j] = city.StreetList.Count;
            city.StreetList.Add(new CityStreet(city.StreetList.Count, (main ? "Main Street " : "Street ") + (j + 1),
                new Vector3(xs[0], 0f, zs[j]), new Vector3(xs[^1], 0f, zs[j]), Width(j, zs.Length), main, true));
        }
        // One crossing for each pair of lines, row by row: with 17 x lines, crossing (i, j) has
        // index j * 17 + i.
        for (var j = 0; j < zs.Length; j++)
        {
            for (var i = 0; i < xs.Length; i++)
            {
                // One main street is enough to make the crossing main.
                var main = IsMainLine(i, xs.Length) || IsMainLine(j, zs.Length);
                city.CrossingList.Add(new CityCrossing(city.CrossingList.Count, new Vector3(xs[i], 0f, zs[j]), alongX[j], alongZ[i], main));
            }
        }
    }

    private static void Blocks(CityLayout city, Random rng, float[] xs, float[] zs)
    {
        for (var r = 0; r < zs.Length - 1; r++)
        {
            for (var c = 0; c < xs.Length - 1; c++)
            {
                // Centre lines moved in by half of each bordering street's width. Between a main
                // line and a plain one, the block loses 38 on one side and 22 on the other.
                var area = new GroundRect(
                    xs[c] + Width(c, xs.Length) * 0.5f, zs[r] + Width(r, zs.Length) * 0.5f,
                    xs[c + 1] - Width(c + 1, xs.Length) * 0.5f, zs[r + 1] - Width(r + 1, zs.Length) * 0.5f);
                var roll = rng.NextDouble();
                // About 10% parks, 5% plazas and 85% buildings; a roll of 0.12 gives a plaza.
                var kind = roll < 0.1 ? CityBlockKind.Park : roll < 0.15 ? CityBlockKind.Plaza : CityBlockKind.Buildings;
                // The colour is drawn for parks and plazas too, so the number of draws here
                // doesn't depend on the kind.
                var block = new CityBlock(city.BlockList.Count, c, r, area, area.Shrink(Sidewalk), kind, rng.Next(Palette.Buildings.Length));
                city.BlockList.Add(block);
                if (kind == CityBlockKind.Park) Trees(city, rng, block);
            }
        }
    }

    private static void Trees(CityLayout city, Random rng, CityBlock block)
    {
        var inner = block.Inner.Shrink(14f);
        var centre = inner.Center;
        // Between 8 and 14 trees.
        var want = 8 + rng.Next(7);
        var placed = new List<Vector3>();
        // The attempt limit ends the search when a small or crowded park has no room left, so a
        // park may get fewer trees than wanted.
        for (var attempt = 0; attempt < 80 && placed.Count < want; attempt++)
        {
            var x = inner.MinX + (float)rng.NextDouble() * inner.Width;
            var z = inner.MinZ + (float)rng.NextDouble() * inner.Depth;
            // keep the cross of paths through the park clear
            if (MathF.Abs(x - centre.X) < 20f || MathF.Abs(z - centre.Z) < 20f) continue;
            var p = new Vector3(x, 0f, z);
            var crowded = false;
            for (var i = 0; i < placed.Count; i++)
            {
                // Radii stay below 16, so two of the largest trees need under 32 and can't overlap
                // at this spacing.
                if (Vector3.Distance(placed[i], p) < 34f) { crowded = true; break; }
            }
            if (crowded) continue;
            placed.Add(p);
            var radius = 9f + (float)rng.NextDouble() * 7f;
            city.TreeList.Add(new CityTree(p, radius, radius + 6f + (float)rng.NextDouble() * 5f));
        }
    }

    /// <summary>Restart points above the inner main avenues, heading along them, spread over the city.</summary>
    private static void Spawns(CityLayout city, Random rng)
    {
        var candidates = new List<CitySpawn>();
        // 1900 units: the guaranteed clearance plus a reserve.
        var room = CityLayout.SpawnClearance + 400f;
        for (var i = 0; i < city.StreetList.Count; i++)
        {
            var s = city.StreetList[i];
            if (!s.IsMain) continue;
            var along = s.RunsAlongX ? s.Start.Z : s.Start.X;
            // A street's constant coordinate tells whether it lies on the city limit.
            var edge = s.RunsAlongX ? (along <= CityMinZ || along >= CityMaxZ) : (along <= CityMinX || along >= CityMaxX);
            if (edge) continue; // the ring roads run beside the hills
            // Eleven points, from 0.1 to 0.9 of the street. The bound is a little over 0.9 so that
            // float error in the repeated addition doesn't drop the last one.
            for (var t = 0.1f; t < 0.91f; t += 0.08f)
            {
                var p = s.PointAt(t) + new Vector3(0f, CityLayout.SpawnHeight, 0f);
                for (var way = 0; way < 2; way++)
                {
                    var dir = way == 0 ? s.Direction : -s.Direction;
                    var end = p + dir * room;
                    // Testing the end is enough: the start is inside the city, and a straight line
                    // between two points of a rectangle stays in it. A northward start must have z
                    // of at most 5180 - 1900 = 3280.
                    if (!city.Playfield.Shrink(200f).Contains(end.X, end.Z)) continue;
                    // Yaw is measured from +z towards +x: north is 0, east 90, and west comes out
                    // as -90 and becomes 270.
                    var yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
                    if (yaw < 0f) yaw += 360f;
                    // Index 0 is provisional; the real index is set when the chosen points are
                    // copied to the layout.
                    candidates.Add(new CitySpawn(0, p, MathF.Round(yaw)));
                }
            }
        }

        // the first aircraft starts south of downtown heading north, where the intro hands over
        var start = new Vector3(Downtown.X, CityLayout.SpawnHeight, -3000f);
        CitySpawn? first = null;
        var firstD = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            // Keeps the northbound candidates, whose yaw is 0.
            if (MathF.Abs(c.Yaw) > 1f) continue;
            var d = Vector3.Distance(c.Position, start);
            if (d < firstD) { firstD = d; first = c; }
        }
        var chosen = new List<CitySpawn>();
        // Added before the others so that it becomes entry 0, where the first aircraft starts.
        if (first is not null) chosen.Add(first);

        // Shuffled after the first point is picked, so the rest are spread over the city instead
        // of following street order.
        Shuffle(rng, candidates);
        for (var i = 0; i < candidates.Count && chosen.Count < SpawnTarget; i++)
        {
            var c = candidates[i];
            var far = true;
            for (var k = 0; k < chosen.Count; k++)
            {
                // This also rejects the first point when it comes up again, and the opposite
                // heading at a place already taken, both at distance 0. The list can therefore end
                // up shorter than the target.
                if (Vector3.Distance(chosen[k].Position, c.Position) < 1800f) { far = false; break; }
            }
            if (far) chosen.Add(c);
        }
        for (var i = 0; i < chosen.Count; i++) city.SpawnList.Add(chosen[i] with { Index = i });
    }

    private static void Buildings(CityLayout city, Random rng)
    {
        var lots = new List<(CityBlock Block, GroundRect Lot)>();
        for (var b = 0; b < city.BlockList.Count; b++)
        {
            var block = city.BlockList[b];
            if (block.Kind != CityBlockKind.Buildings) continue;
            var inner = block.Inner;
            // Cuts a side into one to three lots: 120 stays whole, 400 gives two and 450 gives
            // three.
            var nx = inner.Width > 430f ? 3 : inner.Width > 150f ? 2 : 1;
            var nz = inner.Depth > 430f ? 3 : inner.Depth > 150f ? 2 : 1;
            var cutsX = Cuts(rng, inner.MinX, inner.MaxX, nx);
            var cutsZ = Cuts(rng, inner.MinZ, inner.MaxZ, nz);
            for (var i = 0; i < nx; i++)
            {
                for (var k = 0; k < nz; k++) lots.Add((block, new GroundRect(cutsX[i], cutsZ[k], cutsX[i + 1], cutsZ[k + 1])));
            }
        }

        // towers go on lots well away from each other and from every restart corridor
        var towerLots = new HashSet<int>();
        var towerSpots = new List<Vector3>();
        // Shuffles indices and not the lots, so towers are picked at random while the final pass
        // still goes block by block.
        var order = new List<int>(lots.Count);
        for (var i = 0; i < lots.Count; i++) order.Add(i);
        Shuffle(rng, order);
        for (var n = 0; n < order.Count && towerLots.Count < TowerTarget; n++)
        {
            var (_, lot) = lots[order[n]];
            // A tower's side can reach 90, so a smaller lot could not hold it.
            if (lot.Width < 90f || lot.Depth < 90f) continue;
            var c = lot.Center;
            var near = false;
            for (var k = 0; k < towerSpots.Count; k++)
            {
                if (Vector3.Distance(towerSpots[k], c) < TowerSpacing) { near = true; break; }
            }
            if (near || CrossesSpawnCorridor(city, lot)) continue;
            towerLots.Add(order[n]);
            towerSpots.Add(c);
        }

        for (var i = 0; i < lots.Count; i++)
        {
            // Runs after the towers are chosen, so a lot gets one or the other. AddBuilding may
            // still leave it empty.
            var (block, lot) = lots[i];
            if (towerLots.Contains(i)) AddTower(city, rng, block, lot);
            else AddBuilding(city, rng, block, lot);
        }
    }

    /// <summary>
    /// Walks the 1800 units ahead of each spawn in steps of 18 and tests the ground distance to the
    /// lot. With no spawns it returns false.
    /// </summary>
    private static bool CrossesSpawnCorridor(CityLayout city, GroundRect lot)
    {
        for (var s = 0; s < city.SpawnList.Count; s++)
        {
            var sp = city.SpawnList[s];
            var a = sp.Position;
            var b = a + sp.Forward * (CityLayout.SpawnClearance + 300f);
            for (var t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(a, b, t);
                if (lot.DistanceTo(p.X, p.Z) < 160f) return true;
            }
        }
        return false;
    }

    private static float[] Cuts(Random rng, float min, float max, int parts)
    {
        var cuts = new float[parts + 1];
        cuts[0] = min;
        cuts[parts] = max;
        for (var i = 1; i < parts; i++)
        {
            var even = min + (max - min) * i / parts;
            // Moves a cut by at most 15% of an even part, so cuts stay in ascending order. A side
            // of 300 in two parts is cut at 150 give or take 22.5; a single part draws nothing.
            cuts[i] = even + ((float)rng.NextDouble() - 0.5f) * (max - min) / parts * 0.3f;
        }
        return cuts;
    }

    private static void AddBuilding(CityLayout city, Random rng, CityBlock block, GroundRect lot)
    {
        // Margins of 5 to 15, equal on opposite sides, so the building stays centred on its lot.
        var mx = 5f + (float)rng.NextDouble() * 10f;
        var mz = 5f + (float)rng.NextDouble() * 10f;
        var w = lot.Width - 2f * mx;
        var d = lot.Depth - 2f * mz;
        // Too narrow to build on: the lot stays empty, and the draws below are skipped.
        if (w < 24f || d < 24f) return;
        var c = lot.Center;
        var r = (float)rng.NextDouble();
        var downtown = Vector2.Distance(new Vector2(c.X, c.Z), Downtown) < 2400f;
        // An exponent below 1 favours tall buildings downtown, one above 1 favours low ones
        // elsewhere. For r = 0.5 the heights are about 145 and 86.
        var h = downtown ? 70f + 130f * MathF.Pow(r, 0.8f) : 40f + 160f * MathF.Pow(r, 1.8f);
        h = MathF.Round(Math.Clamp(h, 40f, 200f));

        var upper = Vector3.Zero;
        // The chance is drawn just for footprints over 80 both ways, so changing that limit also
        // shifts the later draws.
        if (w > 80f && d > 80f && rng.NextDouble() < 0.22)
        {
            var k = 0.5f + (float)rng.NextDouble() * 0.25f;
            // Capping the total at 210 keeps ordinary buildings under the flight floor of 220.
            var uh = MathF.Min(10f + (float)rng.NextDouble() * 28f, 210f - h);
            if (uh >= 8f) upper = new Vector3(MathF.Round(w * k), MathF.Round(uh), MathF.Round(d * k));
        }

        // About 70% take their block's colour, so a block looks related without being uniform.
        var colourIndex = rng.NextDouble() < 0.3 ? rng.Next(Palette.Buildings.Length) : block.ColourIndex;
        var colour = Palette.Tint(Palette.Buildings[colourIndex], 0.9f + (float)rng.NextDouble() * 0.18f, ((float)rng.NextDouble() - 0.5f) * 0.05f);
        city.BuildingList.Add(new CityBuilding(city.BuildingList.Count, block.Index, new Vector3(c.X, 0f, c.Z),
            new Vector3(MathF.Round(w), h, MathF.Round(d)), colour, false, upper));
    }

    private static void AddTower(CityLayout city, Random rng, CityBlock block, GroundRect lot)
    {
        var side = 64f + (float)rng.NextDouble() * 26f;
        // 250 to 380, which is above the flight floor and below the ceiling of 400, so a tower can
        // be flown around or over.
        var h = MathF.Round(250f + (float)rng.NextDouble() * 130f);
        var c = lot.Center;
        var colour = Palette.Tint(Palette.Tower, 0.95f + (float)rng.NextDouble() * 0.1f, 0f);
        var tower = new CityBuilding(city.BuildingList.Count, block.Index, new Vector3(c.X, 0f, c.Z),
            new Vector3(MathF.Round(side), h, MathF.Round(side)), colour, true, Vector3.Zero);
        city.BuildingList.Add(tower);
        // The same object goes in both lists, so a tower has one Index, its place among the
        // buildings.
        city.TowerList.Add(tower);
    }

    private static void Cliffs(CityLayout city, Random rng)
    {
        var depth = MapHalf - WallInner;
        // the wall: north and south run the full width, west and east fill between them
        for (var side = 0; side < 4; side++)
        {
            // Sides 0 to 3 are south, north, west and east. The first two span the full map and
            // the others stop at the wall's inner edge, so corners aren't built twice.
            var alongX = side < 2;
            var from = alongX ? -MapHalf : -WallInner;
            var to = -from;
            var sign = side % 2 == 0 ? -1f : 1f;
            var pos = from;
            var dark = rng.Next(2) == 0;
            // The tolerance of 1 stops float error in pos from adding a sliver at the end.
            while (pos < to - 1f)
            {
                var len = MathF.Min(420f + (float)rng.NextDouble() * 220f, to - pos);
                // Takes in a short remainder: with 700 left, a piece of 550 would leave 150, so it
                // becomes 700 long.
                if (to - (pos + len) < 200f) len = to - pos;
                var h = MathF.Round(620f + (float)rng.NextDouble() * 430f);
                var mid = pos + len * 0.5f;
                var across = sign * (WallInner + depth * 0.5f);
                var b = alongX ? new Vector3(mid, 0f, across) : new Vector3(across, 0f, mid);
                var size = alongX ? new Vector3(len, h, depth) : new Vector3(depth, h, len);
                var colour = dark ? Palette.CliffDark : Palette.CliffLight;
                city.CliffList.Add(new CliffPiece(b, size, 0f, colour, true));
                // a crest set back towards the map edge gives the wall a stepped, uneven skyline
                var crestH = MathF.Round(80f + (float)rng.NextDouble() * 200f);
                var back = sign * depth * 0.2f;
                // The crest stands on the wall piece's top. It is 70% as long and shifts by at
                // most 10%, so it doesn't overhang the ends.
                var crestBase = alongX ? new Vector3(mid + ((float)rng.NextDouble() - 0.5f) * len * 0.2f, h, across + back)
                    : new Vector3(across + back, h, mid + ((float)rng.NextDouble() - 0.5f) * len * 0.2f);
                var crestSize = alongX ? new Vector3(len * 0.7f, crestH, depth * 0.55f) : new Vector3(depth * 0.55f, crestH, len * 0.7f);
                city.CliffList.Add(new CliffPiece(crestBase, crestSize, 0f, dark ? Palette.CliffLight : Palette.CliffDark, true));
                // Alternates the shades, so neighbouring pieces stay distinct; the crest takes the
                // opposite shade of its piece.
                dark = !dark;
                pos += len;
            }
        }

        // hills in front of the wall break its straight line; on the water side they are low rocks
        for (var side = 0; side < 4; side++)
        {
            var alongX = side < 2;
            var sign = side % 2 == 0 ? -1f : 1f;
            var pos = -WallInner + 100f;
            while (pos < WallInner - 200f)
            {
                var len = 220f + (float)rng.NextDouble() * 200f;
                var mid = pos + len * 0.5f;
                // Centred between the hill line and the wall, at 5490 give or take 30.
                var across = sign * (HillInner + (WallInner - HillInner) * 0.5f + ((float)rng.NextDouble() - 0.5f) * 60f);
                var b = alongX ? new Vector3(mid, 0f, across) : new Vector3(across, 0f, mid);
                // The whole east side counts as water; on the north and south sides, the pieces
                // whose middle is past the shore line do.
                var overWater = !alongX ? sign > 0f : mid > ShoreX;
                var h = overWater ? 50f + (float)rng.NextDouble() * 140f : 150f + (float)rng.NextDouble() * 280f;
                var dep = 160f + (float)rng.NextDouble() * 80f;
                var size = alongX ? new Vector3(len, MathF.Round(h), dep) : new Vector3(dep, MathF.Round(h), len);
                var yaw = ((float)rng.NextDouble() - 0.5f) * 24f;
                var hill = overWater ? (rng.Next(2) == 0 ? Palette.CliffDark : Palette.CliffLight) : (rng.Next(2) == 0 ? Palette.Hill : Palette.HillDark);
                city.CliffList.Add(new CliffPiece(b, size, yaw, hill, false));
                // Advances by 75% to 105% of the length, so hills mostly overlap, with a small gap
                // now and then.
                pos += len * (0.75f + (float)rng.NextDouble() * 0.3f);
            }
        }
    }

    /// <summary>
    /// Fisher-Yates, in place: every order is reachable, and the result depends on the list's
    /// incoming order as well as the generator. A list of n items uses n - 1 draws, and an empty
    /// one uses none.
    /// </summary>
    private static void Shuffle<T>(Random rng, List<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
