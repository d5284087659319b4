/*
 * Checks the physics broad phase against testing every pair, by contacts found and by pairs
 * tested. Build fills the current world with random colliders, so both tests create their World
 * first. One test shifts the scene each round, steps it twice with UseBroadPhase flipped between,
 * and compares the sorted contact keys. The other steps an unmoved scene once each way and
 * compares LastPairTests.
 */
namespace Contrail.Engine.Tests.Physics;

public class BroadPhaseTests
{
    private sealed class Scene
    {
        public readonly List<Transform> Movers = new();
        public readonly List<Transform> Still = new();
    }

    private static float R(float a, float b) => GameRandom.Range(a, b);

    /// <summary>
    /// About three in ten results are no turn, so unrotated shapes are tested beside turned ones.
    /// </summary>
    private static Vector3 Euler() => GameRandom.Value < 0.3f ? Vector3.Zero : new Vector3(R(0f, 360f), R(0f, 360f), R(0f, 360f));

    /// <summary>Turned, scaled, nested, huge, inactive and disabled colliders on a few layers, moving and still (some movers very wide).</summary>
    private static Scene Build()
    {
        var scene = new Scene();
        var tilted = new GameObject("tilted");
        tilted.Transform.EulerAngles = new Vector3(10f, 30f, 5f);
        tilted.Transform.LocalScale = new Vector3(1.5f, 1f, 0.7f);
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject("still" + i, i % 7 == 0 ? tilted.Transform : null);
            go.Transform.Position = new Vector3(R(-700f, 700f), R(-20f, 60f), R(-700f, 700f));
            go.Transform.EulerAngles = Euler();
            go.Transform.LocalScale = new Vector3(R(0.5f, 3f), R(0.5f, 3f), R(0.5f, 3f));
            go.Layer = GameRandom.Range(0, 4);
            Collider c;
            if (i % 5 == 0)
            {
                var s = go.AddComponent<SphereCollider>();
                s.Radius = R(1f, 25f);
                c = s;
            }
            else
            {
                var b = go.AddComponent<BoxCollider>();
                // Index 0 is a sphere, so boxes 1 to 3 get the 5000 width; scaled by 0.5 to 3,
                // they span 2500 to 15000 units, beyond the 1400 the positions cover.
                b.Size = i < 4 ? new Vector3(5000f, 2f, 30f) : new Vector3(R(1f, 60f), R(1f, 60f), R(1f, 60f));
                b.Center = new Vector3(R(-3f, 3f), 0f, R(-3f, 3f));
                c = b;
            }
            c.IsTrigger = GameRandom.Value < 0.4f;
            // Disabled and inactive objects stay in Still, so a later round may move them too.
            if (i % 31 == 0) c.Enabled = false;
            if (i % 37 == 0) go.SetActive(false);
            scene.Still.Add(go.Transform);
        }
        for (var i = 0; i < 150; i++)
        {
            var go = new GameObject("mover" + i);
            go.Transform.Position = new Vector3(R(-700f, 700f), R(-20f, 60f), R(-700f, 700f));
            go.Transform.EulerAngles = Euler();
            go.Layer = GameRandom.Range(0, 4);
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            // Every sixth mover carries two colliders on child objects 12 units apart, both under
            // one body.
            var parts = i % 6 == 0 ? 2 : 1;
            for (var k = 0; k < parts; k++)
            {
                var holder = parts == 1 ? go : new GameObject("part", go.Transform);
                if (parts > 1) holder.Transform.LocalPosition = new Vector3(k * 12f, 0f, 0f);
                Collider c = GameRandom.Value < 0.5f
                    ? holder.AddComponent<SphereCollider>()
                    : holder.AddComponent<BoxCollider>();
                // The very wide sizes apply only if the coin fell on a box: 90000 units for mover
                // 75, 1200 for the other multiples of 25.
                if (c is SphereCollider s) s.Radius = R(2f, 30f);
                else ((BoxCollider)c).Size = i == 75 ? new Vector3(90000f, 10f, 90000f) : i % 25 == 0 ? new Vector3(1200f, 10f, 40f) : new Vector3(R(2f, 50f), R(2f, 50f), R(2f, 50f));
                c.IsTrigger = GameRandom.Value < 0.5f;
            }
            scene.Movers.Add(go.Transform);
        }
        return scene;
    }

    private static List<long> Contacts(World w)
    {
        var keys = new List<long>();
        w.Runtime.Physics.CopyContactKeys(keys);
        // Sorted because the two ways may list contacts in different orders; a key listed twice
        // would still show.
        keys.Sort();
        return keys;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_broad_phase_finds_the_same_contacts_as_testing_every_pair(int seed)
    {
        var w = new World(seed);
        // One physics step per frame, so the contacts read after a frame belong to a single step.
        Time.FixedDeltaTime = HeadlessHost.FrameTime;
        w.Runtime.Physics.IgnoreLayerCollision(1, 2);
        var scene = Build();
        var total = 0;
        for (var round = 0; round < 8; round++)
        {
            foreach (var t in scene.Movers)
            {
                // Even rounds jump up to 300 units and start with the broad phase on; odd rounds
                // creep up to 5 and start with it off.
                t.Position += round % 2 == 0 ? new Vector3(R(-300f, 300f), R(-10f, 10f), R(-300f, 300f)) : new Vector3(R(-5f, 5f), 0f, R(-5f, 5f));
                t.Rotate(R(-40f, 40f), R(-40f, 40f), 0f);
            }
            for (var i = 0; i < 10; i++) scene.Still[GameRandom.Range(0, scene.Still.Count)].Position += new Vector3(R(-50f, 50f), 0f, R(-50f, 50f));

            w.Runtime.Physics.UseBroadPhase = round % 2 == 0;
            w.Frames(1);
            var first = Contacts(w);
            w.Runtime.Physics.UseBroadPhase = !w.Runtime.Physics.UseBroadPhase;
            w.Frames(1); // nothing moved in between
            Assert.Equal(first, Contacts(w));
            total += first.Count;
        }
        // Two empty lists would also be equal, so the eight rounds together must find over 100
        // contacts.
        Assert.True(total > 100, $"only {total} contacts: the scene tests too little");
    }

    [Fact]
    public void The_broad_phase_tests_far_fewer_pairs()
    {
        var w = new World(5);
        Time.FixedDeltaTime = HeadlessHost.FrameTime;
        Build();
        w.Frames(1);
        // Read before the next frame, whose step replaces the count.
        var broad = w.Runtime.Physics.LastPairTests;
        w.Runtime.Physics.UseBroadPhase = false;
        w.Frames(1);
        Assert.True(broad * 10 < w.Runtime.Physics.LastPairTests, $"{broad} against {w.Runtime.Physics.LastPairTests}");
    }
}
