namespace Railhaul.Platform.Ads;

/// <summary>What a stand-in asks of the stage for one ad, and the moments it wants to hear of.</summary>
internal sealed class AdShow
{
    /// <summary>The network's name, shown in the ad's corner.</summary>
    public required string Network { get; init; }

    public required AdKind Kind { get; init; }

    public required AdBehaviour Behaviour { get; init; }

    /// <summary>The video began to play (rewarded videos only), in the frame after the ad went up.</summary>
    public Action? Started { get; init; }

    /// <summary>The player pressed the ad's own button.</summary>
    public Action? Clicked { get; init; }

    /// <summary>The video played to its end: the moment the reward is earned.</summary>
    public Action? Completed { get; init; }

    /// <summary>The ad was closed; the flag tells whether the video had been watched to its end.</summary>
    public Action<bool>? Closed { get; init; }
}
