namespace Railhaul.Platform.Ads;

/// <summary>
/// The VexaAds video-ad service as the game uses it: placements by name that the service keeps loaded on its
/// own, and shows that report their result once the ad closes. Results arrive on the frame loop.
/// </summary>
public interface IVexaAdsSdk
{
    void Initialize(string gameId, bool testMode);

    bool IsReady(string placementId);

    /// <summary>Shows a placement's ad without hearing how it ends.</summary>
    void Show(string placementId);

    /// <summary>Shows a placement's ad; the result callback hears how it ended, or that it could not start.</summary>
    void Show(string placementId, ShowOptions options);
}
