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
    public string appID = string.Empty;

    public string interstitialID = string.Empty;

    public string rewardedVideoID = string.Empty;

    /// <summary>Devices that are always served test ads, added to every request in this order.</summary>
    public string[] testDevices = Array.Empty<string>();

    /// <summary>The SDK this adapter drives; set in the scene.</summary>
    public IAdmobSdk? sdk;

    public IAdmobRewardedVideo? rewarded;

    public IAdmobInterstitial? interstitial;

    /// <summary>The completion callback of the rewarded video now showing; this adapter keeps it here, not in the base field.</summary>
    public Action? OnRewardedCompleted;

    public override bool RewardedAvailable => rewarded is not null && rewarded.IsLoaded;

    public override bool InterstitialAvailable => interstitial is not null && interstitial.IsLoaded;

    public override void Init()
    {
        if (sdk is null)
        {
            return;
        }

        sdk.SetIphonePauseOnBackground(true);
        sdk.Initialize(string.Empty);
        rewarded = sdk.RewardedVideo;
        rewarded.Loaded += HandleRewardBasedVideoLoaded;
        rewarded.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewarded.Opening += HandleRewardBasedVideoOpened;
        rewarded.Started += HandleRewardBasedVideoStarted;
        rewarded.Rewarded += HandleRewardBasedVideoRewarded;
        rewarded.Closed += HandleRewardBasedVideoClosed;
        rewarded.LeftApplication += HandleRewardBasedVideoLeftApplication;
        RequestInterstitial();
        RequestRewardedVideo();
    }

    public override void ShowInterstitial()
    {
        if (InterstitialAvailable)
        {
            interstitial!.Show();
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
            rewarded!.Show();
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
        foreach (var device in testDevices)
        {
            builder.AddTestDevice(device);
        }

        return builder.Build();
    }

    /// <summary>Replaces the interstitial with a new one for the ad unit and loads it.</summary>
    public void RequestInterstitial()
    {
        if (sdk is null)
        {
            return;
        }

        interstitial?.Destroy();
        interstitial = sdk.CreateInterstitial(interstitialID);
        interstitial.Loaded += HandleOnAdLoaded;
        interstitial.FailedToLoad += HandleOnAdFailedToLoad;
        interstitial.Opening += HandleOnAdOpened;
        interstitial.Closed += HandleOnAdClosed;
        interstitial.LeavingApplication += HandleOnAdLeavingApplication;
        interstitial.Load(CreateAdRequest());
    }

    public void RequestRewardedVideo() => rewarded?.Load(CreateAdRequest(), rewardedVideoID);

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
