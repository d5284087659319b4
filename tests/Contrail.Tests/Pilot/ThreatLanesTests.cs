using Contrail.Engine;
using Contrail.Pilot;

namespace Contrail.Tests.Pilot;

/// <summary>
/// The planner steps its threats four at a time, a value to a lane; each threat must still come out with the bits it
/// gets stepped alone by its own rules (the reference), whatever its kind, its neighbours in the group, or the odd
/// headings and targets that take the steering turn's rarer ways.
/// </summary>
public sealed class ThreatLanesTests
{
    private const float Dt = 1f / 30f;
    private const float AircraftSpeed = 230f;

    private static ThreatTrack Threat(Random rnd, int k, Vector3 aircraft, Vector3 nextAircraft)
    {
        var bearing = rnd.NextSingle() * MathF.Tau;
        var distance = 20f + rnd.NextSingle() * 400f; // some start beyond the range limit, some pass within 45
        var at = aircraft + new Vector3(MathF.Cos(bearing) * distance, rnd.NextSingle() * 60f - 30f, MathF.Sin(bearing) * distance);
        var aim = Vector3.Normalize(aircraft - at + new Vector3(rnd.NextSingle() * 300f - 150f, rnd.NextSingle() * 40f - 20f, rnd.NextSingle() * 300f - 150f));
        var track = new ThreatTrack { Position = at, Forward = aim, HitRadius = 15f, Age = rnd.NextSingle() * 12f };
        switch (k % 6)
        {
            case 0:
            case 1:
                track.Motion = ThreatMotion.FastHoming;
                track.Speed = 150f + rnd.NextSingle() * 200f; // some below 180, to fall to the slower turn on the way
                track.TurnRate = track.Speed > 180f ? 2f : 3f;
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
                track.Age = rnd.NextSingle() * 5f;
                break;
            default:
                track.Speed = -50f;
                track.HitRadius = 22f;
                break;
        }
        // the steering turn's rarer ways: a heading of no length, one pointing straight away from the aircraft (turned
        // about either spare axis), a target right where it is
        switch (k % 11)
        {
            case 3:
                track.Forward = Vector3.Zero;
                break;
            case 1:
            case 5:
                track.Position = nextAircraft + (k % 11 == 1 ? new Vector3(-40f, -5f, 60f) : new Vector3(60f, 10f, 80f));
                track.Forward = Vector3.Normalize(track.Position - nextAircraft);
                track.AimOffsetX = 0f;
                break;
            case 7:
                track.Forward = Vector3.UnitX;
                track.Position = nextAircraft + Vector3.UnitX * 50f;
                track.AimOffsetX = 0f;
                break;
            case 9:
                track.Position = nextAircraft;
                track.AimOffsetX = 0f;
                break;
        }
        return track;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 3, false)]
    [InlineData(3, 4, false)]
    [InlineData(4, 6, false)]
    [InlineData(5, 9, false)]
    [InlineData(6, 64, false)] // as many as the planner takes
    [InlineData(7, 12, true)] // level at height -0: a fast missile's aim adds its offset's 0 to it (+0), as the game does
    public void Steps_each_threat_as_its_own_rules_step_it_alone(int seed, int count, bool atNegativeZero)
    {
        var rnd = new Random(seed);
        var p = atNegativeZero ? new Vector3(100f, -0f, 50f) : new Vector3(100f, 240f, 50f);
        var f = atNegativeZero ? new Vector3(0f, -0f, 1f) : Vector3.Normalize(new Vector3(0.3f, 0f, 1f));
        var turn = EulerMath.FromEuler(0f, atNegativeZero ? 0f : 6f * 0.55f, 0f);
        var next = p + f * (AircraftSpeed * Dt);
        var reference = new ThreatTrack[count];
        var alive = new bool[count];
        for (var k = 0; k < count; k++)
        {
            reference[k] = Threat(rnd, k, p, next);
            if (atNegativeZero) reference[k].Position.Y = 0f;
            if (atNegativeZero) reference[k].Forward.Y = 0f;
            alive[k] = true;
        }
        var lanes = new ThreatLanes(64);
        lanes.Load(reference, count);
        var caps = new TurnCaps();
        var farSquared = EvasionPlanner.LeastSquareReaching(80f);
        int died = 0, passedNear = 0;
        for (var frame = 1; frame <= 90; frame++)
        {
            var before = p;
            p += f * (AircraftSpeed * Dt);
            if (!atNegativeZero && frame > 30) f = Vector3.Transform(f, turn);
            var near = 0ul;
            for (var g = 0; g < lanes.Groups; g++) near |= (ulong)lanes.Step(g, before, p, AircraftSpeed, Dt, caps) << (4 * g);
            for (var k = 0; k < count; k++)
            {
                if (!alive[k]) continue;
                var was = reference[k].Position - before;
                alive[k] = ReferenceThreat.Step(ref reference[k], p, Dt);
                var lane = lanes.Read(k, out var laneAlive);
                Assert.True(alive[k] == laneAlive, $"seed {seed} frame {frame} threat {k}: in play {laneAlive}, expected {alive[k]}");
                if (!alive[k])
                {
                    died++;
                    continue;
                }
                var w = reference[k];
                var what = $"seed {seed} frame {frame} threat {k} ({w.Motion})";
                Assert.True(Same(w.Position, lane.Position), $"{what}: position {lane.Position:R}, expected {w.Position:R}");
                Assert.True(Same(w.Forward, lane.Forward), $"{what}: heading {lane.Forward:R}, expected {w.Forward:R}");
                Assert.True(Same(w.Speed, lane.Speed) && Same(w.TurnRate, lane.TurnRate) && Same(w.Age, lane.Age) && w.Homing == lane.Homing,
                    $"{what}: speed {lane.Speed:R} rate {lane.TurnRate:R} age {lane.Age:R} homing {lane.Homing}, expected {w.Speed:R} {w.TurnRate:R} {w.Age:R} {w.Homing}");
                Assert.True(Same(was, lanes.Was(k)), $"{what}: the frame's start {lanes.Was(k):R}, expected {was:R}");
                // a threat left out of the near ones really passed beyond the near distance
                var squared = EvasionPlanner.ClosestApproachSquared(was, w.Position - p);
                if ((near & (1ul << k)) == 0) Assert.True(squared >= farSquared, $"{what}: came within {MathF.Sqrt(squared)} unreported");
                else if (squared < farSquared) passedNear++;
            }
        }
        // the run went where it must: threats gave up (out of range) and passed near
        if (count >= 9) Assert.True(died > 0 && passedNear > 0, $"{died} gave up, {passedNear} near passes");
    }
}
