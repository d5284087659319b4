/*
 * Plays one seeded random scene twice, with kept answers off and then on, and compares the two
 * journals line by line. Run fills a Scene with movers and zones, then for each frame lets Play
 * disturb them, steps the world and notes where every surviving car stands. The trigger journals
 * write into the same list, so calls and positions are compared in one sequence. Both runs must
 * draw the same random numbers in the same order, so every choice goes through the scene's own
 * seeded Random.
 */
namespace Contrail.Engine.Tests.Physics;

/// <summary>
/// Random traffic over a few cells of the still grid: movers driving, parking, spawning, leaving, switched off and on,
/// some falling under gravity or pushed; loose zones and static scenery coming and going. The step that keeps its answers
/// (bodies it passes over, the movers' flat still-grid side, colliders dropped from their lists by their places) must
/// make every trigger call, in the same order, about the same colliders, and move every body the same, as a step that
/// looks at everything each time (kept answers off).
/// </summary>
[Collection(KeptAnswerTests.Alone)]
public class RandomSceneReplayTests
{
    /// <summary>
    /// State of one run, shared by the building and playing methods. Destroyed objects stay in
    /// Movers and Zones, so whoever reads the lists must check IsDestroyed.
    /// </summary>
    private sealed class Scene(Random random, List<string> lines)
    {
        public readonly Random Random = random;
        public readonly List<string> Lines = lines;
        public readonly List<GameObject> Movers = new();
        public readonly List<GameObject> Zones = new();
        /// <summary>
        /// Counts movers and zones together, which gives each a name of its own that is the same in
        /// both runs, so journal lines can be matched.
        /// </summary>
        public int Made;

        public float R(float min, float max) => min + (float)Random.NextDouble() * (max - min);

        public Vector3 Somewhere() => new(R(-20f, 420f), R(0f, 4f), R(-20f, 420f));
    }

    /// <summary>
    /// Adds a car with a random layer, body and box. Three in four start kinematic and two in three
    /// are triggers. The order of the draws is part of the scene: moving one changes everything
    /// built after it.
    /// </summary>
    private static GameObject Mover(Scene scene)
    {
        var car = new GameObject("car" + scene.Made++) { Layer = scene.Random.Next(3) };
        car.Transform.Position = scene.Somewhere();
        car.Transform.Rotate(0f, scene.R(0f, 360f), 0f);
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = scene.Random.Next(4) != 0;
        body.UseGravity = scene.Random.Next(2) == 0;
        var box = car.AddComponent<BoxCollider>();
        box.IsTrigger = scene.Random.Next(3) != 0;
        box.Size = new Vector3(scene.R(1f, 6f), 2f, scene.R(2f, 12f));
        car.AddComponent<TriggerJournal>().Lines = scene.Lines;
        if (scene.Random.Next(2) == 0)
        {
            // a bumper zone ahead, moving with the car's body
            var bumper = new GameObject(car.Name + ".bumper", car.Transform);
            bumper.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
            var zone = bumper.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = new Vector3(2f, 1f, 6f);
            bumper.AddComponent<TriggerJournal>().Lines = scene.Lines;
        }
        scene.Movers.Add(car);
        return car;
    }

    private static GameObject Zone(Scene scene)
    {
        var zone = new GameObject("zone" + scene.Made++) { Layer = scene.Random.Next(3) };
        zone.Transform.Position = scene.Somewhere();
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = scene.Random.Next(4) != 0;
        // now and then one wider than the grid's cells take (on the oversize list)
        var wide = scene.Random.Next(12) == 0 ? 4000f : scene.R(4f, 160f);
        box.Size = new Vector3(wide, 10f, scene.R(4f, 160f));
        zone.AddComponent<TriggerJournal>().Lines = scene.Lines;
        zone.IsStatic = scene.Random.Next(5) == 0;
        scene.Zones.Add(zone);
        return zone;
    }

    /// <summary>
    /// Draws up to four times for an object that is not destroyed. It returns null when the list is
    /// empty or each draw hit a destroyed one, so callers must check. The number of draws depends
    /// on what has been destroyed, so runs that differ there drift apart from then on.
    /// </summary>
    private static GameObject Pick(Scene scene, List<GameObject> list)
    {
        for (var tries = 0; tries < 4 && list.Count > 0; tries++)
        {
            var go = list[scene.Random.Next(list.Count)];
            if (!go.IsDestroyed) return go;
        }
        return null!;
    }

