/*
 * Exercises the three ad network adapters inside a running game, against simulated SDKs whose
 * results follow a fill rate and a show failure rate. The usual path is to start the game, step a
 * little over a second so the first loads are answered, show an ad through an adapter and click
 * the buttons of the ad screen. Results are read from the adapter's log lines, its stored reward
 * callback and counters on the SDK; a test that wants the lines of its own show notes the log's
 * length first. With nothing loaded the adapters differ: Admob starts a load, VexaAds does nothing
 * and IronSource passes the request to its SDK.
 */
using Railhaul.Monetisation;
using Railhaul.Platform.Ads;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Monetisation;

public class AdNetworkAdapterTests
{
    /// <summary>
    /// These prefixes have two uses: StandInRig.Lines picks out a network's log lines by them, and
    /// Adapter takes them as keys to find the component. The expected texts in the tests leave the
    /// prefix out.
    /// </summary>
    private const string Admob = "Ads: Admob | ";
    private const string IronSource = "Ads: IronSource | ";
    private const string Vexa = "Ads: VexaAds | ";

    /// <summary>
    /// Any key other than the first two prefixes gives the VexaAds adapter, so a wrong key does not
    /// throw here.
    /// </summary>
    private static AdNetwork Adapter(TestGame game, string network) => network switch
    {
        Admob => game.Get<AdmobNetwork>("Admob"),
        IronSource => game.Get<IronSourceNetwork>("IronSource"),
        _ => game.Get<VexaAdsNetwork>("VexaAds"),
    };

    /// <summary>
    /// With no fill the networks differ: Admob logs a failure for each of its two ad kinds,
    /// IronSource logs one for the interstitial alone, and VexaAds logs nothing, so for VexaAds the
    /// availability checks carry the test.
    /// </summary>
    [Theory]
    [InlineData(1f, Admob, new[] { "HandleAdLoaded event received", "HandleRewardBasedVideoLoaded event received" })]
    [InlineData(1f, IronSource, new[] { "Rewarded Video Availability Changed to True", "Interstitial Ad Ready" })]
    [InlineData(0f, Admob, new[] { "HandleFailedToReceiveAd event received with message: No fill", "HandleRewardBasedVideoFailedToLoad event received with message: No fill" })]
    [InlineData(0f, IronSource, new[] { "Interstitial Ad Load Failed, code: 1002, description : No fill" })]
    [InlineData(0f, Vexa, new string[0])]
    public void At_the_start_each_network_loads_and_logs_what_its_sdk_answers(float fill, string network, string[] expected)
    {
        var behaviour = StandInRig.Quick with { FillRate = fill };
        var game = StandInRig.Start(ads: StandInRig.Ads(behaviour, behaviour, behaviour));
        Assert.Empty(StandInRig.Lines(game, network));

        game.Step(1.1f);

        Assert.Equal(expected, StandInRig.Lines(game, network));
        Assert.Equal(fill > 0f, Adapter(game, network).InterstitialAvailable);
        Assert.Equal(fill > 0f, Adapter(game, network).RewardedAvailable);
    }

    [Theory]
    [InlineData(Admob, "watch", new[] { "HandleRewardBasedVideoOpened event received", "HandleRewardBasedVideoStarted event received", "HandleRewardBasedVideoLeftApplication event received", "HandleRewardBasedVideoRewarded event received", "HandleRewardBasedVideoClosed event received", "HandleRewardBasedVideoLoaded event received" })]
    [InlineData(Admob, "skip", new[] { "HandleRewardBasedVideoOpened event received", "HandleRewardBasedVideoStarted event received", "HandleRewardBasedVideoClosed event received", "HandleRewardBasedVideoLoaded event received" })]
    [InlineData(IronSource, "watch", new[] { "Rewarded Video Availability Changed to False", "RewardedVideo Ad Opened", "RewardedVideo Ad Started", "RewardedVideo Ad Clicked, name = Reward", "RewardedVideo Ad Ended", "RewardedVideo Ad Rewarded", "RewardedVideo Ad Closed", "Rewarded Video Availability Changed to True" })]
    [InlineData(IronSource, "skip", new[] { "Rewarded Video Availability Changed to False", "RewardedVideo Ad Opened", "RewardedVideo Ad Started", "RewardedVideo Ad Closed", "Rewarded Video Availability Changed to True" })]
    [InlineData(IronSource, "fail", new[] { "RewardedVideo Ad Show Failed, code :  1003, description : Show failed" })]
    [InlineData(Vexa, "watch", new[] { "Rewarded Video Completed" })]
    [InlineData(Vexa, "skip", new[] { "Rewarded Video Skipped" })]
    [InlineData(Vexa, "fail", new[] { "Rewarded Video failed to be shown" })]
    public void A_rewarded_video_pays_once_and_only_when_its_network_reports_the_reward(string network, string outcome, string[] expected)
    {
        var behaviour = StandInRig.Quick with { ShowFailureRate = outcome == "fail" ? 1f : 0f };
        var game = StandInRig.Start(ads: StandInRig.Ads(behaviour, behaviour, behaviour));
        game.Step(1.1f);
        var from = game.Log.Lines.Count;
        var paid = 0;

        Adapter(game, network).ShowRewardedVideo(() => paid++);
        if (outcome == "watch")
        {
            // The click on the ad's link accounts for the LeftApplication and Clicked lines in the
            // watch rows. Stepping 4.1 seconds carries the video past its reward, and the close
            // comes afterwards.
            game.Click("AdLearnMore");
            game.Step(4.1f);
            game.Click("AdClose");
        }
        else if (outcome == "skip")
        {
            game.Step(2f);
            game.Click("AdSkip");
        }

        // In the watch and skip rows this leaves time for the next load, whose answer is the last
        // line expected from Admob and IronSource. In the fail rows nothing was clicked, and this
        // step is all that runs after the show.
        game.Step(1.2f);

        Assert.Equal(expected, StandInRig.Lines(game, network, from));
        Assert.Equal(outcome == "watch" ? 1 : 0, paid);
        Assert.False(game.IsShown("AdScreen"));
        Assert.Equal(1f, game.Game.Clock.TimeScale);
    }

