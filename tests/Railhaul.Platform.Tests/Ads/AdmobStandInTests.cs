using Railhaul.Platform.Ads;

namespace Railhaul.Platform.Tests.Ads;

public class AdmobStandInTests
{
    private readonly AdFixture _f = new();

    /// <summary>
    /// The fixed seed makes the random draws, and so the outcome of a test, the same on each run.
    /// </summary>
    private AdmobStandIn Sdk(AdBehaviour behaviour) => new(_f.Stage, behaviour, new Random(3));

    private IAdmobInterstitial Interstitial(AdmobStandIn sdk)
    {
        var ad = sdk.CreateInterstitial("unit");
        ad.Loaded += _f.Note("loaded");
        ad.FailedToLoad += _f.Note<string>("failed");
        ad.Opening += _f.Note("opening");
        ad.Closed += _f.Note("closed");
        ad.LeavingApplication += _f.Note("left");
        return ad;
    }

    /// <summary>
    /// Rates of 0 and 1 make the outcome certain whatever is drawn. The last row has both at 1 and
    /// still fails, so a full fill rate does not rescue a failed load.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, "loaded")]
    [InlineData(0f, 0f, "failed(No fill)")]
    [InlineData(1f, 1f, "failed(Network error)")]
    public void A_load_answers_once_after_its_latency_by_the_fill_and_failure_rates(float fill, float failure, string answer)
    {
        var ad = Interstitial(Sdk(AdFixture.Quick with { FillRate = fill, LoadFailureRate = failure }));

        ad.Load(new AdRequestBuilder().Build());
        _f.Step(0.9f);
        Assert.Empty(_f.Heard);
        Assert.False(ad.IsLoaded);

        _f.Step(0.3f);
        Assert.Equal([answer], _f.Events);
        Assert.Equal(answer == "loaded", ad.IsLoaded);
        // Three more seconds would show a second answer or a retry; AdMob ads load only when
        // asked.
        _f.Step(3f);
        Assert.Single(_f.Heard);
    }

    [Fact]
    public void Loads_run_on_real_time_so_a_frozen_game_still_gets_its_ads()
    {
        var ad = Interstitial(Sdk(AdFixture.Quick));
        _f.Game.Clock.TimeScale = 0f;

        ad.Load(new AdRequestBuilder().Build());
        // Game time does not move at scale 0, so only real time can carry the load to its end.
        _f.Step(1.1f);

        Assert.True(ad.IsLoaded);
        Assert.Equal(["loaded"], _f.Events);
    }

    [Fact]
    public void A_fill_rate_decides_the_share_of_loads_that_bring_an_ad()
    {
        // With no latency, two frames are enough for the answers. 300 loads at 0.3 give 90 fills
        // on average with a spread of about 8, so 60 to 120 leaves wide room.
        var sdk = Sdk(AdFixture.Quick with { FillRate = 0.3f, LoadSeconds = 0f });
        for (var i = 0; i < 300; i++)
        {
            Interstitial(sdk).Load(new AdRequestBuilder().Build());
        }

        _f.Engine.Frames(2);

        var fills = _f.Events.Count(static e => e == "loaded");
        Assert.Equal(300, _f.Heard.Count);
        Assert.InRange(fills, 60, 120);
    }

    [Fact]
    public void An_interstitial_opens_full_screen_offers_its_close_button_after_a_while_and_reports_the_close()
    {
        var ad = Interstitial(Sdk(AdFixture.Quick));
        ad.Load(new AdRequestBuilder().Build());
        _f.Step(1.1f);
        _f.Heard.Clear();

        ad.Show();
        // Show raises nothing itself: the ad counts as used at once, but its events come with a
        // later frame.
        Assert.Empty(_f.Heard);
        Assert.False(ad.IsLoaded);
        _f.Engine.Frames(2);
        Assert.Equal(["opening"], _f.Events);
        Assert.True(_f.IsShown("AdScreen"));
        Assert.False(_f.IsShown("AdClose"));
        Assert.Equal("Close in 2", _f.Game.Find("AdCloseIn")!.GetComponent<Railhaul.Platform.UI.Text>()!.Value);

        // Following the ad's link notes "left" and leaves the ad open, so it still has to be
        // closed.
        _f.Click("AdLearnMore");
        _f.Step(2f);
        Assert.True(_f.IsShown("AdClose"));
        _f.Click("AdClose");
        _f.Engine.Frames(1);

        Assert.Equal(["opening", "left", "closed"], _f.Events);
        Assert.False(_f.IsShown("AdScreen"));
        Assert.False(_f.Stage.IsShowing);
    }