    private static void Play(Scene scene)
    {
        var r = scene.Random;
        // most cars drive a little each frame, a few stand with their place written again
        for (var i = 0; i < scene.Movers.Count; i++)
        {
            var car = scene.Movers[i];
            if (car.IsDestroyed) continue;
            var t = car.Transform;
            // Rolls 0 to 5 drive the car, 6 writes its place unchanged, 7 asks the body for a move
            // of up to 40 units along x and z, and 8 and 9 leave it alone.
            var roll = r.Next(10);
            if (roll < 6) t.Position += new Vector3(scene.R(-3f, 3f), 0f, scene.R(-3f, 3f));
            else if (roll == 6) t.Position = t.Position;
            else if (roll == 7) car.GetComponent<Rigidbody>()?.MovePosition(t.Position + new Vector3(scene.R(-40f, 40f), 0f, scene.R(-40f, 40f)));
        }
        // Zero to three events a frame. Both picks are made before the switch, whether the event
        // uses them or not, and an event whose object came back null does nothing.
        for (var n = r.Next(4); n > 0; n--)
        {
            var roll = r.Next(13);
            var car = Pick(scene, scene.Movers);
            var zone = Pick(scene, scene.Zones);
            switch (roll)
            {
                case 0: Mover(scene); break;
                case 1: Zone(scene); break;
                case 2 when car is not null: EngineObject.Destroy(car); break;
                case 3 when zone is not null: EngineObject.Destroy(zone); break;
                case 4 when car is not null: car.SetActive(!car.ActiveSelf); break;
                case 5 when zone is not null: zone.Transform.Position += new Vector3(scene.R(-30f, 30f), 0f, scene.R(-30f, 30f)); break;
                case 6 when car is not null: car.GetComponent<BoxCollider>()!.Enabled ^= true; break;
                case 7 when car?.GetComponent<Rigidbody>() is { } body: body.IsKinematic = !body.IsKinematic; break;
                case 8 when car is not null: car.GetComponent<Rigidbody>()?.AddForce(new Vector3(scene.R(-50f, 50f), scene.R(0f, 30f), 0f), ForceMode.Impulse); break;
                case 9 when car is not null: car.GetComponent<Rigidbody>()?.MoveRotation(Quaternion.CreateFromYawPitchRoll(scene.R(0f, 6f), 0f, 0f)); break;
                // The car stays in the scene without a body, and no event gives it another, which
                // is why the other uses of the body allow for null.
                case 10 when car?.GetComponent<Rigidbody>() is { } gone: EngineObject.Destroy(gone); break;
                case 11 when zone is not null: zone.SetActive(!zone.ActiveSelf); break;
                // A car may hang under a zone from here on, so later moves, switches and
                // destruction of that zone reach the car too.
                case 12 when car is not null && zone is not null: car.Transform.SetParent(r.Next(2) == 0 ? zone.Transform : null, worldPositionStays: true); break;
            }
        }
    }

    private static List<string> Run(int seed, int stepsPerFrame, bool keep)
    {
        var w = new World(seed);
        // Two steps per frame halve the step length, so a frame's changes are followed by a second
        // step with no new ones from Play.
        Time.FixedDeltaTime = HeadlessHost.FrameTime / stepsPerFrame;
        w.Runtime.Physics.KeepAnswers = keep;
        var lines = new List<string>();
        var scene = new Scene(new Random(seed), lines);
        for (var i = 0; i < 40; i++) Mover(scene);
        for (var i = 0; i < 30; i++) Zone(scene);
        for (var frame = 0; frame < 90; frame++)
        {
            Play(scene);
            w.Frames(1);
            for (var i = 0; i < scene.Movers.Count; i++)
            {
                var car = scene.Movers[i];
                // Written after the frame's trigger calls, so a body that strays shows up in the
                // frame where it happens. A car without a body leaves the velocity blank.
                if (!car.IsDestroyed) lines.Add($"{frame} {car.Name} at {car.Transform.Position} {car.GetComponent<Rigidbody>()?.Velocity}");
            }
        }
        return lines;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 1)]
    public void A_step_keeping_its_answers_calls_and_moves_as_one_looking_at_everything(int seed, int stepsPerFrame)
    {
        var full = Run(seed, stepsPerFrame, keep: false);
        var kept = Run(seed, stepsPerFrame, keep: true);
        // Guards against an empty success: two runs in which hardly anything met would agree as
        // well.
        Assert.True(full.Count(l => l.Contains(" enter ")) > 200, $"only {full.Count(l => l.Contains(" enter "))} enters: the scene meets too little");
        // Equal counts come first, so the loop can index both lists and no surplus line goes
        // unnoticed. The loop then names the first line that differs.
        Assert.Equal(full.Count, kept.Count);
        for (var i = 0; i < full.Count; i++) Assert.True(full[i] == kept[i], $"line {i}: {full[i]} against {kept[i]}");
    }
}
