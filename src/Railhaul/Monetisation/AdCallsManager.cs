using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;

namespace Railhaul.Monetisation;

/// <summary>
/// The scene's door to the ads. Only phones show ads: elsewhere an interstitial request does nothing and a
/// rewarded request grants the reward at once.
/// </summary>
public sealed class AdCallsManager : Component
{
    /// <summary>True on the platforms that show ads (Android and iPhone).</summary>
    public static bool ShowsAds(PlatformKind platform) => platform is PlatformKind.Android or PlatformKind.IPhone;

    /// <summary>Asks the mediation for one interstitial; level play calls it on pause, failure and Next.</summary>
    public void ShowInterstitial()
    {
        if (!ShowsAds(Game.Services.Platform))
        {
            return;
        }

        if (Game.Registry.Get<AdManager>() is { } ads)
        {
            ads.ShowInterstitial();
            return;
        }

        AdManager.NoInterstitial(Game.Log);
    }

    /// <summary>
    /// Asks for a rewarded video. On a phone the mediation decides and <paramref name="onVideoAdCompleted"/> runs
    /// only on a reported reward; on other platforms it runs at once, without a video.
    /// </summary>
    public void ShowRewardedVideo(Action? onVideoAdCompleted, Action? onVideoNotAvailable)
    {
        if (!ShowsAds(Game.Services.Platform))
        {
            onVideoAdCompleted?.Invoke();
            return;
        }

        if (Game.Registry.Get<AdManager>() is { } ads)
        {
            ads.ShowRewardedVideo(onVideoAdCompleted, onVideoNotAvailable);
            return;
        }

        AdManager.NoRewardedVideo(Game.Log, onVideoNotAvailable);
    }

    protected override void Awake() => Game.Registry.Add(this);
}
