namespace Railhaul.Platform.Ads;

/// <summary>AdMob's rewarded video: loaded per ad unit and shown once per load. Events arrive on the frame loop.</summary>
public interface IAdmobRewardedVideo
{
    event Action? Loaded;

    event Action<string>? FailedToLoad;

    event Action? Opening;

    event Action? Started;

    /// <summary>The video was watched to its end and pays.</summary>
    event Action<AdReward>? Rewarded;

    event Action? Closed;

    event Action? LeftApplication;

    bool IsLoaded { get; }

    void Load(AdRequest request, string adUnitId);

    /// <summary>Shows the loaded video; does nothing when none is loaded.</summary>
    void Show();
}
