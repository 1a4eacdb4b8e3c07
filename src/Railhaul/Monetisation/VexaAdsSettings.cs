/*
 * Groups VexaAds values as init-only properties with defaults, so an instance created without
 * setting any still has every value.
 */
using Railhaul.Platform.Ads;

namespace Railhaul.Monetisation;

/// <summary>VexaAds' game identifiers, placements and stand-in behaviour.</summary>
public sealed record VexaAdsSettings
{
    public bool Testing { get; init; } = true;

    public string GameIdAndroid { get; init; } = "3187241";

    public string GameIdIos { get; init; } = "3187240";

    /// <summary>
    /// Same default as VexaAdsNetwork.RewardedID, which the adapter passes to both IsReady and
    /// Show.
    /// </summary>
    public string RewardedId { get; init; } = "rewardedVideo";

    public string InterstitialId { get; init; } = "video";

    public AdBehaviour Behaviour { get; init; } = new();
}
