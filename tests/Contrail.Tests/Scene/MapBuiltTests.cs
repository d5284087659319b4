using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Support;

namespace Contrail.Tests.Scene;

/// <summary>The play scene tells its host when the map stands, so a window can merge the scenery while the rest is built.</summary>
public class MapBuiltTests
{
    private static int StaticRenderers(Runtime rt)
    {
        var n = 0;
        var renderers = rt.Lists.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].GameObject.IsStatic) n++;
        }
        return n;
    }

    [Fact]
    public void The_host_hears_once_while_the_scene_is_built_with_nearly_all_of_the_static_scenery_standing()
    {
        StaticReset.All();
        var rt = new Runtime(3);
        var calls = 0;
        var atMap = 0;
        var objectsAtMap = 0;
        ContrailGame.Create(rt, new GameOptions
        {
            MapBuilt = r =>
            {
                calls++;
                atMap = StaticRenderers(r);
                objectsAtMap = r.Objects.Count;
            },
        });

        Assert.Equal(1, calls);
        var atEnd = StaticRenderers(rt);
        // the ground, the buildings and the cliffs stand; the builders after the map add only a few pieces
        Assert.InRange(atMap, atEnd * 0.95, atEnd);
        // and the rest of the scene (its interface, threats, intro, services, ambience) was made after it
        Assert.True(rt.Objects.Count > objectsAtMap * 1.2, $"{objectsAtMap} objects at the map, {rt.Objects.Count} at the end");
    }
}
