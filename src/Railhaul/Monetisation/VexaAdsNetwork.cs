using Railhaul.Platform.Ads;

namespace Railhaul.Monetisation;

/// <summary>
/// The mediation's door to VexaAds. The service loads its placements itself; this adapter asks whether one is
/// ready, shows it, and pays a rewarded video only when the service reports it finished.
/// </summary>
public sealed class VexaAdsNetwork : AdNetwork
{
    private const string Prefix = "Ads: VexaAds | ";

    /// <summary>Test mode, passed to the service at initialisation.</summary>
    public bool testing;

    /// <summary>The game identifier the service is started with.</summary>
    public string gameIDAndroid = string.Empty;

    /// <summary>Held for iPhone builds; initialisation always uses <see cref="gameIDAndroid"/>.</summary>
    public string gameIDIos = string.Empty;

    public string rewardedID = "rewardedVideo";

    public string interstitialID = "video";

    /// <summary>The service this adapter drives; set in the scene.</summary>
    public IVexaAdsSdk? sdk;

    public override bool RewardedAvailable => sdk is not null && sdk.IsReady(rewardedID);

    public override bool InterstitialAvailable => sdk is not null && sdk.IsReady(interstitialID);

    public override void Init() => sdk?.Initialize(gameIDAndroid, testing);

    public override void ShowInterstitial()
    {
        if (InterstitialAvailable)
        {
            sdk!.Show(interstitialID);
        }
    }

    public override void ShowRewardedVideo(Action? onVideoAdComplete)
    {
        if (!RewardedAvailable)
        {
            return;
        }

        var options = new ShowOptions { ResultCallback = RewardedCallbacks };
        OnVideoAdComplete = onVideoAdComplete;
        sdk!.Show(rewardedID, options);
    }

    /// <summary>How a rewarded show ended; a failed or skipped video keeps its callback until the next show replaces it.</summary>
    public void RewardedCallbacks(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Log("Rewarded Video failed to be shown");
                break;
            case ShowResult.Skipped:
                Log("Rewarded Video Skipped");
                break;
            case ShowResult.Finished:
                Log("Rewarded Video Completed");
                var completed = OnVideoAdComplete;
                OnVideoAdComplete = null;
                completed?.Invoke();
                break;
        }
    }

    private void Log(string line) => Game.Log.Log(Prefix + line);
}
