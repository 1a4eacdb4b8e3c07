using Railhaul.Platform.Ads;

namespace Railhaul.Monetisation;

/// <summary>
/// The mediation's door to AdMob. It keeps one interstitial and the SDK's rewarded video loaded, loading again
/// after each close, and pays a rewarded video only when AdMob reports the reward.
/// </summary>
public sealed class AdmobNetwork : AdNetwork
{
    private const string Prefix = "Ads: Admob | ";

    /// <summary>The application identifier of the build; AdMob is started without it.</summary>
    public string AppID { get; set; } = string.Empty;

    public string InterstitialID { get; set; } = string.Empty;

    public string RewardedVideoID { get; set; } = string.Empty;

    /// <summary>Devices that are always served test ads, added to every request in this order.</summary>
    public string[] TestDevices { get; set; } = Array.Empty<string>();

    /// <summary>The SDK this adapter drives; set in the scene.</summary>
    public IAdmobSdk? Sdk { get; set; }

    public IAdmobRewardedVideo? Rewarded { get; set; }

    public IAdmobInterstitial? Interstitial { get; set; }

    /// <summary>The completion callback of the rewarded video now showing; this adapter keeps it here, not in the base field.</summary>
    public Action? OnRewardedCompleted { get; set; }

    public override bool RewardedAvailable => Rewarded is not null && Rewarded.IsLoaded;

    public override bool InterstitialAvailable => Interstitial is not null && Interstitial.IsLoaded;

    public override void Init()
    {
        if (Sdk is null)
        {
            return;
        }

        Sdk.SetIphonePauseOnBackground(true);
        Sdk.Initialize(string.Empty);
        Rewarded = Sdk.RewardedVideo;
        Rewarded.Loaded += HandleRewardBasedVideoLoaded;
        Rewarded.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        Rewarded.Opening += HandleRewardBasedVideoOpened;
        Rewarded.Started += HandleRewardBasedVideoStarted;
        Rewarded.Rewarded += HandleRewardBasedVideoRewarded;
        Rewarded.Closed += HandleRewardBasedVideoClosed;
        Rewarded.LeftApplication += HandleRewardBasedVideoLeftApplication;
        RequestInterstitial();
        RequestRewardedVideo();
    }

    public override void ShowInterstitial()
    {
        if (InterstitialAvailable)
        {
            Interstitial!.Show();
        }
        else
        {
            RequestInterstitial();
        }
    }

    public override void ShowRewardedVideo(Action? onVideoAdComplete)
    {
        if (RewardedAvailable)
        {
            OnRewardedCompleted = onVideoAdComplete;
            Rewarded!.Show();
        }
        else
        {
            RequestRewardedVideo();
        }
    }

    /// <summary>A new request with the test devices added.</summary>
    public AdRequest CreateAdRequest()
    {
        var builder = new AdRequestBuilder();
        foreach (var device in TestDevices)
        {
            builder.AddTestDevice(device);
        }

        return builder.Build();
    }

    /// <summary>Replaces the interstitial with a new one for the ad unit and loads it.</summary>
    public void RequestInterstitial()
    {
        if (Sdk is null)
        {
            return;
        }

        Interstitial?.Destroy();
        Interstitial = Sdk.CreateInterstitial(InterstitialID);
        Interstitial.Loaded += HandleOnAdLoaded;
        Interstitial.FailedToLoad += HandleOnAdFailedToLoad;
        Interstitial.Opening += HandleOnAdOpened;
        Interstitial.Closed += HandleOnAdClosed;
        Interstitial.LeavingApplication += HandleOnAdLeavingApplication;
        Interstitial.Load(CreateAdRequest());
    }

    public void RequestRewardedVideo() => Rewarded?.Load(CreateAdRequest(), RewardedVideoID);

    public void HandleOnAdLoaded() => Log("HandleAdLoaded event received");

    public void HandleOnAdFailedToLoad(string message) => Log("HandleFailedToReceiveAd event received with message: " + message);

    public void HandleOnAdOpened() => Log("HandleAdOpened event received");

    public void HandleOnAdClosed()
    {
        Log("HandleAdClosed event received");
        RequestInterstitial();
    }

    public void HandleOnAdLeavingApplication() => Log("HandleAdLeavingApplication event received");

    public void HandleRewardBasedVideoLoaded() => Log("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(string message) => Log("HandleRewardBasedVideoFailedToLoad event received with message: " + message);

    public void HandleRewardBasedVideoOpened() => Log("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted() => Log("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoRewarded(AdReward reward)
    {
        Log("HandleRewardBasedVideoRewarded event received");
        var completed = OnRewardedCompleted;
        OnRewardedCompleted = null;
        completed?.Invoke();
        RequestRewardedVideo();
    }

    public void HandleRewardBasedVideoClosed()
    {
        Log("HandleRewardBasedVideoClosed event received");
        RequestRewardedVideo();
    }

    public void HandleRewardBasedVideoLeftApplication() => Log("HandleRewardBasedVideoLeftApplication event received");

    private void Log(string line) => Game.Log.Log(Prefix + line);
}
