namespace Railhaul.Platform.Ads;

/// <summary>
/// A working VexaAds for machines that have none. Each placement the service is set up with plays as an
/// interstitial or a rewarded video; from initialisation on the service loads every placement by itself, again
/// after each show, and after a failed load once the retry time has passed.
/// </summary>
public sealed class VexaAdsStandIn : IVexaAdsSdk
{
    public const string NetworkName = "VexaAds";

    private readonly AdStage _stage;
    private readonly AdBehaviour _behaviour;
    private readonly Dictionary<string, (AdKind Kind, AdSlot Slot)> _placements = new(StringComparer.Ordinal);

    /// <param name="placements">The placements set up for this game, each with the kind of ad it plays.</param>
    public VexaAdsStandIn(AdStage stage, AdBehaviour behaviour, Random random, IReadOnlyDictionary<string, AdKind> placements)
    {
        _stage = stage;
        _behaviour = behaviour;
        foreach (var (id, kind) in placements)
        {
            _placements[id] = (kind, new AdSlot(stage, behaviour, random));
        }
    }

    /// <summary>The game identifier the service was started with; null before <see cref="Initialize"/>.</summary>
    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    public bool IsReady(string placementId) => _placements.TryGetValue(placementId, out var p) && p.Slot.IsReady;

    public void Initialize(string gameId, bool testMode)
    {
        if (GameId is not null)
        {
            return;
        }

        GameId = gameId;
        TestMode = testMode;
        if (string.IsNullOrEmpty(gameId))
        {
            _stage.Game.Log.Log($"Ad stand-in: {NetworkName} has no game identifier: nothing will load");
            return;
        }

        foreach (var placement in _placements.Values)
        {
            Load(placement.Slot);
        }
    }

    public void Show(string placementId) => Show(placementId, null);

    public void Show(string placementId, ShowOptions? options)
    {
        var callback = options?.ResultCallback;
        if (!_placements.TryGetValue(placementId, out var placement) || !placement.Slot.IsReady || _stage.IsShowing || placement.Slot.ShowFails())
        {
            Report(callback, ShowResult.Failed);
            return;
        }

        var slot = placement.Slot;
        slot.Take();
        _stage.Open(new AdShow
        {
            Network = NetworkName,
            Kind = placement.Kind,
            Behaviour = _behaviour,
            Closed = watched =>
            {
                // An interstitial has nothing to watch to the end: closing it is finishing it.
                Report(callback, watched || placement.Kind == AdKind.Interstitial ? ShowResult.Finished : ShowResult.Skipped);
                Load(slot);
            },
        });
    }

    private void Load(AdSlot slot) => slot.Load(static () => { }, _ => _stage.After(_behaviour.RetrySeconds, () => Load(slot)));

    private void Report(Action<ShowResult>? callback, ShowResult result)
    {
        if (callback is not null)
        {
            _stage.Post(() => callback(result));
        }
    }
}
