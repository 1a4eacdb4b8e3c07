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