    [Fact]
    public void Admob_asks_for_a_new_video_after_the_reward_and_again_after_the_close_and_empties_the_callback_it_called()
    {
        var game = StandInRig.Start();
        game.Step(1.1f);
        var admob = game.Get<AdmobNetwork>("Admob");
        var sdk = (AdmobStandIn)admob.Sdk!;
        var loads = sdk.RewardedLoadRequests;

        admob.ShowRewardedVideo(static () => { });
        Assert.NotNull(admob.OnRewardedCompleted);
        // After 4.2 seconds the reward has come but the ad is still open. At this point the
        // callback is already null and one more load has been requested; the close below adds the
        // second.
        game.Step(4.2f);
        Assert.Null(admob.OnRewardedCompleted);
        Assert.Equal(loads + 1, sdk.RewardedLoadRequests);
        game.Click("AdClose");
        game.Frames(2);

        Assert.Equal(loads + 2, sdk.RewardedLoadRequests);
    }

    [Fact]
    public void A_video_closed_before_its_reward_keeps_its_callback_until_the_next_show_replaces_it()
    {
        var game = StandInRig.Start();
        game.Step(1.1f);
        var admob = game.Get<AdmobNetwork>("Admob");
        var vexa = game.Get<VexaAdsNetwork>("VexaAds");
        var paid = new List<string>();

        admob.ShowRewardedVideo(() => paid.Add("first"));
        game.Step(1f);
        game.Click("AdSkip");
        // The first video is used up, so this wait lets a new one load; without it the later Admob
        // show would find nothing and store no callback.
        game.Step(1.2f);
        Assert.NotNull(admob.OnRewardedCompleted);

        vexa.ShowRewardedVideo(() => paid.Add("vexa first"));
        game.Step(1f);
        game.Click("AdSkip");
        game.Step(1.2f);
        Assert.NotNull(vexa.OnVideoAdComplete);

        admob.ShowRewardedVideo(() => paid.Add("second"));
        game.Step(4.2f);
        game.Click("AdClose");
        game.Frames(2);

        // The second callback replaced the first instead of being added to it: had both been kept,
        // the list would read first, second. The VexaAds callback is still stored but has not
        // paid.
        Assert.Equal(["second"], paid);
    }

    [Fact]
    public void A_rewarded_request_with_nothing_loaded_loads_on_admob_and_does_nothing_on_vexaads()
    {
        var starved = StandInRig.Quick with { FillRate = 0f };
        var game = StandInRig.Start(ads: StandInRig.Ads(starved, starved, starved));
        game.Step(1.1f);
        var admob = game.Get<AdmobNetwork>("Admob");
        var vexa = game.Get<VexaAdsNetwork>("VexaAds");
        var from = game.Log.Lines.Count;

        admob.ShowRewardedVideo(static () => { });
        vexa.ShowRewardedVideo(static () => { });
        game.Step(1.1f);

        // With nothing loaded neither adapter keeps the callback, so a video that loads later
        // cannot pay for this request. The single new Admob line comes from the load that the
        // request set off.
        Assert.Null(admob.OnRewardedCompleted);
        Assert.Null(vexa.OnVideoAdComplete);
        Assert.False(game.IsShown("AdScreen"));
        Assert.Equal(["HandleRewardBasedVideoFailedToLoad event received with message: No fill"], StandInRig.Lines(game, Admob, from));
        Assert.Empty(StandInRig.Lines(game, Vexa, from));
    }

