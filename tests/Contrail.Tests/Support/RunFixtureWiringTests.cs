using System.Reflection;
using Contrail.Engine;
using Contrail.Scene;

namespace Contrail.Tests.Support;

/// <summary>
/// The hand-built run scene the run tests use is wired as the real play scene is: every reference the
/// scene builder sets on the run's behaviours is set in the fixture too, and the other way round, so a
/// wiring change in the scene cannot pass the run tests unseen.
/// </summary>
public class RunFixtureWiringTests
{
    private static SortedSet<string> Wired(object behaviour)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in behaviour.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
            var value = f.GetValue(behaviour);
            if (value is null) continue;
            if (value is EngineObject o && !o.Exists()) continue;
            if (value is Array { Length: 0 }) continue;
            set.Add(f.Name);
        }
        return set;
    }

    public static TheoryData<string> Behaviours() => new() { nameof(GamePlay), nameof(ScoreManager), nameof(MenuStateManager) };

    [Theory]
    [MemberData(nameof(Behaviours))]
    public void The_run_fixture_wires_what_the_play_scene_wires(string behaviour)
    {
        SortedSet<string> scene;
        StaticReset.All();
        {
            var rt = new Runtime(7);
            ContrailGame.Create(rt, new GameOptions());
            scene = Wired(Find(rt, behaviour));
        }
        using var fixture = RunFixture.Build();
        var hand = Wired(Find(fixture.Rt, behaviour));

        Assert.Equal("", Difference(scene, hand));
    }

    private static string Difference(SortedSet<string> scene, SortedSet<string> hand)
    {
        var missing = scene.Where(n => !hand.Contains(n)).ToList();
        var extra = hand.Where(n => !scene.Contains(n)).ToList();
        if (missing.Count == 0 && extra.Count == 0) return "";
        return $"only the scene wires: {string.Join(", ", missing)}; only the fixture wires: {string.Join(", ", extra)}";
    }

    private static object Find(Runtime rt, string behaviour)
    {
        var objects = rt.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            foreach (var c in objects[i].Components)
            {
                if (c.GetType().Name == behaviour) return c;
            }
        }
        throw new InvalidOperationException($"no {behaviour} in the scene");
    }
}
