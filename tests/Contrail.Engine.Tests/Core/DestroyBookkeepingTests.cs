/*
 * Destroys, retags and strips renderers from a crowd of objects over several frames, then compares
 * the engine's tag look-up and renderer list with what a plain filter over the survivors gives.
 */
namespace Contrail.Engine.Tests.Core;

/// <summary>Destroying clones keeps the tag look-ups and the renderer list exact (they are swapped and compacted, not searched).</summary>
public class DestroyBookkeepingTests
{
    [Fact]
    public void Tags_and_renderers_follow_destruction_and_retagging_exactly()
    {
        var w = new World();
        var all = new List<GameObject>();
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject("o" + i) { Tag = i % 2 == 0 ? "Missle" : "Untagged" };
            go.AddComponent<MeshRenderer>();
            new GameObject("part", go.Transform).AddComponent<MeshRenderer>();
            all.Add(go);
        }
        w.Frames(1);

        for (var i = 0; i < all.Count; i += 3) EngineObject.Destroy(all[i]);
        // Some of these are already marked for destruction, such as 15, so a tag also changes on
        // an object about to go.
        for (var i = 1; i < all.Count; i += 7) all[i].Tag = "heli";
        w.Frames(1);
        EngineObject.Destroy(all[7].GetComponent<MeshRenderer>());
        w.Frames(1);

        var alive = all.FindAll(o => o.Exists());
        Assert.Equal(200, alive.Count);
        foreach (var tag in new[] { "Missle", "heli", "Untagged" })
        {
            var expected = alive.FindAll(o => o.Tag == tag).Select(o => o.InstanceId).OrderBy(x => x);
            // The name filter drops the "part" children, which the expected side does not count.
            var found = GameObject.FindGameObjectsWithTag(tag).Where(o => o.Name.StartsWith('o')).Select(o => o.InstanceId).OrderBy(x => x);
            Assert.Equal(expected, found);
        }
        var renderers = w.Runtime.Lists.Renderers;
        // Two renderers for each of 200 survivors, less the one taken from object 7, make 399.
        Assert.Equal(alive.Count * 2 - 1, renderers.Count);
        Assert.All(renderers, r => Assert.True(r.Exists() && r.GameObject.Exists()));
    }
}
