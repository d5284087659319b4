namespace Contrail.Engine.Tests.Core;

/// <summary>
/// GameObject.Find answers from an index by name, kept as objects enter play, are renamed and are destroyed. It
/// must answer exactly what a walk over every object in play answers: the first active one of that name, in the
/// order of <see cref="Runtime.Objects"/>, that is not about to be destroyed.
/// </summary>
public class FindByNameTests
{
    private static GameObject? Walk(Runtime rt, string name)
    {
        var all = rt.Objects;
        for (var i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (!go.PendingDestroy && go.Name == name && go.ActiveInHierarchy) return go;
        }
        return null;
    }

    [Fact]
    public void A_renamed_object_is_found_by_its_new_name_only_and_a_destroyed_one_not_at_all()
    {
        var w = new World();
        var a = new GameObject("AeroPlane");
        var b = new GameObject("Other");
        Assert.Same(a, GameObject.Find("AeroPlane"));

        a.Name = "Wreck";
        b.Name = "AeroPlane";
        Assert.Same(b, GameObject.Find("AeroPlane"));
        Assert.Same(a, GameObject.Find("Wreck"));
        Assert.Null(GameObject.Find("Other"));

        EngineObject.Destroy(b);
        Assert.Null(GameObject.Find("AeroPlane")); // already about to go
        w.Frames(1);
        Assert.Null(GameObject.Find("AeroPlane"));
        var c = new GameObject("AeroPlane");
        Assert.Same(c, GameObject.Find("AeroPlane"));
    }

    [Fact]
    public void Objects_out_of_play_are_not_found_and_a_clone_is_found_by_its_clone_name()
    {
        var w = new World();
        var template = GameObject.CreateTemplate("Missile");
        new GameObject("Exhaust", template.Transform);
        Assert.Null(GameObject.Find("Missile"));
        Assert.Null(GameObject.Find("Exhaust"));

        var clone = EngineObject.Instantiate(template);
        Assert.Same(clone, GameObject.Find("Missile(Clone)"));
        Assert.Same(clone.Transform.GetChild(0).GameObject, GameObject.Find("Exhaust"));
        clone.Transform.GetChild(0).SetParent(template.Transform); // out of play again
        Assert.Null(GameObject.Find("Exhaust"));
    }

    /// <summary>Random creations, renames, switches, moves and destructions: after each step the names looked for so far are looked up both ways.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_index_answers_as_a_walk_over_every_object_would(int seed)
    {
        var w = new World();
        var random = new Random(seed);
        var names = new[] { "a", "b", "c", "car(Clone)" };
        var template = GameObject.CreateTemplate("car");
        new GameObject("a", template.Transform);
        var objects = new List<GameObject>();
        for (var step = 0; step < 400; step++)
        {
            var live = objects.Where(o => o.Exists()).ToList();
            var pick = live.Count > 0 ? live[random.Next(live.Count)] : null;
            switch (random.Next(8))
            {
                case 0:
                case 1:
                    var parent = pick is not null && random.Next(3) == 0 ? pick.Transform : null;
                    objects.Add(new GameObject(names[random.Next(names.Length)], parent));
                    break;
                case 2:
                    objects.Add(EngineObject.Instantiate(template));
                    break;
                case 3:
                    if (pick is not null) pick.Name = names[random.Next(names.Length)];
                    break;
                case 4:
                    pick?.SetActive(!pick.ActiveSelf);
                    break;
                case 5:
                    if (pick is not null) EngineObject.Destroy(pick);
                    break;
                case 6:
                    if (pick is not null) pick.Transform.SetParent(random.Next(4) == 0 ? template.Transform : null);
                    break;
                default:
                    w.Frames(1);
                    break;
            }
            // each name is first looked for later than the one before, when many objects carry it already
            for (var k = 0; k < names.Length && step >= 100 * k; k++) Assert.Same(Walk(w.Runtime, names[k]), GameObject.Find(names[k]));
        }
    }
}
