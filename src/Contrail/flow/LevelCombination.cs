namespace Contrail;

/// <summary>One cell of the development scene switcher: a label and the build index it loads.</summary>
[Serializable]
public class LevelCombination
{
    public string levelName = "";
    public int levelId;

    public LevelCombination()
    {
    }

    public LevelCombination(string name, int id)
    {
        levelName = name;
        levelId = id;
    }
}
