using Railhaul.Platform.Ads;

namespace Railhaul.Platform.Tests.Ads;

public class IronSourceStandInTests
{
    private readonly AdFixture _f = new();

    /// <summary>
    /// Handlers are attached before Init because Init starts the first rewarded load, whose event
    /// belongs in the log. Tests that care only about a later show clear the log first.
    /// </summary>
    private IronSourceStandIn Sdk(AdBehaviour behaviour, string key = "4f0e9a17")
    {
        var sdk = new IronSourceStandIn(_f.Stage, behaviour, new Random(5));
        sdk.InterstitialReady += _f.Note("ready");
        sdk.InterstitialLoadFailed += _f.Note<AdError>("load failed");
        sdk.InterstitialShowFailed += _f.Note<AdError>("show failed");
        sdk.InterstitialOpened += _f.Note("opened");
        sdk.InterstitialShowSucceeded += _f.Note("shown");
        sdk.InterstitialClosed += _f.Note("closed");
        sdk.RewardedVideoAvailabilityChanged += _f.Note<bool>("available");
        sdk.RewardedVideoOpened += _f.Note("video opened");
        sdk.RewardedVideoStarted += _f.Note("video started");
        sdk.RewardedVideoEnded += _f.Note("video ended");
        sdk.RewardedVideoRewarded += p => _f.Note("video rewarded " + p.RewardName)();
        sdk.RewardedVideoShowFailed += _f.Note<AdError>("video failed");
        sdk.RewardedVideoClicked += p => _f.Note("video clicked " + p.RewardName)();
        sdk.RewardedVideoClosed += _f.Note("video closed");
        sdk.Init(key);
        return sdk;
    }

    [Fact]
    public void Rewarded_videos_load_on_their_own_and_again_after_each_show()
    {
        var sdk = Sdk(AdFixture.Quick);
        _f.Step(1.1f);
        Assert.True(sdk.IsRewardedVideoAvailable());
        Assert.Equal(["available(True)"], _f.Events);

        sdk.ShowRewardedVideo();
        Assert.False(sdk.IsRewardedVideoAvailable());
        _f.Click("AdLearnMore");
        _f.Step(4.1f);
        _f.Click("AdClose");
        // Long enough for the next video to load, which gives the second available(True) at the
        // end of the list.
        _f.Step(1.2f);

        Assert.Equal(
            ["available(True)", "available(False)", "video opened", "video started", "video clicked Reward", "video ended", "video rewarded Reward", "video closed", "available(True)"],
            _f.Events);
    }

    [Fact]
    public void A_rewarded_load_that_finds_nothing_is_tried_again_after_the_retry_time()
    {
        // No failure, then no fill; the retry is filled.
        var sdk = new IronSourceStandIn(_f.Stage, AdFixture.Quick with { FillRate = 0.5f }, new ScriptedRandom(0.9, 0.9, 0.9, 0.1));
        sdk.RewardedVideoAvailabilityChanged += _f.Note<bool>("available");
        sdk.Init("4f0e9a17");
        _f.Step(1.1f + 2.9f);
        // A miss raises no availability event. At 4 s the retry has not answered yet; by 5.2 s it
        // has.
        Assert.Empty(_f.Heard);

        _f.Step(1.2f);
        Assert.Equal(["available(True)"], _f.Events);
        Assert.True(sdk.IsRewardedVideoAvailable());
    }

    [Fact]
    public void A_video_skipped_before_its_end_reports_the_close_and_no_reward()
    {
        var sdk = Sdk(AdFixture.Quick);
        _f.Step(1.1f);
        _f.Heard.Clear();

        sdk.ShowRewardedVideo();
        _f.Step(2f);
        _f.Click("AdSkip");
        _f.Engine.Frames(1);

        Assert.Equal(["available(False)", "video opened", "video started", "video closed"], _f.Events);
    }

    /// <summary>
    /// The first row fails with "No ad loaded" although shows are set to fail too, so the missing
    /// ad is the reason that gets reported. In the second row the ad survives the failed show.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, "show failed(AdError { Code = 1004, Description = No ad loaded })")]
    [InlineData(true, 1f, "show failed(AdError { Code = 1003, Description = Show failed })")]
    [InlineData(true, 0f, "opened")]
    public void An_interstitial_show_without_an_ad_or_with_a_failure_reports_why_and_keeps_a_loaded_ad(bool load, float failure, string first)
    {
        var sdk = Sdk(AdFixture.Quick with { ShowFailureRate = failure });
        if (load)
        {
            sdk.LoadInterstitial();
        }

        _f.Step(1.1f);
        _f.Heard.Clear();

        sdk.ShowInterstitial();
        _f.Engine.Frames(2);

        // Only the first event is compared, since a show that works also notes "shown" after
        // "opened".
        Assert.Equal(first, _f.Events.First());
        Assert.Equal(load && failure > 0f, sdk.IsInterstitialReady());
    }

    [Fact]
    public void An_interstitial_reports_its_show_and_close_and_loads_only_when_asked_again()
    {
        var sdk = Sdk(AdFixture.Quick);
        sdk.LoadInterstitial();
        _f.Step(1.1f);

        sdk.ShowInterstitial();
        _f.Step(2.1f);
        _f.Click("AdClose");
        // A reload would have finished within these 2 s, so the absence of a second "ready" shows
        // that none was started.
        _f.Step(2f);

        Assert.Equal(["available(True)", "ready", "opened", "shown", "closed"], _f.Events);
        Assert.False(sdk.IsInterstitialReady());
        Assert.Equal(1, sdk.InterstitialLoadRequests);
    }

    [Fact]
    public void Without_an_application_key_nothing_loads_and_the_check_says_so()
    {
        var sdk = Sdk(AdFixture.Quick, key: "");
        // The check answers through the log and the load through its failure event; the 3 s would
        // reveal a video loading on its own.
        sdk.ValidateIntegration();
        sdk.LoadInterstitial();
        _f.Step(3f);

        Assert.Equal([$"load failed({AdError.NotInitialised})"], _f.Events);
        Assert.Contains("no application key", Assert.Single(_f.Engine.Log.Lines));
    }
}
