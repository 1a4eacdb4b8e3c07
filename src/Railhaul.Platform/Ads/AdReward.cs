namespace Railhaul.Platform.Ads;

/// <summary>What a rewarded video pays, as the network describes it.</summary>
public readonly record struct AdReward(string Type, int Amount);
