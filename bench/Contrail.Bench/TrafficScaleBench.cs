using System.Diagnostics;
using Contrail.Engine;
using Contrail.Scene;

namespace Contrail.Bench;

/// <summary>
/// How the frame cost grows with the traffic: vehicles made by the road system's own spawn call, driving in
/// lanes over one fixed stretch of city (so twice the vehicles are twice as dense and meet more), with their
/// bodies, bumpers and contacts; the frame time for 1×, 2× and 4× the vehicles and its growth for each doubling.
/// `traffic [vehicles]`.
/// </summary>
public static class TrafficScaleBench
{
    public static int Run(string[] args)
    {
        var n = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 150;
        var counts = new[] { n, 2 * n, 4 * n };
        var ms = new double[counts.Length];
        var contacts = new int[counts.Length];
        Array.Fill(ms, double.MaxValue);
        // each size three times, interleaved, the best kept: a loaded machine only ever adds time
        for (var pass = 0; pass < 3; pass++)
        {
            for (var i = 0; i < counts.Length; i++) ms[i] = Math.Min(ms[i], FrameMs(counts[i], out contacts[i]));
        }
        Console.WriteLine("| vehicles | ms per frame | growth for 2× the vehicles | contacts at the end |");
        Console.WriteLine("|---|---|---|---|");
        var worst = 0.0;
        for (var i = 0; i < counts.Length; i++)
        {
            var growth = i == 0 ? "" : $"{ms[i] / ms[i - 1]:F2}×";
            if (i > 0) worst = Math.Max(worst, ms[i] / ms[i - 1]);
            Console.WriteLine($"| {counts[i]} | {ms[i]:F3} | {growth} | {contacts[i]} |");
        }
        return worst <= 2.5 ? 0 : 1;
    }

    private static double FrameMs(int vehicles, out int contacts)
    {
        ProcessStatics.Reset();
        PlayerPrefs.Use(PreferenceStore.InMemory());
        var rt = new Runtime(11);
        AmbienceLayers.Apply(rt.Physics);
        var road = new GameObject("RoadSystem");
        var cars = road.AddComponent<CarManager>();
        for (var i = 0; i < VehicleModels.Names.Length; i++)
        {
            var template = VehicleModels.Build(VehicleModels.Names[i]);
            template.ReuseClones = true;
            typeof(CarManager).GetField(VehicleModels.Names[i])!.SetValue(cars, template);
        }
        // the aircraft over the middle: every vehicle stays inside the removal distance while it drives
        var plane = new GameObject("AeroPlane");
        plane.Transform.Position = Vector3.Zero;
        GamePlay.GlobalAeroPlane = plane;
        // thirty lanes 40 apart over 1600 along z, each lane's vehicles spread evenly and driving +z
        const int lanes = 30;
        var at = new GameObject("at");
        for (var k = 0; k < vehicles; k++)
        {
            var lane = k % lanes;
            var slot = k / lanes;
            var perLane = (vehicles + lanes - 1) / lanes;
            at.Transform.Position = new Vector3(-600f + lane * 40f, 0f, -900f + slot * (1600f / perLane));
            cars.SpawnRandomCar(at.Transform);
        }
        const float dt = 1f / 30f;
        for (var i = 0; i < 60; i++) rt.Frame(dt);
        const int frames = 300;
        var best = double.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames / 3; i++) rt.Frame(dt);
            best = Math.Min(best, (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency / (frames / 3));
        }
        // the same every pass: the drive is the same
        contacts = rt.Physics.ContactCount;
        return best;
    }
}
