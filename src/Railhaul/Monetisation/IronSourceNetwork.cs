/*
 * Connects the mediation's ad calls to the ironSource SDK and turns the SDK's events into log
 * lines, reloads and rewards. Init must run first: it starts the SDK, subscribes the handlers and
 * requests the first interstitial. After that, control comes back through events, and most
 * handlers only log. Two do more: a closed interstitial requests the next one, and a reported
 * reward runs the callback that ShowRewardedVideo stored in OnVideoAdComplete. While Sdk is null,
 * both availability checks answer false and the calls do nothing with the SDK.
 */
using System.Globalization;
using Railhaul.Platform.Ads;

namespace Railhaul.Monetisation;

/// <summary>
/// The mediation's door to ironSource. Interstitials are loaded at the start and after each close; rewarded
/// videos are the SDK's own business, and one pays only when the SDK reports the reward.
/// </summary>
public sealed class IronSourceNetwork : AdNetwork
{
    private const string Prefix = "Ads: IronSource | ";

    /// <summary>The application key given to the SDK; a setting of the build.</summary>
    public string AppKey { get; set; } = string.Empty;

    /// <summary>The SDK this adapter drives; set in the scene.</summary>
    public IIronSourceSdk? Sdk { get; set; }

    public override bool RewardedAvailable => Sdk is not null && Sdk.IsRewardedVideoAvailable();

    public override bool InterstitialAvailable => Sdk is not null && Sdk.IsInterstitialReady();

    public override void Init()
    {
        if (Sdk is null)
        {
            return;
        }

        Sdk.Init(AppKey);
        // Subscribes before the first load below, so that the load's ready or failed event already
        // has a handler.
        HookEventDelegates();
        Sdk.ValidateIntegration();
        Sdk.LoadInterstitial();
    }

    public override void ShowInterstitial() => Sdk?.ShowInterstitial();

    /// <summary>
    /// Stores the callback before showing, so a reward raised during the call already finds it. One
    /// slot holds it: a second request replaces a callback that has not been paid yet.
    /// </summary>
    public override void ShowRewardedVideo(Action? onVideoAdComplete)
    {
        OnVideoAdComplete = onVideoAdComplete;
        Sdk?.ShowRewardedVideo();
    }

    /// <summary>Passes the app's pause state to the SDK whenever the app goes to the background or returns.</summary>
    protected override void OnApplicationPause(bool isPaused) => Sdk?.SetApplicationPaused(isPaused);

    /// <summary>
    /// Init calls this once. Event subscriptions add up, so a second call on the same SDK would run
    /// each handler twice per event: two log lines, and two load requests after one close.
    /// </summary>
    public void HookEventDelegates()
    {
        if (Sdk is null)
        {
            return;
        }

        Sdk.InterstitialReady += InterstitialAdReadyEvent;
        Sdk.InterstitialLoadFailed += InterstitialAdLoadFailedEvent;
        Sdk.InterstitialShowSucceeded += InterstitialAdShowSucceededEvent;
        Sdk.InterstitialShowFailed += InterstitialAdShowFailedEvent;
        Sdk.InterstitialClicked += InterstitialAdClickedEvent;
        Sdk.InterstitialOpened += InterstitialAdOpenedEvent;
        Sdk.InterstitialClosed += InterstitialAdClosedEvent;
        Sdk.RewardedVideoOpened += RewardedVideoAdOpenedEvent;
        Sdk.RewardedVideoClosed += RewardedVideoAdClosedEvent;
        Sdk.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        Sdk.RewardedVideoStarted += RewardedVideoAdStartedEvent;
        Sdk.RewardedVideoEnded += RewardedVideoAdEndedEvent;
        Sdk.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        Sdk.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
        Sdk.RewardedVideoClicked += RewardedVideoAdClickedEvent;
    }

    public void InterstitialAdReadyEvent() => Log("Interstitial Ad Ready");

    public void InterstitialAdLoadFailedEvent(AdError error) => Log("Interstitial Ad Load Failed, code: " + Code(error) + ", description : " + error.Description);

    public void InterstitialAdShowSucceededEvent() => Log("Interstitial Ad Show Succeeded");

    public void InterstitialAdShowFailedEvent(AdError error) => Log("Interstitial Ad Show Failed , code :  " + Code(error) + ", description : " + error.Description);

    public void InterstitialAdClickedEvent() => Log("Interstitial Ad Clicked");

    public void InterstitialAdOpenedEvent() => Log("Interstitial Ad Opened");

    public void InterstitialAdClosedEvent()
    {
        Log("Interstitial Ad Closed");
        // Init requests only the first interstitial; each later one is requested here.
        Sdk?.LoadInterstitial();
    }

    /// <summary>Written for interstitials that pay; subscribed to nothing, since none of this game's do.</summary>
    public void InterstitialAdRewardedEvent() => Log("Interstitial Ad Rewarded");

    public void RewardedVideoAdOpenedEvent() => Log("RewardedVideo Ad Opened");

    /// <summary>
    /// Leaves the stored callback in place, so a reward reported after the close still pays.
    /// </summary>
    public void RewardedVideoAdClosedEvent() => Log("RewardedVideo Ad Closed");

    public void RewardedVideoAvailabilityChangedEvent(bool canShowAd) => Log("Rewarded Video Availability Changed to " + (canShowAd ? "True" : "False"));

    public void RewardedVideoAdStartedEvent() => Log("RewardedVideo Ad Started");

    public void RewardedVideoAdEndedEvent() => Log("RewardedVideo Ad Ended");

    /// <summary>
    /// Empties the slot before invoking the callback. A repeated reward event then finds null and
    /// pays nothing, and a callback that requests another video keeps the new callback it stored,
    /// which clearing afterwards would erase.
    /// </summary>
    public void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        Log("RewardedVideo Ad Rewarded");
        var completed = OnVideoAdComplete;
        OnVideoAdComplete = null;
        completed?.Invoke();
    }

    public void RewardedVideoAdShowFailedEvent(AdError error) => Log("RewardedVideo Ad Show Failed, code :  " + Code(error) + ", description : " + error.Description);

    public void RewardedVideoAdClickedEvent(AdPlacement placement) => Log("RewardedVideo Ad Clicked, name = " + placement.RewardName);

    /// <summary>
    /// Formats with the invariant culture, so the code reads the same in the log whatever the
    /// device's language.
    /// </summary>
    private static string Code(AdError error) => error.Code.ToString(CultureInfo.InvariantCulture);

    private void Log(string line) => Game.Log.Log(Prefix + line);
}
