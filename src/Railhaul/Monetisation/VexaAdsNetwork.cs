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
    public bool Testing { get; set; }

    /// <summary>The game identifier the service is started with.</summary>
    public string GameIDAndroid { get; set; } = string.Empty;

    /// <summary>Held for iPhone builds; initialisation always uses <see cref="GameIDAndroid"/>.</summary>
    public string GameIDIos { get; set; } = string.Empty;

    public string RewardedID { get; set; } = "rewardedVideo";

    public string InterstitialID { get; set; } = "video";

    /// <summary>The service this adapter drives; set in the scene.</summary>
    public IVexaAdsSdk? Sdk { get; set; }

    public override bool RewardedAvailable => Sdk is not null && Sdk.IsReady(RewardedID);

    public override bool InterstitialAvailable => Sdk is not null && Sdk.IsReady(InterstitialID);

    public override void Init() => Sdk?.Initialize(GameIDAndroid, Testing);

    public override void ShowInterstitial()
    {
        if (InterstitialAvailable)
        {
            Sdk!.Show(InterstitialID);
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
        Sdk!.Show(RewardedID, options);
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
