using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Support;

namespace Contrail.Tests.Scene;

/// <summary>The full play scene, built once for the contract tests (they only read it).</summary>
public sealed class PlaySceneFixture : IDisposable
{
    public PlaySceneFixture()
    {
        StaticReset.All();
        Runtime = new Runtime(7);
        ContrailGame.Create(Runtime, new GameOptions());
        Context = PlayScene.Last!;
        Runtime.Frame(1f / 30f);
    }

    public Runtime Runtime { get; }

    public SceneContext Context { get; }

    /// <summary>Every object of the scene, active or not, found by walking down from the roots.</summary>
    public List<GameObject> AllObjects()
    {
        var list = new List<GameObject>();
        var objects = Runtime.Objects;
        for (var i = 0; i < objects.Count; i++) list.Add(objects[i]);
        return list;
    }

    public void Dispose()
    {
        StaticReset.All();
    }
}
