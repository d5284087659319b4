namespace Contrail.Platform;

/// <summary>
/// What the game's five achievements are called and what earns them. The identifiers come from the
/// settings; achievement n of the game is the n-th identifier there.
/// </summary>
public static class AchievementCatalog
{
    public static readonly (string Title, string Description)[] Entries =
    [
        ("First flight", "Finish your first run."),
        ("Like a boss", "Score 50 points in one run."),
        ("Pro", "Score 150 points in one run."),
        ("Drifter", "Bring down a helicopter with a missile."),
        ("Addicted", "Finish ten runs."),
    ];
}
