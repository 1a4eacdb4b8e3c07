using Railhaul.Platform.Ads;

namespace Railhaul.Platform.Tests.Ads;

public class VexaAdsStandInTests
{
    private readonly AdFixture _f = new();

    private VexaAdsStandIn Sdk(AdBehaviour behaviour, string gameId = "3187241")
    {
        // The dictionary is the full set of placements and says which kind of ad each one shows;
        // "banner" is not in it, so it stays unready.
        var sdk = new VexaAdsStandIn(_f.Stage, behaviour, new Random(9), new Dictionary<string, AdKind> { ["video"] = AdKind.Interstitial, ["rewardedVideo"] = AdKind.Rewarded });
        sdk.Initialize(gameId, testMode: true);
        return sdk;
    }

    private ShowOptions Options() => new() { ResultCallback = _f.Note<ShowResult>("result") };

    [Fact]
    public void Every_placement_loads_from_initialisation_on_and_an_unknown_one_is_never_ready()
    {
        var sdk = Sdk(AdFixture.Quick);
        Assert.False(sdk.IsReady("rewardedVideo"));

        _f.Step(1.1f);

        Assert.True(sdk.IsReady("rewardedVideo"));
        Assert.True(sdk.IsReady("video"));
        Assert.False(sdk.IsReady("banner"));
    }

    /// <summary>
    /// The times follow the ad kinds: a video can be closed after 4 s and only skipped before, an
    /// interstitial can be closed after 2 s.
    /// </summary>
    [Theory]
    [InlineData("rewardedVideo", 4.1f, "AdClose", ShowResult.Finished)]
    [InlineData("rewardedVideo", 1f, "AdSkip", ShowResult.Skipped)]
    [InlineData("video", 2.1f, "AdClose", ShowResult.Finished)]
    public void A_show_reports_its_result_when_the_ad_closes_and_the_placement_loads_again(string placement, float watch, string button, ShowResult result)
    {
        var sdk = Sdk(AdFixture.Quick);
        _f.Step(1.1f);

        sdk.Show(placement, Options());
        Assert.False(sdk.IsReady(placement));
        _f.Step(watch);
        // The ad has played, but the result waits for the close.
        Assert.Empty(_f.Heard);
        _f.Click(button);
        _f.Engine.Frames(1);

        Assert.Equal([$"result({result})"], _f.Events);
        _f.Step(1.1f);
        Assert.True(sdk.IsReady(placement));
    }

    /// <summary>
    /// In the first row no ad was ever loaded; in the second one is loaded but its show fails. The
    /// caller sees the same result.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void A_show_that_cannot_start_reports_failed_and_puts_nothing_on_screen(float fill, float showFailure)
    {
        var sdk = Sdk(AdFixture.Quick with { FillRate = fill, ShowFailureRate = showFailure });
        _f.Step(1.1f);

        sdk.Show("rewardedVideo", Options());
        _f.Engine.Frames(2);

        Assert.Equal([$"result({ShowResult.Failed})"], _f.Events);
        Assert.False(_f.Stage.IsShowing);
    }

    [Fact]
    public void A_failed_load_is_tried_again_after_the_retry_time()
    {
        // The first load fails outright; the retry neither fails nor misses its fill.
        var random = new ScriptedRandom(0.1, 0.9, 0.0);
        // A single placement keeps the script in order. At rate 0.5 the draw 0.1 fails the first
        // load and uses no fill draw; 0.9 passes the retry and 0.0 fills it.
        var sdk = new VexaAdsStandIn(_f.Stage, AdFixture.Quick with { LoadFailureRate = 0.5f }, random, new Dictionary<string, AdKind> { ["video"] = AdKind.Interstitial });
        sdk.Initialize("3187241", testMode: false);
        _f.Step(1.1f);
        Assert.False(sdk.IsReady("video"));

        // About 4.1 s in, the retry is still loading; it is done by 5.2 s.
        _f.Step(3f);
        Assert.False(sdk.IsReady("video"));
        _f.Step(1.1f);
        Assert.True(sdk.IsReady("video"));
    }

    [Fact]
    public void Without_a_game_identifier_nothing_loads()
    {
        var sdk = Sdk(AdFixture.Quick, gameId: "");
        _f.Step(2f);

        Assert.False(sdk.IsReady("video"));
        Assert.Contains("no game identifier", Assert.Single(_f.Engine.Log.Lines));
    }
}
