namespace Railhaul.Platform.Ads;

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
