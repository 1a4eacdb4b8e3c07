namespace Railhaul.Platform.Ads;

/// <summary>A named place in the app where rewarded videos play, with the reward it names.</summary>
public sealed record AdPlacement(string Name, string RewardName, int RewardAmount);
