namespace Contrail.Engine;

/// <summary>Scenes by build index. Each scene is built from code by a builder registered at start.</summary>
public sealed class SceneRegistry
{
    private readonly Runtime _runtime;
    private readonly List<(string Name, Action<Runtime> Build)> _scenes = new();

    internal SceneRegistry(Runtime runtime) => _runtime = runtime;

    public int Count => _scenes.Count;

    public int ActiveIndex { get; private set; } = -1;

    public string ActiveName => ActiveIndex >= 0 ? _scenes[ActiveIndex].Name : "";

    public string NameOf(int index) => _scenes[index].Name;

    public int Add(string name, Action<Runtime> build)
    {
        _scenes.Add((name, build));
        return _scenes.Count - 1;
    }

    /// <summary>Clears the current scene (keeping survivors) and builds scene <paramref name="index"/> now.</summary>
    public void LoadNow(int index)
    {
        if (index < 0 || index >= _scenes.Count)
        {
            Log.Error($"No scene with build index {index}");
            return;
        }
        _runtime.ClearScene();
        ActiveIndex = index;
        using (_runtime.BeginBuild()) _scenes[index].Build(_runtime);
    }
}

/// <summary>Scene loading as game code says it: the load happens at the end of the current frame.</summary>
public static class SceneManager
{
    public static void LoadScene(int buildIndex) => Runtime.Current.RequestSceneLoad(buildIndex);

    public static int ActiveSceneIndex => Runtime.Current.Scenes.ActiveIndex;

    public static string ActiveSceneName => Runtime.Current.Scenes.ActiveName;

    public static int SceneCountInBuildSettings => Runtime.Current.Scenes.Count;
}
