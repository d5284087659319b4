using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Support;
using Xunit.Abstractions;

namespace Contrail.Tests.Ambience;

/// <summary>
/// The real city's traffic for over a minute around an aircraft that circles at cruising speed (traffic
/// keeps spawning ahead and going behind) or hovers over downtown (the same crossings fill up and must
/// keep flowing): no two bodies ever overlap, nothing stands for more than 30 s, and everything keeps to
/// its own side of the street.
/// </summary>
public class CityTrafficTests
{
    private readonly ITestOutputHelper _out;

    public CityTrafficTests(ITestOutputHelper output) => _out = output;

    public static readonly Vector3 Downtown = new(-900f, 300f, 500f);

    internal static (Runtime Rt, HeadlessHost Host, CityLayout City, GameObject Plane) City(int seed)
    {
        StaticReset.All();
        var rt = new Runtime(seed);
        var host = new HeadlessHost(rt);
        ContrailGame.Create(rt, new GameOptions());
        var plane = new GameObject("AeroPlane");
        plane.Transform.Position = Downtown;
        GamePlay.GlobalAeroPlane = plane;
        return (rt, host, PlayScene.Last!.City, plane);
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(42, false)]
    [InlineData(7, true)]
    [InlineData(42, true)]
    public void Over_a_minute_no_vehicles_overlap_and_all_keep_their_side(int seed, bool circling)
    {
        var (rt, watch) = Fly(seed, circling);
        Assert.Equal(0, rt.ExceptionCount);
        Assert.True(watch.VehiclesSeen > 100, watch.Report());
        Assert.True(watch.OverlapFrames == 0, watch.Report());
        Assert.True(watch.WrongSide == 0, watch.Report());
    }

    // Still failing: a car that turns in a long arc can end with its nose beside a car waiting at a red
    // signal in the lane next to it, and neither can drive on without touching the other.
    [Theory]
    [InlineData(7, false)]
    [InlineData(42, false)]
    [InlineData(7, true)]
    [InlineData(42, true)]
    public void Over_a_minute_no_vehicle_stands_still_longer_than_30_s(int seed, bool circling)
    {
        var (_, watch) = Fly(seed, circling);
        Assert.True(watch.LongestStill <= 30f, watch.Report() + watch.Stuck(Seconds, 30f) + watch.LongestStillContext);
    }

    private const float Seconds = 75f;

    private (Runtime Rt, TrafficWatch Watch) Fly(int seed, bool circling)
    {
        var (rt, host, city, plane) = City(seed);
        var watch = new TrafficWatch(city);
        const float seconds = Seconds;
        const float radius = 700f;
        const float speed = 230f;
        for (var i = 0; i < (int)(seconds * 30f); i++)
        {
            var t = i / 30f;
            if (circling)
            {
                var a = t * speed / radius;
                plane.Transform.Position = Downtown + new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            }
            host.Step();
            watch.Look(rt, t);
        }
        _out.WriteLine(watch.Report());
        return (rt, watch);
    }

    [Fact]
    public void The_ring_road_taxi_keeps_its_whole_body_on_the_paved_ring()
    {
        var (rt, host, _, _) = City(7);
        Waypoint1? taxi = null;
        foreach (var o in rt.Objects)
        {
            if (o.Name == "RingRoadTaxi") taxi = o.GetComponent<Waypoint1>();
        }
        Assert.NotNull(taxi);
        var centre = rt.Objects.First(o => o.Name == "RingIsland").Transform.Position;
        var watch = new TrafficWatchTaxi();
        float inner = float.MaxValue, outer = 0f;
        var start = taxi!.Transform.Position;
        var travelled = 0f;
        var last = start;
        for (var i = 0; i < 60 * 30; i++)
        {
            host.Step();
            var t = taxi.Transform;
            travelled += Vector3.Distance(last, t.Position);
            last = t.Position;
            foreach (var corner in watch.Corners(t))
            {
                var r = Vector2.Distance(new Vector2(corner.X, corner.Z), new Vector2(centre.X, centre.Z));
                inner = MathF.Min(inner, r);
                outer = MathF.Max(outer, r);
            }
        }
        _out.WriteLine($"taxi corners from {inner:F1} to {outer:F1}, {travelled:F0} driven");
        // at least a lap
        Assert.True(travelled > 2f * MathF.PI * LoopPathBuilder.RingRoadInner, $"{travelled}");
        Assert.InRange(inner, LoopPathBuilder.RingRoadInner, LoopPathBuilder.RingRoadOuter);
        Assert.InRange(outer, LoopPathBuilder.RingRoadInner, LoopPathBuilder.RingRoadOuter);
    }

    /// <summary>The corners of the taxi's visible body on the ground (its parts are boxes, none turned).</summary>
    private sealed class TrafficWatchTaxi
    {
        public IEnumerable<Vector3> Corners(Transform t)
        {
            float half = 0f, back = 0f, front = 0f;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var part = t.GetChild(i);
                if (part.GameObject.GetComponent<MeshRenderer>() is null) continue;
                half = MathF.Max(half, MathF.Abs(part.LocalPosition.X) + part.LocalScale.X * 0.5f);
                back = MathF.Min(back, part.LocalPosition.Z - part.LocalScale.Z * 0.5f);
                front = MathF.Max(front, part.LocalPosition.Z + part.LocalScale.Z * 0.5f);
            }
            var s = t.LocalScale.X;
            foreach (var z in new[] { back, front })
            foreach (var x in new[] { -half, half })
                yield return t.Position + Vector3.Transform(new Vector3(x * s, 0f, z * s), t.Rotation);
        }
    }
}