    [Theory]
    [InlineData(Admob, new[] { "HandleAdOpened event received", "HandleAdLeavingApplication event received", "HandleAdClosed event received", "HandleAdLoaded event received" })]
    [InlineData(IronSource, new[] { "Interstitial Ad Opened", "Interstitial Ad Show Succeeded", "Interstitial Ad Clicked", "Interstitial Ad Closed", "Interstitial Ad Ready" })]
    [InlineData(Vexa, new string[0])]
    public void An_interstitial_is_shown_closed_and_replaced_by_a_new_load(string network, string[] expected)
    {
        var game = StandInRig.Start();
        game.Step(1.1f);
        var adapter = Adapter(game, network);
        var from = game.Log.Lines.Count;

        adapter.ShowInterstitial();
        game.Frames(1);
        // One frame after the show the ad already counts as used; availability comes back through
        // the new load, which is given 1.2 seconds after the close.
        Assert.False(adapter.InterstitialAvailable);
        game.Click("AdLearnMore");
        game.Step(2f);
        game.Click("AdClose");
        game.Step(1.2f);

        Assert.Equal(expected, StandInRig.Lines(game, network, from));
        Assert.True(adapter.InterstitialAvailable);
    }

    [Fact]
    public void Admob_replaces_its_interstitial_object_at_every_load_and_loads_when_asked_to_show_none()
    {
        var starved = StandInRig.Quick with { FillRate = 0f };
        var game = StandInRig.Start(ads: StandInRig.Ads(admob: starved));
        game.Step(1.1f);
        var admob = game.Get<AdmobNetwork>("Admob");
        var sdk = (AdmobStandIn)admob.Sdk!;
        var first = admob.Interstitial;

        admob.ShowInterstitial();
        game.Step(1.1f);

        Assert.NotSame(first, admob.Interstitial);
        // One object comes from the load at the start and one from the show that found nothing,
        // which also explains the two failure lines counted over the whole log.
        Assert.Equal(2, sdk.Interstitials.Count);
        Assert.Equal(2, StandInRig.Lines(game, Admob).Count(static l => l.StartsWith("HandleFailedToReceiveAd", StringComparison.Ordinal)));
        Assert.False(game.IsShown("AdScreen"));
    }

    [Fact]
    public void IronSource_shows_without_testing_first_and_keeps_the_callback_of_a_video_it_could_not_show()
    {
        var starved = StandInRig.Quick with { FillRate = 0f };
        var game = StandInRig.Start(ads: StandInRig.Ads(ironSource: starved));
        game.Step(1.1f);
        var ironSource = game.Get<IronSourceNetwork>("IronSource");
        var from = game.Log.Lines.Count;

        ironSource.ShowInterstitial();
        ironSource.ShowRewardedVideo(static () => { });
        game.Frames(2);

        Assert.Equal(
            ["Interstitial Ad Show Failed , code :  1004, description : No ad loaded", "RewardedVideo Ad Show Failed, code :  1004, description : No ad loaded"],
            StandInRig.Lines(game, IronSource, from));
        // The callback stays stored although the SDK refused the show, unlike on Admob and
        // VexaAds, which store none when nothing is loaded.
        Assert.NotNull(ironSource.OnVideoAdComplete);
    }

    [Fact]
    public void The_adapters_take_their_identifiers_from_the_settings_and_hand_them_to_their_sdks()
    {
        // The Android and iOS game ids differ, so handing over the wrong platform's id would show;
        // the run here must pass on the Android one, 777.
        var settings = StandInRig.Ads() with
        {
            IronSource = new IronSourceSettings { AppKey = "0badc0de", Behaviour = StandInRig.Quick },
            VexaAds = new VexaAdsSettings { GameIdAndroid = "777", GameIdIos = "888", Testing = false, Behaviour = StandInRig.Quick },
        };
        var game = StandInRig.Start(ads: settings);

        Assert.Equal("0badc0de", ((IronSourceStandIn)game.Get<IronSourceNetwork>("IronSource").Sdk!).AppKey);
        var vexa = (VexaAdsStandIn)game.Get<VexaAdsNetwork>("VexaAds").Sdk!;
        Assert.Equal(("777", false), (vexa.GameId, vexa.TestMode));
        var admob = (AdmobStandIn)game.Get<AdmobNetwork>("Admob").Sdk!;
        Assert.Equal(("", true), (admob.ApplicationId, admob.PauseOnIphoneBackground));
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", game.Get<AdmobNetwork>("Admob").InterstitialID);
        Assert.Equal(new AdmobSettings().TestDevices, game.Get<AdmobNetwork>("Admob").CreateAdRequest().TestDevices);
    }
}
