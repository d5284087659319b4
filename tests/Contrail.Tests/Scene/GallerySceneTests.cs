/*
 * Loads the play scene to learn the template names, switches to the gallery, and checks that each
 * template is present and has not moved after four seconds. Static state is reset before and
 * after, because scenes are reached through statics.
 */
using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Support;

namespace Contrail.Tests.Scene;

public sealed class GallerySceneTests : IDisposable
{
    public GallerySceneTests()
    {
        StaticReset.All();
    }

    public void Dispose()
    {
        StaticReset.All();
    }

    [Fact]
    public void The_gallery_shows_every_template_standing_still()
    {
        var rt = new Runtime(3);
        ContrailGame.Create(rt, new GameOptions());
        // The names are copied while the play scene is the last one built, so the list does not
        // depend on what the scene switch does.
        var templates = new List<string>(PlayScene.Last!.Templates.Keys);
        SceneManager.LoadScene(ContrailGame.GallerySceneIndex);
        var host = new HeadlessHost(rt);
        host.Step();
        var placed = new Dictionary<string, Vector3>();
        foreach (var name in templates)
        {
            var go = GameObject.Find(name);
            Assert.True(go is not null, $"{name} is not in the gallery");
            placed[name] = go!.Transform.Position;
        }
        // No GameManager means the gallery runs without the play scene's rules.
        Assert.Null(GameObject.Find("GameManager"));
        host.RunSeconds(4f);
        foreach (var name in templates) Assert.Equal(placed[name], GameObject.Find(name)!.Transform.Position);
        Assert.True(GameObject.Find("Explosion")!.GetComponent<ExplosionBurst>()!.Enabled);
        Assert.Equal(0, rt.ExceptionCount);
    }
}
