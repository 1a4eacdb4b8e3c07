namespace Railhaul.Platform.Ads;

/// <summary>How a VexaAds show ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
