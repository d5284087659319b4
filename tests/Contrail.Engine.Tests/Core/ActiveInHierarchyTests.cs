namespace Contrail.Engine.Tests.Core;

/// <summary>
/// ActiveInHierarchy is kept up to date as flags and parents change instead of being walked up the parents at each
/// read. Whatever happens to the hierarchy, it must answer what the walk answers, for every object: in play, in a
/// template, destroyed, or made again from the kept clones.
/// </summary>
public class ActiveInHierarchyTests
{
    private static bool Walk(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf) return false;
        }
        return true;
    }

    private static void AssertAllAgree(List<GameObject> objects)
    {
        foreach (var go in objects)
        {
            Assert.True(Walk(go) == go.ActiveInHierarchy, $"{go.Name} (destroyed: {go.IsDestroyed})");
            // the copy each component keeps for the frame's passes
            if (!go.IsDestroyed && !go.Runtime.ActiveByWalk) Assert.All(go.Components, c => Assert.Equal(go.ActiveInHierarchy, c.ObjectActive));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_kept_flag_answers_as_a_walk_up_the_parents_would(int seed)
    {
        var w = new World();
        Time.FixedDeltaTime = HeadlessHost.FrameTime;
        var random = new Random(seed);
        var template = GameObject.CreateTemplate("car");
        template.AddComponent<Probe>();
        var wheel = new GameObject("wheel", template.Transform);
        wheel.AddComponent<Probe>();
        new GameObject("light", wheel.Transform).SetActive(false);
        template.ReuseClones = true;
        var objects = new List<GameObject> { template, wheel };
        GameObject? Live() => objects.Where(o => o.Exists()).OrderBy(_ => random.Next()).FirstOrDefault();
        for (var step = 0; step < 500; step++)
        {
            var pick = Live();
            switch (random.Next(7))
            {
                case 0:
                    var made = new GameObject("o" + step, random.Next(2) == 0 ? Live()?.Transform : null);
                    if (random.Next(2) == 0) made.AddComponent<Probe>();
                    objects.Add(made);
                    break;
                case 1:
                    var clone = EngineObject.Instantiate(template);
                    objects.Add(clone);
                    objects.AddRange(clone.GetComponentsInChildren<Transform>(includeInactive: true).Select(t => t.GameObject));
                    break;
                case 2:
                case 3:
                    pick?.SetActive(!pick.ActiveSelf);
                    break;
                case 4:
                    var parent = Live();
                    if (pick is not null && pick != template && pick != wheel && parent is not null && !IsAbove(pick, parent)) pick.Transform.SetParent(random.Next(3) == 0 ? null : parent.Transform);
                    break;
                case 5:
                    if (pick is not null && pick != template && pick != wheel) EngineObject.Destroy(pick);
                    break;
                default:
                    w.Frames(1);
                    break;
            }
            AssertAllAgree(objects);
        }
        Assert.True(w.Runtime.ClonesReused > 0); // kept clones were made again along the way
    }

    private static bool IsAbove(GameObject a, GameObject b)
    {
        for (var t = b.Transform; t is not null; t = t.Parent)
        {
            if (t == a.Transform) return true;
        }
        return false;
    }

    [Fact]
    public void An_object_parented_under_a_destroyed_one_still_follows_the_flags_above_it()
    {
        var w = new World();
        var root = new GameObject("root");
        var gone = new GameObject("gone", root.Transform);
        EngineObject.Destroy(gone);
        w.Frames(1);
        var orphan = new GameObject("orphan", gone.Transform);
        var objects = new List<GameObject> { root, gone, orphan };
        AssertAllAgree(objects);

        root.SetActive(false); // the destroyed object is no longer among root's children: nothing walks down to orphan
        AssertAllAgree(objects);
        root.SetActive(true);
        gone.SetActive(false);
        AssertAllAgree(objects);
    }
}
