using Railhaul.Platform.Engine;

namespace Railhaul.Monetisation;

/// <summary>
/// An ad network as the mediation sees it. Each network's adapter derives from this and answers from its SDK;
/// the base has nothing to show, so it is never ready and ignores every request.
/// </summary>
public abstract class AdNetwork : Component
{
    /// <summary>The key under which the mediation files this adapter; set in the scene.</summary>
    public NetworkType NetworkType { get; set; }

    /// <summary>The completion callback of the rewarded video now showing; the adapter empties it once called.</summary>
    public Action? OnVideoAdComplete { get; set; }

    /// <summary>Whether a rewarded video can be shown right now.</summary>
    public virtual bool RewardedAvailable => false;

    /// <summary>Whether an interstitial can be shown right now.</summary>
    public virtual bool InterstitialAvailable => false;

    /// <summary>Starts the network's SDK; the mediation calls it once, when it is created.</summary>
    public virtual void Init()
    {
    }

    public virtual void ShowInterstitial()
    {
    }

    /// <summary>Shows a rewarded video; <paramref name="onVideoAdComplete"/> runs only when the network reports the reward.</summary>
    public virtual void ShowRewardedVideo(Action? onVideoAdComplete)
    {
    }
}
