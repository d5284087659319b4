namespace Contrail.Platform;

/// <summary>One reported score with the local time it was reported.</summary>
public readonly record struct LeaderboardEntry(long Score, DateTime Date);
