using Contrail.Engine;

namespace Contrail;

/// <summary>A development overlay: a row of cells at the bottom of the screen, one per scene of the build.</summary>
public class LevelSwitcher : Behaviour
{
    public LevelCombination[] levels = Array.Empty<LevelCombination>();
    public string[] levelNames = Array.Empty<string>();

    protected override void Start()
    {
        levelNames = new string[levels.Length];
        for (var i = 0; i < levels.Length; i++) levelNames[i] = levels[i].levelName;
    }

    protected override void OnGUI()
    {
        if (levelNames.Length == 0) return;
        var current = SceneManager.ActiveSceneIndex;
        var rect = new Rect(Screen.Width / 2f - 200f, Screen.Height - 100f, 400f, 50f);
        var chosen = GUI.SelectionGrid(rect, current, levelNames, 4);
        if (chosen == current || chosen < 0 || chosen >= levels.Length) return;
        Open(levels[chosen].levelId);
    }

    /// <summary>
    /// Loads a scene of the build at the end of this frame. Leaving the running scene ends its run, so the
    /// run's process-wide flags go back to a fresh launch's: the play scene opens on its main menu again.
    /// </summary>
    public void Open(int buildIndex)
    {
        PlayFlags.ResetForFreshPlay();
        SceneManager.LoadScene(buildIndex);
    }
}
