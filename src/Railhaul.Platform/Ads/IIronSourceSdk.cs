namespace Railhaul.Platform.Ads;

/// <summary>
/// The ironSource SDK as the game uses it: interstitials loaded on request, rewarded videos that the SDK keeps
/// loaded on its own, and one event per moment. Events arrive on the frame loop.
/// </summary>
public interface IIronSourceSdk
{
    event Action? InterstitialReady;

    event Action<AdError>? InterstitialLoadFailed;

    event Action? InterstitialShowSucceeded;

    event Action<AdError>? InterstitialShowFailed;

    event Action? InterstitialClicked;

    event Action? InterstitialOpened;

    event Action? InterstitialClosed;

    /// <summary>Raised by interstitials that pay, which this app has none of.</summary>
    event Action? InterstitialRewarded;

    event Action? RewardedVideoOpened;

    event Action? RewardedVideoClosed;

    /// <summary>Whether a rewarded video can be shown has changed; the flag is the new state.</summary>
    event Action<bool>? RewardedVideoAvailabilityChanged;

    event Action? RewardedVideoStarted;

    event Action? RewardedVideoEnded;

    event Action<AdPlacement>? RewardedVideoRewarded;

    event Action<AdError>? RewardedVideoShowFailed;

    event Action<AdPlacement>? RewardedVideoClicked;

    /// <summary>Starts the SDK for the application key; rewarded videos begin loading.</summary>
    void Init(string appKey);

    /// <summary>Checks the setup and writes the findings to the debug log.</summary>
    void ValidateIntegration();

    void LoadInterstitial();

    bool IsInterstitialReady();

    /// <summary>Shows the loaded interstitial; with none loaded, the show fails.</summary>
    void ShowInterstitial();

    bool IsRewardedVideoAvailable();

    /// <summary>Shows a rewarded video; with none available, the show fails.</summary>
    void ShowRewardedVideo();

    /// <summary>Tells the SDK that the app went to the background (true) or came back (false).</summary>
    void SetApplicationPaused(bool paused);
}
