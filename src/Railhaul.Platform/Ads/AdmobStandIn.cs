/*
 * Simulates AdMob's loads and shows: each ad object keeps its stock in an AdSlot and plays through
 * the shared AdStage. A load passes from the slot's delayed answer to a posted event; a show takes
 * the held ad, opens it on the stage and posts its moments as events. A show without a loaded ad
 * does nothing, and each ad shown needs a new load. Because the stage is shared, an ad on screen
 * blocks the others from showing.
 */
namespace Railhaul.Platform.Ads;

/// <summary>
/// A working AdMob for machines that have none: ads load after the behaviour's latency with its fill and failure
/// rates, and play full-screen on the <see cref="AdStage"/>.
/// </summary>
public sealed class AdmobStandIn : IAdmobSdk
{
    public const string NetworkName = "AdMob";

    private readonly AdStage _stage;
    private readonly AdBehaviour _behaviour;
    private readonly Random _random;
    private readonly RewardedVideoAd _rewarded;
    private readonly List<InterstitialAd> _interstitials = new();

    public AdmobStandIn(AdStage stage, AdBehaviour behaviour, Random random)
    {
        _stage = stage;
        _behaviour = behaviour;
        _random = random;
        // Comes last because building the video also builds its slot through NewSlot, which reads
        // the three fields set above; any earlier, the slot would receive nulls.
        _rewarded = new RewardedVideoAd(this);
    }

    public bool PauseOnIphoneBackground { get; private set; }

    /// <summary>The identifier the SDK was started with; null before <see cref="Initialize"/>.</summary>
    public string? ApplicationId { get; private set; }

    public IAdmobRewardedVideo RewardedVideo => _rewarded;

    /// <summary>Rewarded-video loads asked for, including those turned away while one was under way or held.</summary>
    public int RewardedLoadRequests => _rewarded.Slot.LoadRequests;

    /// <summary>Every interstitial object made so far, destroyed ones included, oldest first.</summary>
    public IReadOnlyList<IAdmobInterstitial> Interstitials => _interstitials;

    public void SetIphonePauseOnBackground(bool pause) => PauseOnIphoneBackground = pause;

    public void Initialize(string applicationId) => ApplicationId = applicationId;

    public IAdmobInterstitial CreateInterstitial(string adUnitId)
    {
        var interstitial = new InterstitialAd(this, adUnitId);
        _interstitials.Add(interstitial);
        return interstitial;
    }

    /// <summary>
    /// Stock is separate per slot but random draws are shared, so a seeded run repeats only when
    /// loads and shows happen in the same order.
    /// </summary>
    private AdSlot NewSlot() => new(_stage, _behaviour, _random);

    // AdMob has no event for a show that fails; the log says so, and the ad stays loaded.
    private bool ShowFails(AdSlot slot, string what)
    {
        // The stage is asked first, so a busy stage costs no random draw. With a ShowFailureRate
        // of 0.25, a draw of 0.1 refuses the show and 0.25 lets it through.
        if (_stage.IsShowing || slot.ShowFails())
        {
            _stage.Game.Log.Log($"Ad stand-in: {NetworkName} {what} could not be shown");
            return true;
        }

        return false;
    }

    private sealed class InterstitialAd(AdmobStandIn sdk, string adUnitId) : IAdmobInterstitial
    {
        private readonly AdSlot _slot = sdk.NewSlot();
        private bool _destroyed;

        public event Action? Loaded;

        public event Action<string>? FailedToLoad;

        public event Action? Opening;

        public event Action? Closed;

        public event Action? LeavingApplication;

        public string AdUnitId { get; } = adUnitId;

        public bool IsLoaded => !_destroyed && _slot.IsReady;

        public void Load(AdRequest request)
        {
            if (!_destroyed)
            {
                // The slot becomes ready before the event is posted, so IsLoaded turns true a
                // frame before Loaded is heard. A load turned away because one is pending or held
                // raises no event.
                _slot.Load(() => Post(() => Loaded?.Invoke()), e => Post(() => FailedToLoad?.Invoke(e.Description)));
            }
        }

        public void Show()
        {
            if (!IsLoaded || sdk.ShowFails(_slot, "interstitial"))
            {
                return;
            }

            _slot.Take();
            sdk._stage.Open(new AdShow
            {
                Network = NetworkName,
                Kind = AdKind.Interstitial,
                Behaviour = sdk._behaviour,
                Clicked = () => Post(() => LeavingApplication?.Invoke()),
                Closed = _ => Post(() => Closed?.Invoke()),
            });
            Post(() => Opening?.Invoke());
        }

        public void Destroy()
        {
            // Both steps are needed: the flag mutes events already posted and those of an ad still
            // on screen, while Clear drops the held ad and voids a pending load. An ad on screen
            // is not taken down.
            _destroyed = true;
            _slot.Clear();
        }

        // A destroyed interstitial is heard no more, even for events already on their way.
        private void Post(Action deliver) => sdk._stage.Post(() =>
        {
            if (!_destroyed)
            {
                deliver();
            }
        });
    }

    private sealed class RewardedVideoAd(AdmobStandIn sdk) : IAdmobRewardedVideo
    {
        public event Action? Loaded;

        public event Action<string>? FailedToLoad;

        public event Action? Opening;

        public event Action? Started;

        public event Action<AdReward>? Rewarded;

        public event Action? Closed;

        public event Action? LeftApplication;

        public AdSlot Slot { get; } = sdk.NewSlot();

        public bool IsLoaded => Slot.IsReady;

        public void Load(AdRequest request, string adUnitId) =>
            Slot.Load(() => sdk._stage.Post(() => Loaded?.Invoke()), e => sdk._stage.Post(() => FailedToLoad?.Invoke(e.Description)));

        public void Show()
        {
            if (!IsLoaded || sdk.ShowFails(Slot, "rewarded video"))
            {
                return;
            }

            Slot.Take();
            var stage = sdk._stage;
            // Closed drops the flag telling whether the video was watched to its end, so listeners
            // learn of a reward only through Rewarded, which pays a fixed amount of 1.
            stage.Open(new AdShow
            {
                Network = NetworkName,
                Kind = AdKind.Rewarded,
                Behaviour = sdk._behaviour,
                Started = () => stage.Post(() => Started?.Invoke()),
                Clicked = () => stage.Post(() => LeftApplication?.Invoke()),
                Completed = () => stage.Post(() => Rewarded?.Invoke(new AdReward("reward", 1))),
                Closed = _ => stage.Post(() => Closed?.Invoke()),
            });
            stage.Post(() => Opening?.Invoke());
        }
    }
}
