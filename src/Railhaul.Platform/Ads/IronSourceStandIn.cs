/*
 * Simulates ironSource with two ad stocks on one stage: interstitials loaded on request, and
 * rewarded videos that refill themselves. Init starts the rewarded cycle: a load that succeeds
 * makes the video available, a show uses it up, and closing the ad starts the next load. ShowError
 * decides whether a show may go ahead, and outcomes reach listeners as events posted to the next
 * frame. An interstitial is not reloaded on closing, so LoadInterstitial must be called again.
 */
namespace Railhaul.Platform.Ads;

/// <summary>
/// A working ironSource for machines that have none. Interstitials load when asked; rewarded videos load on their
/// own from initialisation on, again after each show, and after a failed load once the retry time has passed.
/// </summary>
public sealed class IronSourceStandIn : IIronSourceSdk
{
    public const string NetworkName = "ironSource";

    /// <summary>The one rewarded placement this stand-in serves.</summary>
    public static readonly AdPlacement Placement = new("RewardedVideo", "Reward", 1);

    private readonly AdStage _stage;
    private readonly AdBehaviour _behaviour;
    private readonly AdSlot _interstitial;
    private readonly AdSlot _rewarded;
    /// <summary>
    /// The availability last announced, kept in step with the rewarded slot so that SetAvailable
    /// raises its event only when the state changes.
    /// </summary>
    private bool _rewardedAvailable;

    public IronSourceStandIn(AdStage stage, AdBehaviour behaviour, Random random)
    {
        _stage = stage;
        _behaviour = behaviour;
        _interstitial = new AdSlot(stage, behaviour, random);
        _rewarded = new AdSlot(stage, behaviour, random);
    }

    public event Action? InterstitialReady;

    public event Action<AdError>? InterstitialLoadFailed;

    public event Action? InterstitialShowSucceeded;

    public event Action<AdError>? InterstitialShowFailed;

    public event Action? InterstitialClicked;

    public event Action? InterstitialOpened;

    public event Action? InterstitialClosed;

    // No interstitial of this app pays, so nothing ever raises this.
    public event Action? InterstitialRewarded
    {
        add { }
        remove { }
    }

    public event Action? RewardedVideoOpened;

    public event Action? RewardedVideoClosed;

    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public event Action? RewardedVideoStarted;

    public event Action? RewardedVideoEnded;

    public event Action<AdPlacement>? RewardedVideoRewarded;

    public event Action<AdError>? RewardedVideoShowFailed;

    public event Action<AdPlacement>? RewardedVideoClicked;

    /// <summary>The key the SDK was started with; null before <see cref="Init"/>.</summary>
    public string? AppKey { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Interstitial loads asked for, including those turned away while one was under way or held.</summary>
    public int InterstitialLoadRequests => _interstitial.LoadRequests;

    /// <summary>
    /// Derived from the key, so an Init with a null or empty key leaves the SDK unstarted and a
    /// later Init can still succeed.
    /// </summary>
    private bool Started => !string.IsNullOrEmpty(AppKey);

    public void Init(string appKey)
    {
        if (Started)
        {
            return;
        }

        AppKey = appKey;
        if (Started)
        {
            LoadRewarded();
        }
    }

    public void ValidateIntegration()
    {
        var state = Started ? "the application key is set" : "no application key: nothing will load";
        _stage.Game.Log.Log($"Ad stand-in: {NetworkName} integration check: stand-in SDK, {state}");
    }

    public void LoadInterstitial()
    {
        if (!Started)
        {
            Post(() => InterstitialLoadFailed?.Invoke(AdError.NotInitialised));
            return;
        }

        _interstitial.Load(() => Post(() => InterstitialReady?.Invoke()), e => Post(() => InterstitialLoadFailed?.Invoke(e)));
    }

    public bool IsInterstitialReady() => _interstitial.IsReady;

    public void ShowInterstitial()
    {
        if (ShowError(_interstitial) is { } error)
        {
            Post(() => InterstitialShowFailed?.Invoke(error));
            return;
        }

        _interstitial.Take();
        _stage.Open(new AdShow
        {
            Network = NetworkName,
            Kind = AdKind.Interstitial,
            Behaviour = _behaviour,
            Clicked = () => Post(() => InterstitialClicked?.Invoke()),
            Closed = _ => Post(() => InterstitialClosed?.Invoke()),
        });
        Post(() => InterstitialOpened?.Invoke());
        Post(() => InterstitialShowSucceeded?.Invoke());
    }

    /// <summary>
    /// Stays true while an interstitial is on screen, although a show would then fail with Busy.
    /// </summary>
    public bool IsRewardedVideoAvailable() => _rewardedAvailable;

    public void ShowRewardedVideo()
    {
        if (ShowError(_rewarded) is { } error)
        {
            Post(() => RewardedVideoShowFailed?.Invoke(error));
            return;
        }

        _rewarded.Take();
        SetAvailable(false);
        _stage.Open(new AdShow
        {
            Network = NetworkName,
            Kind = AdKind.Rewarded,
            Behaviour = _behaviour,
            Started = () => Post(() => RewardedVideoStarted?.Invoke()),
            Clicked = () => Post(() => RewardedVideoClicked?.Invoke(Placement)),
            Completed = () =>
            {
                Post(() => RewardedVideoEnded?.Invoke());
                Post(() => RewardedVideoRewarded?.Invoke(Placement));
            },
            Closed = _ =>
            {
                Post(() => RewardedVideoClosed?.Invoke());
                // Called at once rather than posted; Take has already emptied the slot, so the
                // load is accepted. Even with LoadSeconds at 0, an ad closed in frame 10 gives the
                // closed event in frame 11 and renewed availability in frame 12 at the earliest.
                LoadRewarded();
            },
        });
        Post(() => RewardedVideoOpened?.Invoke());
    }

    public void SetApplicationPaused(bool paused) => IsPaused = paused;

    /// <summary>
    /// Returns null when the show may go ahead. The random draw comes last, so a missing ad or a
    /// busy stage uses none, and each call that reaches it draws afresh: ask once per show. An
    /// error leaves the slot as it was.
    /// </summary>
    private AdError? ShowError(AdSlot slot)
    {
        if (!slot.IsReady)
        {
            return AdError.NotReady;
        }

        if (_stage.IsShowing)
        {
            return AdError.Busy;
        }

        return slot.ShowFails() ? AdError.ShowFailed : null;
    }

    /// <summary>
    /// A failed load raises no event and only schedules another try. With LoadSeconds 2 and
    /// RetrySeconds 5, a load begun at 0 fails at 2, restarts at 7 and answers at 9. The retry runs
    /// from the frame loop, so repeated failures do not deepen the call stack.
    /// </summary>
    private void LoadRewarded() => _rewarded.Load(() => SetAvailable(true), _ => _stage.After(_behaviour.RetrySeconds, LoadRewarded));

    private void SetAvailable(bool available)
    {
        if (_rewardedAvailable == available)
        {
            return;
        }

        _rewardedAvailable = available;
        Post(() => RewardedVideoAvailabilityChanged?.Invoke(available));
    }

    private void Post(Action deliver) => _stage.Post(deliver);
}
