using Contrail.Engine;
using Contrail.Pilot;
using Contrail.Tests.Support;

namespace Contrail.Tests.Pilot;

/// <summary>
/// The planner shares the frames its manoeuvres fly alike and skips the others while a fresh manoeuvre is clear;
/// it must still decide exactly as the planner that played every manoeuvre out on its own did: the same stick
/// every frame, the same cornered flag, the same costs to the bit (a cost a float apart could flip a later choice).
/// </summary>
public sealed class EvasionPlannerTests : IDisposable
{
    private const float Speed = 230f;
    private readonly Runtime _rt;

    public EvasionPlannerTests()
    {
        StaticReset.All();
        _rt = new Runtime(5);
    }

    public void Dispose() => StaticReset.All();

    /// <summary>A walled square of land with towers above flight height and a water alert zone along one side.</summary>
    private SceneryMap Scenery(int seed)
    {
        var rnd = new Random(seed);
        void Box(string name, Vector3 centre, Vector3 size, bool alert = false)
        {
            var go = new GameObject(name) { IsStatic = true };
            go.Transform.Position = centre;
            var box = go.AddComponent<BoxCollider>();
            box.Size = size;
            if (!alert) return;
            box.IsTrigger = true;
            go.Tag = "ALERT";
        }
        Box("WallN", new Vector3(0f, 300f, 1500f), new Vector3(3000f, 600f, 20f));
        Box("WallS", new Vector3(0f, 300f, -1500f), new Vector3(3000f, 600f, 20f));
        Box("WallE", new Vector3(1500f, 300f, 0f), new Vector3(20f, 600f, 3000f));
        Box("WallW", new Vector3(-1500f, 300f, 0f), new Vector3(20f, 600f, 3000f));
        Box("Water", new Vector3(1100f, 150f, 0f), new Vector3(800f, 300f, 3000f), alert: true);
        for (var i = 0; i < 40; i++)
        {
            // some stand in the water, so a path can be caught by a tower while it lingers in the zone
            var at = new Vector3(rnd.NextSingle() * 2600f - 1300f, 150f, rnd.NextSingle() * 2600f - 1300f);
            if (i < 6) at.X = 750f + rnd.NextSingle() * 600f;
            Box("Tower", at, new Vector3(30f + rnd.NextSingle() * 60f, 300f + rnd.NextSingle() * 200f, 30f + rnd.NextSingle() * 60f));
        }
        return SceneryMap.Read(_rt);
    }

    /// <summary>A threat of every kind the pilot tells apart, somewhere around the aircraft, pointing roughly at it.</summary>
    private static ThreatTrack Threat(Random rnd, Vector3 aircraft)
    {
        var bearing = rnd.NextSingle() * MathF.Tau;
        var distance = 120f + rnd.NextSingle() * 500f;
        var at = aircraft + new Vector3(MathF.Cos(bearing) * distance, rnd.NextSingle() * 60f - 30f, MathF.Sin(bearing) * distance);
        var aim = Vector3.Normalize(aircraft - at + new Vector3(rnd.NextSingle() * 200f - 100f, 0f, rnd.NextSingle() * 200f - 100f));
        var track = new ThreatTrack { Position = at, Forward = aim, HitRadius = 15f, Age = rnd.NextSingle() * 12f };
        switch (rnd.Next(6))
        {
            case 0:
            case 1:
                track.Motion = ThreatMotion.FastHoming;
                track.Speed = 330f;
                track.TurnRate = 2f;
                track.LateIncrement = 6f;
                track.Homing = rnd.Next(4) != 0;
                track.RangeLimited = track.Accelerates = true;
                track.AimOffsetX = (rnd.Next(3) - 1) * 15f;
                break;
            case 2:
                track.Motion = ThreatMotion.StepHoming;
                track.Speed = 240f;
                track.LateIncrement = 7f;
                track.Homing = track.RangeLimited = track.Accelerates = true;
                break;
            case 3:
                track.Motion = ThreatMotion.Homing;
                track.Speed = 120f + rnd.NextSingle() * 100f;
                track.TurnRate = track.Speed > 180f ? 2f : 4f;
                track.LateIncrement = 6f;
                track.Homing = rnd.Next(3) != 0;
                track.Accelerates = true;
                track.RangeLimited = rnd.Next(2) == 0;
                break;
            case 4:
                track.Motion = ThreatMotion.Homing;
                track.Speed = 90f;
                track.TurnRate = 4f;
                track.Homing = track.FollowerSpeedUp = true;
                track.HitRadius = 22f;
                break;
            default:
                track.Speed = -50f;
                track.HitRadius = 22f;
                break;
        }
        return track;
    }

