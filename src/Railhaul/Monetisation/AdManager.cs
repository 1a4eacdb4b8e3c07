using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;

namespace Railhaul.Monetisation;

/// <summary>
/// The ad mediation: one manager for the whole run, with the network adapters on its own object and below it.
/// The first network in <see cref="Priority"/> that has an ad of the requested kind ready shows it.
/// </summary>
public sealed class AdManager : Component
{
    private const string NoInterstitialLine = "Ads: No interstitial is ready.";
    private const string NoRewardedLine = "Ads: No Rewarded available at this moment";

    /// <summary>The networks in order of preference, most preferred first; set in the scene.</summary>
    public NetworkType[] Priority { get; set; } = Array.Empty<NetworkType>();

    /// <summary>Every adapter found at creation, in hierarchy order, duplicates of a network type included.</summary>
    public AdNetwork[] AttachedNetworks { get; set; } = Array.Empty<AdNetwork>();

    /// <summary>One adapter per network type; of two adapters with one type, the later in hierarchy order.</summary>
    public Dictionary<NetworkType, AdNetwork> AvailableNetworks { get; set; } = new();

    private bool _initialised;

    /// <summary>True when some attached adapter, asked in hierarchy order, has a rewarded video ready.</summary>
    public bool RewardedAvailable => AnyReady(AdType.Rewarded);

    /// <summary>True when some attached adapter, asked in hierarchy order, has an interstitial ready.</summary>
    public bool InterstitialAvailable => AnyReady(AdType.Interstitial);

    /// <summary>Finds the adapters on this object and its active descendants and starts each one; runs once.</summary>
    public void Init()
    {
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        var found = new List<AdNetwork>();
        GameObject.GetComponentsInChildren(found);
        AttachedNetworks = found.ToArray();
        AvailableNetworks = new Dictionary<NetworkType, AdNetwork>();
        foreach (var network in AttachedNetworks)
        {
            network.Init();
            AvailableNetworks[network.NetworkType] = network;
        }
    }

    /// <summary>
    /// The adapter that is to show an ad of this kind, or null. Availability is asked afresh, in priority order,
    /// but of no more priority entries than there are network types attached.
    /// </summary>
    public AdNetwork? GetPrioritizedNetwork(AdType type)
    {
        var candidate = NetworkAt(0);
        if (type is not (AdType.Interstitial or AdType.Rewarded))
        {
            return candidate is { Exists: true } ? candidate : null;
        }

        for (var i = 1; ; i++)
        {
            // A destroyed adapter at its turn ends the search: the scene has lost part of the mediation.
            if (candidate is { Exists: false })
            {
                return null;
            }

            if (candidate is not null && IsReady(candidate, type))
            {
                return candidate;
            }

            if (i >= AvailableNetworks.Count)
            {
                return null;
            }

            candidate = NetworkAt(i);
        }
    }

    /// <summary>Shows an interstitial if any network has one ready; otherwise logs that none is.</summary>
    public void ShowInterstitial()
    {
        if (GetPrioritizedNetwork(AdType.Interstitial) is { } network)
        {
            network.ShowInterstitial();
            return;
        }

        NoInterstitial(Game.Log);
    }

    /// <summary>
    /// Asks the preferred ready network for a rewarded video and returns at once. <paramref name="onVideoAdCompleted"/>
    /// runs later, only when the network reports the reward; <paramref name="onVideoNotAvailable"/> runs before
    /// returning when no network has a video ready.
    /// </summary>
    public void ShowRewardedVideo(Action? onVideoAdCompleted, Action? onVideoNotAvailable)
    {
        if (GetPrioritizedNetwork(AdType.Rewarded) is { } network)
        {
            network.ShowRewardedVideo(onVideoAdCompleted);
            return;
        }

        NoRewardedVideo(Game.Log, onVideoNotAvailable);
    }

    /// <summary>The same request with neither callback: a missing video is then only logged.</summary>
    public void ShowRewardedVideo() => ShowRewardedVideo(null, null);

    /// <summary>What an interstitial request that finds nothing does: it logs that none is ready.</summary>
    internal static void NoInterstitial(IDebugLog log) => log.Log(NoInterstitialLine);

    /// <summary>What a rewarded request that finds nothing does: the caller's notice if it has one, else a log line.</summary>
    internal static void NoRewardedVideo(IDebugLog log, Action? onVideoNotAvailable)
    {
        if (onVideoNotAvailable is not null)
        {
            onVideoNotAvailable();
            return;
        }

        log.Log(NoRewardedLine);
    }

    protected override void Awake()
    {
        // The adapters start before the duplicate test, so a manager placed in a reloaded scene still starts its SDKs.
        Init();
        if (Game.Registry.Get<AdManager>() is { } other && other != this)
        {
            Destroy(GameObject);
            return;
        }

        // The set-up may have registered this manager before it woke; it is then the one, not a duplicate.
        Game.Registry.Add(this);
        GameObject.KeepAcrossLoads();
    }

    private bool AnyReady(AdType type)
    {
        foreach (var network in AttachedNetworks)
        {
            if (network.Exists && IsReady(network, type))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsReady(AdNetwork network, AdType type) =>
        type == AdType.Interstitial ? network.InterstitialAvailable : network.RewardedAvailable;

    // An entry past the end of the list, or naming a network with no adapter, holds no candidate.
    private AdNetwork? NetworkAt(int index) =>
        index < Priority.Length && AvailableNetworks.TryGetValue(Priority[index], out var network) ? network : null;
}
