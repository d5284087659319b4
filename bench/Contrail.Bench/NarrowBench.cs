/*
 * Compares two implementations of the same box overlap test for both agreement and speed. Run
 * builds 100,000 pairs from a fixed seed, so each run of the program sees the same boxes, then
 * checks that both ways give the same answer for each pair before any timing starts. After that
 * each round times the two over the identical arrays through Time. The exit code depends only on
 * agreement; the speed ratio is printed but not judged.
 */
using System.Diagnostics;
using Contrail.Engine;

namespace Contrail.Bench;

/// <summary>
/// The separating-axis test of two boxes against its one-axis-at-a-time way, alternated over the same pairs: boxes the
/// size of vehicles, bumpers and footprints, mostly turned about the vertical only and overlapping a little (what is left
/// for the axes once a centre or a common point deep inside has answered), some tilted, some just apart.
/// </summary>
public static class NarrowBench
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0]) : 7;
        var rng = new Random(18);
        const int count = 100_000;
        var a = new WorldShape[count];
        var b = new WorldShape[count];
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3(R(rng, -3000f, 3000f), R(rng, 0f, 20f), R(rng, -3000f, 3000f));
            // About one pair in ten is tilted, and the flag applies to both boxes of the pair.
            var tilted = rng.Next(10) == 0;
            a[i] = Box(at, Turn(rng, tilted), new Vector3(R(rng, 0.5f, 2f), R(rng, 0.4f, 1.5f), R(rng, 1f, 6f)));
            var along = Vector3.Normalize(new Vector3(R(rng, -1f, 1f), R(rng, -0.2f, 0.2f), R(rng, -1f, 1f)));
            var h = a[i].HalfExtents;
            // The gap scales with the first box: half extents of 1 in X and 3 in Z put the centres
            // 2.4 to 5.6 apart, which yields both touching and separate pairs.
            b[i] = Box(at + along * R(rng, 0.6f, 1.4f) * (h.X + h.Z), Turn(rng, tilted), new Vector3(R(rng, 0.5f, 2f), R(rng, 0.4f, 1.5f), R(rng, 1f, 6f)));
        }
        var differ = 0;
        var touching = 0;
        for (var i = 0; i < count; i++)
        {
            var fast = Overlap.NoSeparatingAxis(a[i], b[i]);
            if (fast != Overlap.NoSeparatingAxisAsEver(a[i], b[i])) differ++;
            if (fast) touching++;
        }
        var ratios = new double[rounds];
        for (var r = 0; r < rounds; r++)
        {
            // Both ways are timed back to back, so a slow spell of the machine tends to hit both
            // and the ratio stays steadier than the times. Below 1 means the lanes are faster.
            var ever = Time(a, b, asEver: true);
            var fast = Time(a, b, asEver: false);
            ratios[r] = fast / ever;
            Console.WriteLine($"round {r + 1}: one axis at a time {ever * 1e6 / count:F1} ns a pair, in lanes {fast * 1e6 / count:F1} ns: {ratios[r]:F3}×");
        }
        // Sorting puts the median in the middle: index 3 of 7 rounds, or the upper of the two
        // middle ones for an even number. At least one round is needed.
        Array.Sort(ratios);
        Console.WriteLine($"{count} pairs, {touching} touching, {differ} answered otherwise; lanes / one axis at a time, median of {rounds} rounds: {ratios[rounds / 2]:F3}×");
        return differ == 0 ? 0 : 1;
    }

    /// <summary>Milliseconds for ten passes over the pairs.</summary>
    private static double Time(WorldShape[] a, WorldShape[] b, bool asEver)
    {
        var hits = 0;
        var sw = Stopwatch.StartNew();
        for (var pass = 0; pass < 10; pass++)
        {
            for (var i = 0; i < a.Length; i++)
            {
                if (asEver ? Overlap.NoSeparatingAxisAsEver(a[i], b[i]) : Overlap.NoSeparatingAxis(a[i], b[i])) hits++;
            }
        }
        sw.Stop();
        // Using the hit count after the loop keeps the compiler from treating the tests' results
        // as unused.
        GC.KeepAlive(hits);
        return sw.Elapsed.TotalMilliseconds / 10;
    }

    private static Quaternion Turn(Random rng, bool tilted) => tilted
        ? Quaternion.Normalize(new Quaternion(R(rng, -1f, 1f), R(rng, -1f, 1f), R(rng, -1f, 1f), R(rng, -1f, 1f)))
        : Quaternion.CreateFromYawPitchRoll(R(rng, 0f, MathF.Tau), 0f, 0f);

    private static WorldShape Box(Vector3 center, Quaternion turn, Vector3 half)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, HalfExtents = half };
        s.AxisX = Vector3.Transform(Vector3.UnitX, turn);
        s.AxisY = Vector3.Transform(Vector3.UnitY, turn);
        s.AxisZ = Vector3.Transform(Vector3.UnitZ, turn);
        // Half the size of the upright box that encloses the turned one. Half extents of 1 in X
        // and 3 in Z, turned 45° about the vertical, reach (1 + 3) × 0.707 = 2.83 along both X and
        // Z.
        var ext = Vector3.Abs(s.AxisX) * half.X + Vector3.Abs(s.AxisY) * half.Y + Vector3.Abs(s.AxisZ) * half.Z;
        s.Min = center - ext;
        s.Max = center + ext;
        return s;
    }

    private static float R(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
