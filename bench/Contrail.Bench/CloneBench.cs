using System.Diagnostics;
using System.Globalization;
using Contrail.Engine;
using Contrail.Scene;

namespace Contrail.Bench;

/// <summary>
/// What a vehicle's and a pedestrian's life costs the engine apart from their own updates: `clones [rounds] [perRound]`
/// builds the play scene (left on its main menu), then round after round makes clones of the city's vehicle and
/// pedestrian templates (kept ones made again, as in play, vehicles with the body and box their spawner adds), lets
/// one frame run, destroys them all and runs the end of that frame. It times the making (Instantiate with Awake and
/// OnEnable, and what the spawner adds) and the destruction's end of frame (OnDisable, OnDestroy, the clones kept,
/// the lists' compaction), and prints the median and the fastest round per clone.
/// </summary>
public static class CloneBench
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 400;
        var perRound = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 24;
        PlayerPrefs.Use(PreferenceStore.InMemory());
        var output = Console.Out;
        Console.SetOut(TextWriter.Null);
        var rt = new Runtime(7);
        ContrailGame.Create(rt, new GameOptions());
        const float dt = 1f / 30f;
        for (var i = 0; i < 30; i++) rt.Frame(dt);
        var cars = CarManagerOf(rt);
        var walks = WalkSystemOf(rt);
        var made = new GameObject[perRound];
        var makeTicks = new long[rounds];
        var endTicks = new long[rounds];
        for (var r = 0; r < rounds; r++)
        {
            rt.BeginFrame(dt);
            var t0 = Stopwatch.GetTimestamp();
            for (var k = 0; k < perRound; k++)
            {
                // far from the city and from each other: nothing they meet, nothing that meets them
                var at = new Vector3(20000f + 40f * k, 0f, 20000f + 40f * r % 4000f);
                if (k % 3 == 2)
                {
                    var person = EngineObject.Instantiate(walks.TemplateAt(k % Contrail.WalkSystem.TemplateCount)!, at, Quaternion.Identity);
                    made[k] = person;
                    continue;
                }
                var car = EngineObject.Instantiate(cars.TemplateAt(k % Contrail.CarManager.TemplateCount)!, at, Quaternion.Identity);
                Contrail.CarManager.AddBody(car);
                made[k] = car;
            }
            var t1 = Stopwatch.GetTimestamp();
            rt.RunGui(rt.HeadlessGui);
            rt.EndFrame();
            rt.Frame(dt);
            rt.BeginFrame(dt);
            for (var k = 0; k < perRound; k++) EngineObject.Destroy(made[k]);
            rt.RunGui(rt.HeadlessGui);
            var t2 = Stopwatch.GetTimestamp();
            rt.EndFrame();
            var t3 = Stopwatch.GetTimestamp();
            makeTicks[r] = t1 - t0;
            endTicks[r] = t3 - t2;
            // the kept clones are taken again only after a physics step
            rt.Frame(dt);
        }
        Console.SetOut(output);
        // the first rounds warm the code up
        var skip = rounds / 4;
        Console.WriteLine(Inv($"{perRound} clones a round ({perRound - perRound / 3} vehicles, {perRound / 3} pedestrians), {rounds - skip} rounds timed: made {Us(makeTicks, skip, perRound)}, destroyed at the end of the frame {Us(endTicks, skip, perRound)} (µs a clone, median / fastest round); kept clones {rt.KeptCloneCount}, clones made {rt.ClonesMade}, {rt.ClonesReused} of them kept ones"));
        return 0;
    }

    private static string Us(long[] ticks, int skip, int perRound)
    {
        var timed = ticks.Skip(skip).OrderBy(t => t).ToArray();
        double Per(long t) => t * 1e6 / Stopwatch.Frequency / perRound;
        return Inv($"{Per(timed[timed.Length / 2]):F2} / {Per(timed[0]):F2}");
    }

    private static Contrail.CarManager CarManagerOf(Runtime rt) => Find<Contrail.CarManager>(rt);

    private static Contrail.WalkSystem WalkSystemOf(Runtime rt) => Find<Contrail.WalkSystem>(rt);

    private static T Find<T>(Runtime rt) where T : Component
    {
        var objects = rt.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<T>() is { } c) return c;
        }
        throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
