namespace Railhaul.Monetisation;

/// <summary>The two kinds of ad the mediation can ask a network for.</summary>
public enum AdType
{
    Interstitial = 0,
    Rewarded = 1,
}
