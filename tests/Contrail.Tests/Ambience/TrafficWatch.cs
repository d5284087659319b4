/*
 * Measures how traffic behaves while a test runs the city. Look takes the runtime and a rising
 * time in seconds and counts each call as one frame; it rebuilds the list of footprints, then runs
 * the overlap, stillness and lane checks on it. Totals, worst values and notes build up in the
 * properties, and Report joins most of them into text. Stillness is judged against positions and
 * times kept from earlier calls, so one instance has to follow one run from start to end.
 */
using Contrail.Engine;
using Contrail.Scene;

namespace Contrail.Tests.Ambience;

/// <summary>
/// Watches the city's traffic frame by frame the way a player would judge it: the ground rectangle each
/// vehicle's body covers (from its visible parts), which pairs of those rectangles overlap, how long each
/// vehicle has stood still, and where each one is across its street away from the crossings.
/// </summary>
internal sealed class TrafficWatch
{
    private readonly CityLayout _city;
    /// <summary>
    /// Body extents by template name, before scaling. Cars of one name are measured once and taken
    /// to have the same parts.
    /// </summary>
    private readonly Dictionary<string, (float HalfX, float MinZ, float MaxZ)> _bodies = new();
    /// <summary>
    /// Where and when each car's present standstill began. Entries are not removed when a car
    /// leaves the scene, so Stuck tests the car before using it.
    /// </summary>
    private readonly Dictionary<MyCar, (Vector3 At, float Since)> _still = new();
    private readonly List<Footprint> _prints = new();

    public TrafficWatch(CityLayout city) => _city = city;

    /// <summary>
    /// Lies in the ground plane: the X and Y of these vectors hold world X and Z. Forward has
    /// length 1, which the projections and the lane heading rely on.
    /// </summary>
    public readonly record struct Footprint(MyCar Car, Vector2 Centre, Vector2 Forward, float HalfWidth, float HalfLength);

    public int Frames { get; private set; }

    public int OverlapFrames { get; private set; }

    public HashSet<(int, int)> OverlapPairs { get; } = new();

    public List<string> OverlapNotes { get; } = new();

    /// <summary>The longest any vehicle stood still, with a note on it.</summary>
    public float LongestStill { get; private set; }

    public string LongestStillNote { get; private set; } = "";

    /// <summary>
    /// Stays empty until the record passes 30 s. Report does not print it, so it has to be read
    /// separately.
    /// </summary>
    public string LongestStillContext { get; private set; } = "";

    public int VehiclesSeen => _seen.Count;

    private readonly HashSet<MyCar> _seen = new();

    /// <summary>Every vehicle that stood still for more than 30 s at some time.</summary>
    public HashSet<MyCar> LongStanders { get; } = new();

    public int LaneSamples { get; private set; }

    /// <summary>
    /// Counts samples, not cars: one car on the wrong half for 100 frames adds 100. Exactly on the
    /// centre line counts as wrong too.
    /// </summary>
    public int WrongSide { get; private set; }

    public List<string> WrongSideNotes { get; } = new();

    /// <summary>How far a body reached over its half of the street (over the centre line or onto the pavement), at worst.</summary>
    public float WorstReach { get; private set; }

    public string WorstReachNote { get; private set; } = "";

    /// <summary>The largest angle, in degrees, between a vehicle's heading and its street away from the crossings.</summary>
    public float WorstHeading { get; private set; }

