namespace Railhaul.Platform.Ads;

/// <summary>The two kinds of full-screen ad the stand-ins show.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
}
