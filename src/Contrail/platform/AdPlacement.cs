namespace Contrail.Platform;

/// <summary>A rewarded placement as the service reports it: its name and the reward it grants.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName, int RewardAmount);
