namespace Contrail.Platform;

/// <summary>An achievement as its screen shows it.</summary>
public sealed record AchievementState(string Id, string Title, string Description, double Progress, DateTime? UnlockedOn)
{
    public bool Unlocked => Progress >= 100.0;
}