    [Theory]
    [InlineData(true, new[] { "opening", "started", "rewarded(AdReward { Type = reward, Amount = 1 })", "closed" })]
    [InlineData(false, new[] { "opening", "started", "closed" })]
    public void A_rewarded_video_pays_only_when_it_played_to_its_end(bool watch, string[] expected)
    {
        var sdk = Sdk(AdFixture.Quick);
        var video = sdk.RewardedVideo;
        video.Opening += _f.Note("opening");
        video.Started += _f.Note("started");
        video.Rewarded += _f.Note<AdReward>("rewarded");
        video.Closed += _f.Note("closed");
        video.Load(new AdRequestBuilder().Build(), "unit");
        _f.Step(1.1f);

        video.Show();
        // The reward falls due at 4 s. Stopping at 2 s leaves the skip button in place of the
        // close button, and skipping ends the show with no reward.
        _f.Step(watch ? 4.1f : 2f);
        Assert.Equal(watch, _f.IsShown("AdClose"));
        Assert.Equal(!watch, _f.IsShown("AdSkip"));
        _f.Click(watch ? "AdClose" : "AdSkip");
        _f.Engine.Frames(1);

        Assert.Equal(expected, _f.Events);
        Assert.False(video.IsLoaded);
    }

    [Fact]
    public void A_failed_show_keeps_the_ad_and_is_written_to_the_log_since_the_sdk_has_no_event_for_it()
    {
        var ad = Interstitial(Sdk(AdFixture.Quick with { ShowFailureRate = 1f }));
        ad.Load(new AdRequestBuilder().Build());
        _f.Step(1.1f);

        ad.Show();
        _f.Engine.Frames(2);

        // The ad stays loaded so that it can be shown again, and no opening or close is reported;
        // the log line is the only trace.
        Assert.True(ad.IsLoaded);
        Assert.False(_f.Stage.IsShowing);
        Assert.Equal(["loaded"], _f.Events);
        Assert.Equal(["Ad stand-in: AdMob interstitial could not be shown"], _f.Engine.Log.Lines);
    }

    [Fact]
    public void A_destroyed_interstitial_is_heard_no_more_even_for_a_load_under_way()
    {
        var sdk = Sdk(AdFixture.Quick);
        var ad = Interstitial(sdk);
        ad.Load(new AdRequestBuilder().Build());
        _f.Step(0.5f);

        // The load is half done here; the 2 s that follow would bring its answer if the ad were
        // still heard.
        ad.Destroy();
        _f.Step(2f);

        Assert.Empty(_f.Heard);
        Assert.False(ad.IsLoaded);
        Assert.Same(ad, Assert.Single(sdk.Interstitials));
    }

    [Fact]
    public void A_rewarded_load_asked_for_while_one_is_under_way_brings_one_answer()
    {
        var sdk = Sdk(AdFixture.Quick);
        sdk.RewardedVideo.Loaded += _f.Note("loaded");

        sdk.RewardedVideo.Load(new AdRequestBuilder().Build(), "unit");
        sdk.RewardedVideo.Load(new AdRequestBuilder().Build(), "unit");
        _f.Step(2f);

        // Both requests are counted, though the second joins the load already running and adds no
        // answer.
        Assert.Equal(2, sdk.RewardedLoadRequests);
        Assert.Equal(["loaded"], _f.Events);
    }
}