    private static void SameBits(float expected, float actual, string what) =>
        Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual), $"{what}: expected {expected:R}, got {actual:R}");

    [Theory]
    [InlineData(80f)]
    [InlineData(22f)]
    [InlineData(15f)]
    [InlineData(0.75f)]
    [InlineData(1234.5f)]
    public void The_far_square_is_exactly_where_the_root_reaches_the_distance(float distance)
    {
        // the planner takes no root beyond it, so it must sit on the last float whose root falls short, plus one
        var square = EvasionPlanner.LeastSquareReaching(distance);
        Assert.True(MathF.Sqrt(square) >= distance);
        Assert.True(MathF.Sqrt(MathF.BitDecrement(square)) < distance);
    }

    [Theory]
    [InlineData(1, true, 1f / 30f)]
    [InlineData(2, true, 1f / 30f)]
    [InlineData(3, true, 1f / 30f)]
    [InlineData(4, false, 1f / 30f)] // no scenery: threats alone
    [InlineData(5, true, 1f / 20f)] // a slow window: a shorter horizon, wider turns
    [InlineData(6, true, 1f / 60f)] // a fast one: the longest holds reach past the horizon
    public void Decides_as_the_planner_that_played_every_manoeuvre_out_alone(int seed, bool withScenery, float frameTime)
    {
        var map = withScenery ? Scenery(seed) : null;
        var rnd = new Random(seed);
        var planner = new EvasionPlanner();
        var reference = new ReferencePlanner();
        var threats = new List<ThreatTrack>();
        var p = new Vector3(rnd.NextSingle() * 1400f - 400f, 240f, rnd.NextSingle() * 800f - 400f);
        var f = Vector3.Normalize(new Vector3(rnd.NextSingle() - 0.5f, 0f, rnd.NextSingle() - 0.5f));
        int decisions = 0, switches = 0, cornered = 0, skipped = 0;
        var lastStick = 0f;
        var nextDecision = 0;
        for (var frame = 0; frame < 900; frame++)
        {
            if (frame % 30 == 0)
            {
                for (var n = rnd.Next(1, 5); n > 0; n--) threats.Add(Threat(rnd, p));
            }
            // mostly every third frame, as the autopilot decides, but not always, so every commitment age comes up
            if (frame == nextDecision)
            {
                nextDecision += rnd.Next(4) == 0 ? rnd.Next(1, 6) : 3;
                planner.ClearThreats();
                reference.ClearThreats();
                foreach (var track in threats)
                {
                    planner.AddThreat(track, p);
                    reference.AddThreat(track, p);
                }
                planner.Decide(p, f, Speed, map, frameTime);
                reference.Decide(p, f, Speed, map, frameTime);
                decisions++;
                Assert.Equal(reference.Cornered, planner.Cornered);
                SameBits(reference.KeepCost, planner.KeepCost, $"seed {seed} frame {frame}: the manoeuvre under way");
                if (reference.Settled) skipped++;
                else SameBits(reference.BestCost, planner.BestCost, $"seed {seed} frame {frame}: the best manoeuvre");
                if (reference.Cornered) cornered++;
            }
            var stick = reference.Hold();
            Assert.Equal(stick, planner.Hold());
            if (stick != lastStick) switches++;
            lastStick = stick;

            // the aircraft flies the stick as the planner models it; the threats by their own rules
            p += f * (Speed * frameTime);
            f = Vector3.Transform(f, EulerMath.FromEuler(0f, 6f * stick, 0f));
            for (var k = threats.Count - 1; k >= 0; k--)
            {
                var w = threats[k];
                if (!ReferenceThreat.Step(ref w, p, frameTime) || Vector3.Distance(w.Position, p) < w.HitRadius) threats.RemoveAt(k);
                else threats[k] = w;
            }
        }
        // the run went through every branch worth checking
        Assert.True(switches > 5, $"{switches} stick changes");
        Assert.True(skipped > 5 && skipped < decisions - 5, $"{skipped} of {decisions} decisions kept a fresh manoeuvre");
        if (withScenery) Assert.True(cornered > 0, "never cornered");
    }

    [Fact]
    public void Decisions_at_ever_changing_frame_lengths_allocate_nothing()
    {
        // a window's frames change length all the time: every decision turns its threats by new caps, more than the
        // planner keeps, each worked out in the room of an old one
        var map = Scenery(8);
        var rnd = new Random(8);
        var planner = new EvasionPlanner();
        var p = new Vector3(200f, 240f, 100f);
        var f = Vector3.UnitZ;
        var threats = new ThreatTrack[6];
        for (var k = 0; k < threats.Length; k++) threats[k] = Threat(rnd, p);
        void Decide(int i)
        {
            planner.ClearThreats();
            foreach (var track in threats) planner.AddThreat(track, p);
            planner.Decide(p, f, Speed, map, 1f / (24f + i % 13));
            planner.Hold();
            planner.Hold();
            planner.Hold();
        }
        for (var i = 0; i < 40; i++) Decide(i); // the code's first calls
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 40; i++) Decide(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
