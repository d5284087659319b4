namespace Contrail.Engine.Tests.Physics;

/// <summary>
/// The touching pairs of movers a step hands to the contacts, against every pair of movers tested from scratch and put
/// in the order the pairs have always met in: movers in a hashed table of 64 m cells (about twice as many buckets as
/// cell entries, never shrinking), each bucket's pairs from the lower mover in the step's list, a pair in the cell of
/// the lowest corner of its common part, then the movers too wide for cells, each against every other. Randomized
/// scenes of traffic, blobs, big and city-wide movers that start and stop moving, are switched off and on, change
/// layer, trigger flag, size or body, are destroyed between steps and mid-frame, and pile into one place.
/// </summary>
public class MoverPairSearchTests
{
    private const float CellSize = 64f;
    private const int WideCells = 8;

    private sealed class Scene
    {
        public readonly List<Collider> Colliders = new();
        public readonly List<GameObject> Bodies = new();
        public readonly HashSet<GameObject> Parked = new();
        public readonly List<GameObject> Statics = new();
        public Random Rng = null!;
        public int Made;
    }

    private static float R(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    private static void Make(Scene scene, Vector3 at)
    {
        var rng = scene.Rng;
        var name = "m" + scene.Made++;
        var go = new GameObject(name) { Layer = 1 + rng.Next(3) };
        go.Transform.Position = at;
        if (rng.Next(4) == 0) go.Transform.EulerAngles = new Vector3(0f, R(rng, 0f, 360f), 0f);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var kind = rng.Next(20);
        if (kind < 9)
        {
            // a vehicle and its bumper: one body, two colliders over each other
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(30f, 15f, 60f);
            var bumper = new GameObject(name + ".bumper", go.Transform) { Layer = 1 + rng.Next(3) };
            bumper.Transform.LocalPosition = new Vector3(0f, 0f, 9f);
            var zone = bumper.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = new Vector3(36f, 10f, 78f);
            scene.Colliders.Add(box);
            scene.Colliders.Add(zone);
        }
        else if (kind < 16)
        {
            var s = go.AddComponent<SphereCollider>();
            s.Radius = R(rng, 0.5f, 20f);
            s.IsTrigger = rng.Next(3) != 0;
            scene.Colliders.Add(s);
        }
        else
        {
            // over many cells, and now and then wider than the cells are kept for
            var b = go.AddComponent<BoxCollider>();
            b.IsTrigger = rng.Next(2) == 0;
            b.Size = kind == 19 ? new Vector3(R(rng, 500f, 2500f), 20f, R(rng, 20f, 900f)) : new Vector3(R(rng, 60f, 300f), R(rng, 5f, 40f), R(rng, 60f, 300f));
            scene.Colliders.Add(b);
        }
        go.AddComponent<Saboteur>().Scene = scene;
        scene.Bodies.Add(go);
    }

    private static Vector3 Anywhere(Random rng) => new(R(rng, -900f, 900f), R(rng, -5f, 5f), R(rng, -900f, 900f));

    /// <summary>
    /// Makes a change from a trigger call in the first of a frame's two steps, so the second step finds it; and destroys
    /// its object from its update when told to, after the frame's steps.
    /// </summary>
    private sealed class Saboteur : Behaviour
    {
        public Scene Scene = null!;
        public bool DestroyInUpdate;

        protected internal override void Update()
        {
            if (DestroyInUpdate) EngineObject.Destroy(GameObject);
        }

        protected internal override void OnTriggerStay(Collider other)
        {
            var physics = Runtime.Current.Physics;
            if (physics.StepCount % 2 != 1 || Time.FixedDeltaTime > HeadlessHost.FrameTime * 0.75f) return;
            var rng = Scene.Rng;
            switch (rng.Next(60))
            {
                case 0: GameObject.Layer = 1 + rng.Next(3); break;
                case 1:
                    var c = GameObject.GetComponent<Collider>();
                    if (c is not null) c.IsTrigger = !c.IsTrigger;
                    break;
                case 2: EngineObject.Destroy(GameObject); break;
                case 3: Transform.Position += new Vector3(R(rng, -30f, 30f), 0f, R(rng, -30f, 30f)); break;
            }
        }
    }

    private static void Mutate(Scene scene, int frame)
    {
        var rng = scene.Rng;
        scene.Bodies.RemoveAll(go => go.IsDestroyed);
        // everything piles into one place for a few frames, then spreads out again
        var pile = frame % 40 is >= 20 and < 24;
        var pilePoint = new Vector3(100f, 0f, -50f);
        for (var i = 0; i < scene.Bodies.Count; i++)
        {
            var go = scene.Bodies[i];
            var t = go.Transform;
            if (rng.Next(20) == 0 && !scene.Parked.Remove(go)) scene.Parked.Add(go);
            if (pile && i % 3 != 0) t.Position = pilePoint + new Vector3(R(rng, -6f, 6f), R(rng, -1f, 1f), R(rng, -6f, 6f));
            else if (scene.Parked.Contains(go)) t.Position = t.Position; // written again without moving, as parked traffic is
            else if (rng.Next(50) == 0) t.Position = Anywhere(rng);
            else t.Position += new Vector3(R(rng, -12f, 12f), R(rng, -0.5f, 0.5f), R(rng, -12f, 12f));
            if (rng.Next(15) == 0) t.Rotate(0f, R(rng, -50f, 50f), 0f);

            var colliders = go.GetComponentsInChildren<Collider>(includeInactive: true);
            var c = colliders[rng.Next(colliders.Length)];
            switch (rng.Next(160))
            {
                case 0: c.Enabled = !c.Enabled; break;
                case 1: go.SetActive(!go.ActiveSelf); break;
                case 2: c.GameObject.Layer = 1 + rng.Next(3); break;
                case 3: c.IsTrigger = !c.IsTrigger; break;
                case 4: EngineObject.Destroy(go); break;
                case 5: go.GetComponent<Saboteur>()!.DestroyInUpdate = true; break;
                case 6:
                    if (c is BoxCollider b) b.Size *= R(rng, 0.5f, 2f);
                    break;
                case 7:
                    // a part with a body of its own: the two meet now
                    if (c.GameObject != go && c.GameObject.GetComponent<Rigidbody>() is null)
                    {
                        var own = c.GameObject.AddComponent<Rigidbody>();
                        own.IsKinematic = true;
                        own.UseGravity = false;
                    }
                    break;
                case 8:
                    // its body gone: its colliders stand still, outside the movers
                    if (go.GetComponent<Rigidbody>() is { } rb) EngineObject.Destroy(rb);
                    break;
            }
        }
        // newcomers keep the count up
        while (scene.Bodies.Count < 90) Make(scene, pile ? pilePoint : Anywhere(rng));
        // static scenery made and taken away: every collider sorted again, the movers numbered anew
        if (rng.Next(12) == 0)
        {
            if (scene.Statics.Count > 0 && rng.Next(2) == 0)
            {
                EngineObject.Destroy(scene.Statics[0]);
                scene.Statics.RemoveAt(0);
            }
            else
            {
                var st = new GameObject("static");
                st.Transform.Position = Anywhere(rng);
                st.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 20f);
                st.IsStatic = true;
                scene.Statics.Add(st);
            }
        }
    }