    public void Look(Runtime rt, float now)
    {
        Frames++;
        _prints.Clear();
        var objects = rt.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            // Objects being removed are skipped, so a car on its way out cannot count as
            // overlapping or standing.
            if (go.PendingDestroy || go.IsDestroyed) continue;
            var car = go.GetComponent<MyCar>();
            if (car is null) continue;
            _seen.Add(car);
            _prints.Add(Print(car));
        }
        Overlaps(now);
        Stillness(now);
        Lanes();
    }

    /// <summary>The ground rectangle a vehicle's visible parts cover now.</summary>
    public Footprint Print(MyCar car)
    {
        var name = car.GameObject.Name.Replace("(Clone)", "");
        if (!_bodies.TryGetValue(name, out var body))
        {
            // the union of the visible parts, in the vehicle's own units (boxes, none of them turned)
            float hx = 0f, minZ = float.MaxValue, maxZ = float.MinValue;
            var t = car.Transform;
            // Takes direct children that have a MeshRenderer. A part centred at Z 1 with length 4
            // covers -1 to 3. Width is kept as one half value about the car's middle, so a part
            // off to one side widens both.
            for (var i = 0; i < t.ChildCount; i++)
            {
                var part = t.GetChild(i);
                if (part.GameObject.GetComponent<MeshRenderer>() is null) continue;
                var p = part.LocalPosition;
                var s = part.LocalScale;
                hx = MathF.Max(hx, MathF.Abs(p.X) + s.X * 0.5f);
                minZ = MathF.Min(minZ, p.Z - s.Z * 0.5f);
                maxZ = MathF.Max(maxZ, p.Z + s.Z * 0.5f);
            }
            body = (hx, minZ, maxZ);
            _bodies[name] = body;
        }
        // The X scale is used for length as well, so this relies on cars being scaled evenly.
        var scale = car.Transform.LocalScale.X;
        var f = car.Transform.Forward;
        var fwd = Vector2.Normalize(new Vector2(f.X, f.Z));
        var pos = car.Transform.Position;
        // The car's position need not be the middle of its body, so the centre is shifted along
        // the heading. Extents of -1 to 3 at scale 10 put it 10 ahead, with a half length of 20.
        var centre = new Vector2(pos.X, pos.Z) + fwd * ((body.MinZ + body.MaxZ) * 0.5f * scale);
        return new Footprint(car, centre, fwd, body.HalfX * scale, (body.MaxZ - body.MinZ) * 0.5f * scale);
    }

    /// <summary>Separating axes for two rectangles on the ground.</summary>
    public static bool Overlap(in Footprint a, in Footprint b)
    {
        // A cheap rejection first. No corner is farther from its centre than half length plus half
        // width, so a pair farther apart than this sum cannot touch.
        var reach = a.HalfLength + a.HalfWidth + b.HalfLength + b.HalfWidth;
        var d = b.Centre - a.Centre;
        if (d.LengthSquared() > reach * reach) return false;
        // Two rectangles are apart exactly when a gap shows along a side direction of one of them,
        // so four axes settle it.
        return !Separated(a.Forward, d, a, b) && !Separated(Perp(a.Forward), d, a, b)
            && !Separated(b.Forward, d, a, b) && !Separated(Perp(b.Forward), d, a, b);
    }

    /// <summary>
    /// A quarter turn to the right: (0, 1), facing +Z, becomes (1, 0), facing +X.
    /// </summary>
    private static Vector2 Perp(Vector2 v) => new(v.Y, -v.X);

    /// <summary>
    /// Half the length of the rectangle's shadow on a unit axis. With half length 30 and half width
    /// 15 it is 30 along the heading, 15 across it and about 31.8 at 45 degrees.
    /// </summary>
    private static float Radius(in Footprint p, Vector2 axis) =>
        MathF.Abs(Vector2.Dot(p.Forward, axis)) * p.HalfLength + MathF.Abs(Vector2.Dot(Perp(p.Forward), axis)) * p.HalfWidth;

    /// <summary>
    /// Touching counts as apart: parallel cars side by side, each with half width 15, do not
    /// overlap with centres 30 apart, but do at 29.
    /// </summary>
    private static bool Separated(Vector2 axis, Vector2 d, in Footprint a, in Footprint b) =>
        MathF.Abs(Vector2.Dot(d, axis)) >= Radius(a, axis) + Radius(b, axis);

    private void Overlaps(float now)
    {
        var any = false;
        for (var i = 0; i < _prints.Count; i++)
        {
            for (var j = i + 1; j < _prints.Count; j++)
            {
                if (!Overlap(_prints[i], _prints[j])) continue;
                any = true;
                var a = _prints[i].Car;
                var b = _prints[j].Car;
                // Add is true the first time a pair is met, so a long overlap gives one note. It
                // runs before the cap is tested, so pairs past the twelfth note are still counted.
                if (OverlapPairs.Add((a.InstanceId, b.InstanceId)) && OverlapNotes.Count < 12)
                    OverlapNotes.Add($"{now:F1}s {Describe(a)} and {Describe(b)}");
            }
        }
        if (any) OverlapFrames++;
    }

    private string Describe(MyCar c)
    {
        var p = c.Transform.Position;
        var y = c.Transform.EulerAngles.Y;
        var inCrossing = Crossing(p) is not null ? " in a crossing" : "";
        var path = c.currentPath is { Count: > 0 } ? $" on a route at {c.currentPathIndex}" : "";
        return $"{c.GameObject.Name} #{c.InstanceId} at ({p.X:F0}, {p.Z:F0}) heading {y:F0}{inCrossing}{path} speed {c.speed:F0}{(c.bumping ? " bumping" : "")}";
    }

    private void Stillness(float now)
    {
        for (var i = 0; i < _prints.Count; i++)
        {
            var car = _prints[i].Car;
            var p = car.Transform.Position;
            // Distance is taken from where the standstill began, not from the last frame, so
            // creeping is not mistaken for standing. At 0.004 a frame the car is 0.012 away after
            // three frames and its clock restarts.
            if (!_still.TryGetValue(car, out var s) || Vector3.Distance(s.At, p) > 0.01f)
            {
                _still[car] = (p, now);
                continue;
            }
            var stood = now - s.Since;
            if (stood > 30f) LongStanders.Add(car);
            if (stood > LongestStill)
            {
                LongestStill = stood;
                LongestStillNote = Describe(car);
                // Stuck leaves out cars at or under its limit, so passing stood itself would drop
                // this very car; 0.01 s less lets it in.
                if (stood > 30f) LongestStillContext = Stuck(now, stood - 0.01f);
            }
        }
    }

    /// <summary>The crossing whose paved square holds the point, if any.</summary>
    private CityCrossing? Crossing(Vector3 p)
    {
        var crossings = _city.Crossings;
        for (var i = 0; i < crossings.Count; i++)
        {
            var c = crossings[i];
            // The street along Z gives the crossing its extent in X, and the other way round. The
            // extra 60 takes in the turning stretch: for a street 40 wide the test reaches 80 from
            // the middle.
            var hx = _city.Streets[c.StreetAlongZ].Width * 0.5f;
            var hz = _city.Streets[c.StreetAlongX].Width * 0.5f;
            if (MathF.Abs(p.X - c.Position.X) <= hx + 60f && MathF.Abs(p.Z - c.Position.Z) <= hz + 60f) return c;
        }
        return null;
    }

    // Away from the crossings (and the stretch of a turn either side of them) every vehicle keeps to the
    // right half of its street, heading along it.
    private void Lanes()
    {
        for (var i = 0; i < _prints.Count; i++)
        {
            var fp = _prints[i];
            var car = fp.Car;
            var p = car.Transform.Position;
            if (Crossing(p) is not null) continue;
            var street = StreetAlong(p, fp.Forward);
            if (street is null) continue;
            var dir = street.Direction;
            var along = fp.Forward.X * dir.X + fp.Forward.Y * dir.Z;
            // A street has one direction but is driven both ways. Flipping it to the car's own way
            // makes lateral positive in the car's right half in either case.
            var sign = along >= 0f ? 1f : -1f;
            var right = RoadNetworkBuilder.Right(dir * sign);
            var lateral = Vector3.Dot(p - street.Start, right);
            LaneSamples++;
            // The absolute value makes both ways along the street read as 0 degrees. The clamp
            // stops rounding just above 1 from turning Acos into NaN, which Max would then keep.
            var heading = MathF.Acos(Math.Clamp(MathF.Abs(along), 0f, 1f)) * 180f / MathF.PI;
            WorstHeading = MathF.Max(WorstHeading, heading);
            if (lateral <= 0f)
            {
                WrongSide++;
                if (WrongSideNotes.Count < 8) WrongSideNotes.Add($"{Describe(car)} {lateral:F1} right of the centre of {street.Name}");
            }
            // how far the body pokes out of its half: over the centre line, or over the kerb
            var reach = MathF.Max(fp.HalfWidth - lateral, lateral + fp.HalfWidth - street.Width * 0.5f);
            // On a street 40 wide with half width 7, lateral 10 gives -3, wholly inside; 5 gives 2
            // over the centre line and 15 gives 2 over the kerb. WorstReach starts at 0, so bodies
            // that stay inside leave no note.
            if (reach > WorstReach)
            {
                WorstReach = reach;
                WorstReachNote = $"{Describe(car)} {lateral:F1} right of the centre of {street.Name} ({street.Width} wide)";
            }
        }
    }

    /// <summary>The nearest street running the way the vehicle heads (along x or along z).</summary>
    private CityStreet? StreetAlong(Vector3 p, Vector2 forward)
    {
        var alongX = MathF.Abs(forward.X) >= MathF.Abs(forward.Y);
        CityStreet? best = null;
        var bestD = float.MaxValue;
        foreach (var s in _city.Streets)
        {
            if (s.RunsAlongX != alongX) continue;
            // Measures to the street's line and takes no account of where it ends. If no street
            // runs this way the result is null and Lanes skips the sample.
            var d = alongX ? MathF.Abs(p.Z - s.Start.Z) : MathF.Abs(p.X - s.Start.X);
            if (d < bestD)
            {
                bestD = d;
                best = s;
            }
        }
        return best;
    }

    /// <summary>The vehicles that have stood longer than <paramref name="limit"/>, each with those round it.</summary>
    public string Stuck(float now, float limit)
    {
        var sb = new System.Text.StringBuilder();
        var shown = 0;
        foreach (var (car, s) in _still)
        {
            // The order matters: shown++ is reached just for present cars over the limit, so it
            // counts those alone and the first three are written.
            if (!car || now - s.Since <= limit || shown++ >= 3) continue;
            sb.Append($"\nSTUCK {Describe(car)} for {now - s.Since:F0}s; round it:");
            JunctionList? signal = null;
            foreach (var go in car.GameObject.Runtime.Objects)
            {
                var l = go.GetComponent<JunctionList>();
                // Picks the nearest signal by distance, whether or not the car is waiting for it.
                if (l is not null && (signal is null || Vector3.Distance(go.Transform.Position, car.Transform.Position) < Vector3.Distance(signal.Transform.Position, car.Transform.Position))) signal = l;
            }
            if (signal is not null)
            {
                sb.Append($"\n   signal at ({signal.Transform.Position.X:F0}, {signal.Transform.Position.Z:F0}) counts {signal.Inside.Count} inside");
                foreach (var c in signal.Inside)
                {
                    var ic = c.GameObject.GetComponent<MyCar>();
                    sb.Append($"\n     inside: {(ic is null ? c.GameObject.Name : Describe(ic))}");
                }
                foreach (var (o, _) in _still)
                {
                    if (o && Vector3.Distance(o.Transform.Position, signal.Transform.Position) < 70f) sb.Append($"\n     near the middle: {Describe(o)}");
                }
                foreach (var jo in signal.list)
                {
                    var j = jo.GetComponent<Junction>()!;
                    sb.Append($"\n   junction at ({jo.Transform.Position.X:F0}, {jo.Transform.Position.Z:F0}) green {j.green} waiting {j.hasVehicle} since {j.greenSince:F1} exit {j.lastExit:F1}");
                }
            }
            var chain = car;
            // Follows who blocks whom for up to six links. Coming back to the first car shows a
            // ring of cars waiting for each other, and a blocker that is not a car ends the chain.
            // The limit also ends a ring that the first car is not part of.
            for (var k = 0; k < 6 && chain is not null; k++)
            {
                var b = chain.GetComponentInChildren<Bumper>()?.Blocker;
                var next = b is null ? null : b.GameObject.GetComponent<MyCar>();
                sb.Append($"\n   blocked by {(next is null ? b?.GameObject.Name ?? "nothing" : Describe(next))}");
                if (next == car) break;
                chain = next;
            }
            foreach (var (o, os) in _still)
            {
                if (!o || o == car || Vector3.Distance(o.Transform.Position, car.Transform.Position) > 90f) continue;
                sb.Append($"\n   {Describe(o)} still {now - os.Since:F0}s");
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The note lists are capped, so the counts can be higher than the number of notes shown.
    /// </summary>
    public string Report() =>
        $"{Frames} frames, {VehiclesSeen} vehicles; overlaps in {OverlapFrames} frames, {OverlapPairs.Count} pairs: {string.Join("; ", OverlapNotes)}\n" +
        $"longest still {LongestStill:F1}s ({LongStanders.Count} stood over 30 s): {LongestStillNote}\n" +
        $"lane samples {LaneSamples}, wrong side {WrongSide}: {string.Join("; ", WrongSideNotes)}\n" +
        $"worst reach {WorstReach:F2}: {WorstReachNote}; worst heading {WorstHeading:F1} deg";
}
