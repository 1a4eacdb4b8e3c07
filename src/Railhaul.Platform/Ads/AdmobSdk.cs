namespace Railhaul.Platform.Ads;

/// <summary>The AdMob SDK as the game uses it: one rewarded-video object for the app, and interstitial objects made per ad unit.</summary>
public interface IAdmobSdk
{
    /// <summary>On an iPhone, whether the app pauses while an ad covers it.</summary>
    void SetIphonePauseOnBackground(bool pause);

    void Initialize(string applicationId);

    /// <summary>The app's single rewarded-video object.</summary>
    IAdmobRewardedVideo RewardedVideo { get; }

    /// <summary>A new interstitial object for an ad unit; it loads nothing until asked.</summary>
    IAdmobInterstitial CreateInterstitial(string adUnitId);
}

/// <summary>One interstitial of AdMob: load it, show it once, destroy it. Events arrive on the frame loop.</summary>
public interface IAdmobInterstitial
{
    event Action? Loaded;

    /// <summary>The load found no ad or failed; the text says why.</summary>
    event Action<string>? FailedToLoad;

    event Action? Opening;

    event Action? Closed;

    /// <summary>The player followed the ad out of the app.</summary>
    event Action? LeavingApplication;

    bool IsLoaded { get; }

    void Load(AdRequest request);

    /// <summary>Shows the loaded ad; does nothing when none is loaded.</summary>
    void Show();

    /// <summary>Ends this object: no event of it is heard again.</summary>
    void Destroy();
}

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
