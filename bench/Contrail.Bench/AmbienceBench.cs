/*
 * Measures how fast the whole game steps while city traffic is being spawned around a moving
 * aircraft. Run sets up the game, lets it settle for 30 frames and then drives one frame at a
 * time, writing the time, vehicle count and pedestrian count of frame i into three arrays that
 * share that index. Everything printed afterwards is worked out from those arrays and from
 * counters read just before and just after the loop. It judges nothing: the exit code is 0
 * whatever the figures are.
 */
using System.Diagnostics;
using Contrail.Engine;
using Contrail.Scene;

namespace Contrail.Bench;

/// <summary>
/// The city's traffic and pedestrians at their peak: the play scene is built (left on its main menu, so
/// no threats fly), and a stand-in aircraft flies a long straight line over the city at cruising speed
/// and height. Reports the live vehicles and pedestrians along the way and the headless speed against
/// real time, over the whole flight and over its busiest stretch.
/// </summary>
public static class AmbienceBench
{
    public static int Run(string[] args)
    {
        // A missing or unreadable first argument falls back to 40 seconds.
        var seconds = args.Length > 0 && float.TryParse(args[0], out var s) ? s : 40f;
        // Preferences are switched to memory before the game is created, so its set-up already
        // sees the in-memory store.
        PlayerPrefs.Use(PreferenceStore.InMemory());
        var rt = new Runtime(7);
        ContrailGame.Create(rt, new GameOptions());
        var city = PlayScene.Last!.City;

        // north along the main avenue nearest the city's middle, from the south edge
        CityStreet? avenue = null;
        foreach (var st in city.Streets)
        {
            // Only main streets running along Z qualify, because the flight changes Z alone; the
            // one whose X lies nearest -900 wins, and the first of two equals stays. At least one
            // must exist, since avenue is used below without a null check.
            if (st.IsMain && !st.RunsAlongX && (avenue is null || MathF.Abs(st.Start.X + 900f) < MathF.Abs(avenue.Start.X + 900f))) avenue = st;
        }
        var plane = new GameObject("AeroPlane");
        plane.Transform.Position = new Vector3(avenue!.Start.X, 300f, avenue.Start.Z + 200f);
        GamePlay.GlobalAeroPlane = plane;

        const float dt = 1f / 30f;
        var frames = (int)(seconds / dt);
        var frameTicks = new long[frames];
        var cars = new int[frames];
        var people = new int[frames];
        // One second of frames runs before the counters are read, keeping start-up work out of the
        // averages.
        for (var i = 0; i < 30; i++) rt.Frame(dt);
        var physics0 = rt.Profile.Physics;
        var update0 = rt.Profile.Update;
        var gc0 = GC.GetAllocatedBytesForCurrentThread();
        var gcCount = GC.CollectionCount(0);
        var snapshot = new Dictionary<MyCar, Vector3>();
        var standing = 0;
        var sampled = 0;
        var waiting = 0;
        var bumping = 0;
        for (var i = 0; i < frames; i++)
        {
            // every 5 s: how many vehicles alive then have not moved since the last look
            if (i % 150 == 0)
            {
                var objects = rt.Objects;
                var next = new Dictionary<MyCar, Vector3>();
                for (var k = 0; k < objects.Count; k++)
                {
                    var car = objects[k].GetComponent<MyCar>();
                    if (car is null) continue;
                    next[car] = car.Transform.Position;
                    // A car missing from the previous look is only recorded now, so it counts as
                    // sampled from its second look on.
                    if (!snapshot.TryGetValue(car, out var was)) continue;
                    sampled++;
                    // Only the two end points are compared: under 1 unit in 150 frames means an
                    // average below 0.2 units a second.
                    if (Vector3.Distance(was, car.Transform.Position) < 1f)
                    {
                        standing++;
                        if (car.bumping) bumping++;
                        else if (car.speed == 0f) waiting++;
                    }
                }
                snapshot = next;
            }
            // The aircraft moves before the frame, so the game sees its new place in that same
            // step: about 7.7 units a frame, or some 9,200 over 40 seconds.
            plane.Transform.Position += new Vector3(0f, 0f, 230f * dt);
            var t0 = Stopwatch.GetTimestamp();
            rt.Frame(dt);
            frameTicks[i] = Stopwatch.GetTimestamp() - t0;
            // Counting walks the whole object list, so it is done after the frame's time has been
            // taken.
            cars[i] = Count<MyCar>(rt);
            people[i] = Count<Person>(rt);
        }
        var gc1 = GC.GetAllocatedBytesForCurrentThread();
        // The profile's running totals are in Stopwatch ticks, so the difference is scaled by
        // Frequency and then shared over the frames.
        var physicsMs = (rt.Profile.Physics - physics0) * 1000.0 / Stopwatch.Frequency / frames;
        var updateMs = (rt.Profile.Update - update0) * 1000.0 / Stopwatch.Frequency / frames;

        var peak = 0;
        for (var i = 1; i < frames; i++)
        {
            // Strictly greater keeps the earliest frame when several tie for the peak.
            if (cars[i] + people[i] > cars[peak] + people[peak]) peak = i;
        }
        var total = 0L;
        for (var i = 0; i < frames; i++) total += frameTicks[i];
        // the busiest stretch: ten seconds round the peak
        var from = Math.Max(0, peak - 150);
        // The window is cut short at the flight's end: with 1,200 frames and the peak at 1,100 it
        // covers 950 to 1,200, which is 250 frames. The averages below therefore divide by to -
        // from and not by 300.
        var to = Math.Min(frames, from + 300);
        var busy = 0L;
        for (var i = from; i < to; i++) busy += frameTicks[i];
        var totalMs = total * 1000.0 / Stopwatch.Frequency;
        var busyMs = busy * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"flight {seconds:F0} s north along {avenue.Name}; peak at {peak * dt:F1} s: {cars[peak]} vehicles, {people[peak]} pedestrians");
        Console.WriteLine($"whole flight: {totalMs / frames:F3} ms/frame, {seconds * 1000.0 / totalMs:F1}x real time");
        Console.WriteLine($"of which physics step {physicsMs:F3} ms/frame (triggers and their calls), updates {updateMs:F3} ms/frame");
        Console.WriteLine($"busiest 10 s: {busyMs / (to - from):F3} ms/frame, {(to - from) * dt * 1000.0 / busyMs:F1}x real time");
        if (args.Length > 1 && args[1] == "timeline")
        {
            // Steps through whole seconds of 30 frames; a shorter remainder at the end is not
            // printed. The counts shown are those of each second's first frame.
            for (var sec = 0; sec + 30 <= frames; sec += 30)
            {
                long t = 0, worst = 0;
                for (var i = sec; i < sec + 30; i++)
                {
                    t += frameTicks[i];
                    worst = Math.Max(worst, frameTicks[i]);
                }
                Console.WriteLine($"  {sec * dt,5:F0} s: {t * 1000.0 / Stopwatch.Frequency / 30:F3} ms/frame (worst {worst * 1000.0 / Stopwatch.Frequency:F2}), {cars[sec]} vehicles, {people[sec]} pedestrians");
            }
        }
        Console.WriteLine($"vehicles seen 5 s apart: {sampled}, standing all the while: {standing} ({bumping} behind something, {waiting} at a signal)");
        Console.WriteLine($"allocated {(gc1 - gc0) / (double)frames:F0} bytes/frame (spawning clones), gen0 collections {GC.CollectionCount(0) - gcCount}, exceptions {rt.ExceptionCount}");
        return 0;
    }

    /// <summary>
    /// Counts objects, not components: an object adds one if it has a T at all.
    /// </summary>
    private static int Count<T>(Runtime rt) where T : class
    {
        var n = 0;
        var objects = rt.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<T>() is not null) n++;
        }
        return n;
    }
}
