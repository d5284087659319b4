/*
 * Checks that city planning is deterministic per seed and that plans stay within the limits the
 * game relies on. Some tests compare CityPlanner layouts directly; others go through StaticWorld,
 * which builds a whole game and reduces its static objects to sorted text, so two builds can be
 * compared line by line. The plan-ahead test depends on call order: a plan is stored, consumed by
 * a build of the same seed, and then gone.
 */
using Contrail.Engine;
using Contrail.Scene;

namespace Contrail.Tests.Scene;

public sealed class CityLayoutTests
{
    [Fact]
    public void One_seed_always_plans_the_same_city()
    {
        var a = CityPlanner.Plan(42);
        var b = CityPlanner.Plan(42);
        Assert.Equal(a.Streets, b.Streets);
        Assert.Equal(a.Blocks, b.Blocks);
        Assert.Equal(a.Buildings, b.Buildings);
        Assert.Equal(a.Crossings, b.Crossings);
        Assert.Equal(a.Trees, b.Trees);
        Assert.Equal(a.Cliffs, b.Cliffs);
        Assert.Equal(a.SpawnPoints, b.SpawnPoints);
        Assert.Equal(a.Water, b.Water);

        // Without a differing seed the comparisons above would also pass for a planner that
        // ignores its seed.
        var c = CityPlanner.Plan(43);
        Assert.NotEqual(a.Buildings, c.Buildings);
    }

    [Fact]
    public void Building_the_scene_twice_from_one_seed_gives_the_same_world()
    {
        var first = StaticWorld(5);
        var second = StaticWorld(5);
        // Guards against two empty or nearly empty worlds comparing as equal.
        Assert.True(first.Count > 1000);
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_city_planned_ahead_is_taken_once_by_the_build_of_its_seed_and_gives_the_same_world()
    {
        var planned = StaticWorld(5);

        CityPlanner.PlanAhead(5);
        var ahead = StaticWorld(5);
        // the build took it: a layout is never handed to two builds
        Assert.Null(CityPlanner.TakeAhead(5));
        Assert.Equal(planned, ahead);

        // a plan ahead for another seed is left alone
        CityPlanner.PlanAhead(6);
        // Asking for seed 5 must return null without discarding the waiting plan for 6, which the
        // next line then takes.
        Assert.Null(CityPlanner.TakeAhead(5));
        Assert.Equal(CityPlanner.Plan(6).Buildings, CityPlanner.TakeAhead(6)!.Buildings);
    }

    /// <summary>
    /// Each static object becomes one line of name, position, scale, rotation and colour; an object
    /// without a MeshRenderer ends in an empty colour. In-memory preferences keep stored settings
    /// out of the build.
    /// </summary>
    private static List<string> StaticWorld(int seed)
    {
        PlayerPrefs.Use(PreferenceStore.InMemory());
        var rt = new Runtime(seed);
        ContrailGame.Create(rt, new GameOptions { CitySeed = seed });
        var list = new List<string>();
        foreach (var o in rt.Objects)
        {
            if (!o.IsStatic) continue;
            var t = o.Transform;
            var colour = o.GetComponent<MeshRenderer>()?.Color;
            list.Add($"{o.Name} {t.Position} {t.LossyScale} {t.Rotation} {colour}");
        }
        // Ordinal sorting makes the comparison independent of creation order and culture, while
        // duplicates still count.
        list.Sort(StringComparer.Ordinal);
        RenderSettings.Reset();
        return list;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(1907)]
    [InlineData(99991)]
    public void Every_plan_keeps_its_promises(int seed)
    {
        var city = CityPlanner.Plan(seed);
        Assert.InRange(city.Map.Width, 11000f, 13000f);
        Assert.InRange(city.Towers.Count, 15, 60);
        foreach (var t in city.Towers) Assert.InRange(t.Height, 250f, 380f);
        foreach (var b in city.Buildings)
        {
            // Towers are left out here because their range of 250 to 380 is checked above.
            if (!b.IsTower) Assert.InRange(b.Height, 40f, 215f);
            Assert.True(city.City.Contains(b.Base.X, b.Base.Z), $"building {b.Index} outside the city");
            Assert.False(city.Water.Contains(b.Base.X, b.Base.Z));
        }
        Assert.InRange(city.SpawnPoints.Count, 6, 20);
        foreach (var s in city.SpawnPoints)
        {
            Assert.Equal(CityLayout.SpawnHeight, s.Position.Y);
            Assert.True(city.IsClearAhead(s.Position, s.Forward, CityLayout.SpawnClearance, 60f), $"spawn {s.Index} has no room ahead");
        }
        Assert.Contains(city.Streets, s => s.IsMain && s.RunsAlongX);
        Assert.Contains(city.Streets, s => s.IsMain && !s.RunsAlongX);
        Assert.True(city.ShoreStart.X == city.Water.MinX && city.ShoreEnd.X == city.Water.MinX);
    }

    [Fact]
    public void Clear_ahead_sees_towers_and_the_map_edge()
    {
        var city = CityPlanner.Plan(1907);
        var tower = city.Towers[0];
        var from = tower.Base + new Vector3(0f, 300f, -600f);
        Assert.False(city.IsClearAhead(from, Vector3.UnitZ, 1000f, 10f));
        // From z 4500 a look of 1500 ahead ends at z 6000, which must count as blocked.
        Assert.False(city.IsClearAhead(new Vector3(0f, 300f, 4500f), Vector3.UnitZ, 1500f, 10f));
    }
}
