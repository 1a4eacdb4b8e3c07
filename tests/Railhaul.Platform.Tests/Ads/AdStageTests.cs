using System.Numerics;
using Railhaul.Platform.Ads;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Tests.Ads;

public class AdStageTests
{
    private readonly AdFixture _f = new();

    private IronSourceStandIn ReadyNetwork() => _f.ReadyIronSource();

    [Fact]
    public void Game_time_stands_still_behind_an_ad_and_runs_at_its_old_pace_once_it_closes()
    {
        var sdk = ReadyNetwork();
        var clock = _f.Game.Clock;
        clock.TimeScale = 0.5f;
        var before = clock.Time;

        sdk.ShowInterstitial();
        _f.Step(3f);
        Assert.Equal(0f, clock.TimeScale);
        Assert.Equal(before, clock.Time);

        _f.Click("AdClose");
        Assert.Equal(0.5f, clock.TimeScale);
        _f.Step(1f);
        Assert.True(clock.Time > before);
    }

    [Fact]
    public void A_reward_that_restarts_the_clock_while_the_video_is_up_takes_effect_when_it_closes()
    {
        var sdk = ReadyNetwork();
        var clock = _f.Game.Clock;
        clock.TimeScale = 0f;
        // The reward arrives while the clock is held at 0, so this write must be remembered and
        // applied at the close, not lost or obeyed at once.
        sdk.RewardedVideoRewarded += _ => clock.TimeScale = 1f;
        sdk.ShowRewardedVideo();

        _f.Step(4.5f);
        Assert.True(_f.IsShown("AdClose"));
        Assert.Equal(0f, clock.TimeScale);
        var frozenAt = clock.Time;
        _f.Step(1f);
        Assert.Equal(frozenAt, clock.Time);

        _f.Click("AdClose");
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void An_ad_covers_the_game_and_keeps_its_clicks()
    {
        var sdk = ReadyNetwork();
        var canvas = _f.Engine.Canvas("Game", sortOrder: 10);
        var below = _f.Engine.Button(canvas, "GameButton", Anchor.Left, new Vector2(40, 0), new Vector2(120, 80));
        _f.Step(2.5f);

        sdk.ShowInterstitial();
        _f.Step(2.5f);
        // The click aims at the game's own button, which would add to Calls if the ad let it
        // through.
        _f.Engine.Click(below);
        Assert.Empty(_f.Engine.Calls);
        Assert.True(_f.IsShown("AdScreen"));

        _f.Click("AdClose");
        _f.Engine.Frames(1);
        _f.Engine.Click(below);
        Assert.Equal(["GameButton.Click"], _f.Engine.Calls);
    }

    [Fact]
    public void One_ad_plays_at_a_time()
    {
        var sdk = ReadyNetwork();
        var other = new IronSourceStandIn(_f.Stage, AdFixture.Quick, new Random(2));
        other.Init("4f0e9a17");
        other.LoadInterstitial();
        other.InterstitialShowFailed += _f.Note<AdError>("failed");
        _f.Step(1.1f);

        sdk.ShowInterstitial();
        other.ShowInterstitial();
        _f.Engine.Frames(2);

        Assert.Equal([$"failed({AdError.Busy})"], _f.Events);
        // A refusal as busy must not use up the loaded ad.
        Assert.True(other.IsInterstitialReady());
        Assert.Single(_f.Game.Find("AdStage")!.Transform.Children);
    }

    [Fact]
    public void The_video_counts_down_on_its_bar_and_says_when_the_reward_is_earned()
    {
        var sdk = ReadyNetwork();
        sdk.ShowRewardedVideo();
        _f.Step(0.5f);

        var bar = _f.Game.Find("AdProgressFill")!.GetComponent<Image>()!;
        var text = _f.Game.Find("AdTimeLeft")!.GetComponent<Text>()!;
        // The video lasts 4 s: 0.5 s in, the bar is at 0.5 / 4 = 0.125 and the 3.5 s left round up
        // to 4. At 2.5 s they give 0.625 and 2.
        Assert.InRange(bar.FillAmount, 0.1f, 0.13f);
        Assert.Equal("Reward in 4 s", text.Value);

        _f.Step(2f);
        Assert.InRange(bar.FillAmount, 0.6f, 0.63f);
        Assert.Equal("Reward in 2 s", text.Value);

        _f.Step(1.6f);
        Assert.Equal(1f, bar.FillAmount);
        Assert.StartsWith("Reward earned!", text.Value);
    }
}