    private static uint Bucket(int x, int z, int tableSize)
    {
        var h = (uint)(x * 73856093) ^ (uint)(z * 19349663);
        h ^= h >> 15;
        return h & (uint)(tableSize - 1);
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private readonly record struct Expected(Collider A, Collider B, int Wide, uint Bucket, int Lower, int CellX, int CellZ, int Higher);

    /// <summary>Every pair of this step's movers tested and put in order, from scratch; checks the search's table size on the way.</summary>
    private static List<(Collider A, Collider B)> Reference(PhysicsWorld physics, Scene scene, ref int tableSize, bool everyStepSeen)
    {
        var movers = scene.Colliders.Where(c => c.Role == Collider.MoverRole).OrderBy(c => c.MoverIndex).ToList();
        for (var i = 0; i < movers.Count; i++) Assert.Equal(i, movers[i].MoverIndex);
        var mask = new uint[32];
        for (var a = 0; a < 32; a++)
        {
            for (var b = 0; b < 32; b++)
            {
                if (!physics.GetIgnoreLayerCollision(a, b)) mask[a] |= 1u << b;
            }
        }
        var entries = 0;
        var wide = new bool[movers.Count];
        for (var i = 0; i < movers.Count; i++)
        {
            var s = movers[i].Shape;
            int x0 = Cell(s.Min.X), z0 = Cell(s.Min.Z), x1 = Cell(s.Max.X), z1 = Cell(s.Max.Z);
            wide[i] = x1 - x0 >= WideCells || z1 - z0 >= WideCells;
            if (!wide[i]) entries += (x1 - x0 + 1) * (z1 - z0 + 1);
        }
        var size = System.Math.Max(tableSize, 256);
        while (size < entries * 2) size *= 2;
        var actual = physics.MoverPairs.TableSize;
        if (everyStepSeen) Assert.Equal(size, actual);
        else Assert.True(actual >= size && (actual & (actual - 1)) == 0, $"table of {actual} for {entries} entries, at least {size} expected");
        tableSize = actual;

        var pairs = new List<Expected>();
        for (var i = 0; i < movers.Count; i++)
        {
            for (var j = i + 1; j < movers.Count; j++)
            {
                Collider a = movers[i], b = movers[j];
                if (!PhysicsWorld.Accepts(a, b, mask)) continue;
                if (!wide[i] && !wide[j])
                {
                    var x = Cell(MathF.Max(a.Shape.Min.X, b.Shape.Min.X));
                    var z = Cell(MathF.Max(a.Shape.Min.Z, b.Shape.Min.Z));
                    pairs.Add(new Expected(a, b, 0, Bucket(x, z, tableSize), i, x, z, j));
                }
                // a wide mover meets the others from its own place in the list, two wide ones from the lower
                else if (wide[i]) pairs.Add(new Expected(a, b, 1, 0, i, 0, 0, j));
                else pairs.Add(new Expected(b, a, 1, 0, j, 0, 0, i));
            }
        }
        return pairs
            .OrderBy(p => p.Wide).ThenBy(p => p.Bucket).ThenBy(p => p.Lower).ThenBy(p => p.CellX).ThenBy(p => p.CellZ).ThenBy(p => p.Higher)
            .Select(p => (p.A, p.B))
            .ToList();
    }

    private static string Name(Collider c) => $"{c.GameObject.Name}#{c.MoverIndex}";

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(4, 2, true)]
    [InlineData(5, 1, false)]
    public void The_search_hands_over_the_pairs_of_every_pair_tested_in_their_order(int seed, int stepsPerFrame, bool keep)
    {
        var w = new World(seed);
        Time.FixedDeltaTime = HeadlessHost.FrameTime / stepsPerFrame;
        var physics = w.Runtime.Physics;
        physics.KeepAnswers = keep;
        physics.IgnoreLayerCollision(1, 3);
        var scene = new Scene { Rng = new Random(seed) };
        for (var i = 0; i < 90; i++) Make(scene, Anywhere(scene.Rng));
        var tableSize = 256;
        var met = 0;
        var wideMet = 0;
        var passes = physics.FullPasses;
        for (var frame = 0; frame < 160; frame++)
        {
            Mutate(scene, frame);
            w.Frames(1);
            var expected = Reference(physics, scene, ref tableSize, everyStepSeen: stepsPerFrame == 1);
            var search = physics.MoverPairs;
            var actual = new List<(Collider A, Collider B)>();
            for (var i = 0; i < search.Count; i++) actual.Add((search[i].A, search[i].B));
            if (!expected.SequenceEqual(actual))
            {
                var e = string.Join(", ", expected.Select(p => Name(p.A) + "-" + Name(p.B)));
                var a = string.Join(", ", actual.Select(p => Name(p.A) + "-" + Name(p.B)));
                Assert.Fail($"frame {frame}: expected {expected.Count} pairs {e}\nfound {actual.Count}: {a}");
            }
            for (var i = 0; i < search.Count; i++) Assert.Equal(PhysicsWorld.PairKey(search[i].A, search[i].B), search[i].Key);
            met += expected.Count;
            wideMet += expected.Count(p => Cell(p.A.Shape.Max.X) - Cell(p.A.Shape.Min.X) >= WideCells || Cell(p.A.Shape.Max.Z) - Cell(p.A.Shape.Min.Z) >= WideCells);
        }
        // the scene must give the search something to find, wide movers among it, and sort the movers anew now and then
        Assert.True(met > 3000, $"only {met} pairs met");
        Assert.True(wideMet > 100, $"only {wideMet} pairs of wide movers met");
        Assert.True(physics.FullPasses - passes > 5, $"only {physics.FullPasses - passes} full sorts");
    }
}
