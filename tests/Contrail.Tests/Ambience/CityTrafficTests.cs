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
        RenderSettings.Reset();
        Input.Reset();
        PlayerPrefs.Use(PreferenceStore.InMemory());
        SaveFile.Use(SaveFileStore.InMemory());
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
}
