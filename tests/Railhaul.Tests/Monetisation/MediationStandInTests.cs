/*
 * Runs the whole game with the ad manager, its three network adapters and their simulated SDKs in
 * place, and follows an ad from a button in a menu or level to what the player gets back. A
 * network's fill rate decides whether it has an ad, and the priority list decides who is asked
 * first. The ad tests wait about a second for loads, trigger an offer or a pause, and check the
 * clock, the panels or the reward. Others cover the manager's life across scenes, the pause signal
 * to IronSource, and desktop play, where no manager is registered.
 */
using Railhaul.Monetisation;
using Railhaul.Platform.Ads;
using Railhaul.Platform.Services;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Monetisation;

public class MediationStandInTests
{
    private static TestGame Level(AdSettings ads)
    {
        return StandInRig.Start(ads: ads).OpenLevel();
    }

    [Fact]
    public void The_window_going_to_the_background_and_back_reaches_the_ironsource_sdk()
    {
        var game = StandInRig.Start(PlatformKind.Android);
        var sdk = (IronSourceStandIn)game.Game.FindComponent<IronSourceNetwork>()!.Sdk!;
        var screen = (FixedScreen)game.Game.Services.Screen;
        game.Frames(2);
        Assert.False(sdk.IsPaused);

        screen.IsFocused = false;
        // The focus change is picked up while a frame runs, so one has to pass before the SDK's
        // state is read.
        game.Frames(1);
        Assert.True(sdk.IsPaused);

        screen.IsFocused = true;
        game.Frames(1);
        Assert.False(sdk.IsPaused);
    }

    [Fact]
    public void One_manager_serves_the_whole_run_with_the_three_networks_below_it_in_the_settings_priority()
    {
        // The priority differs from the order in which the adapters are attached, so the checks
        // below can tell that it fills the manager's list without reordering the child objects.
        var game = StandInRig.Start(ads: StandInRig.Ads(priority: [NetworkType.VexaAds, NetworkType.Admob, NetworkType.Ironsource]));
        var manager = game.Registered<AdManager>()!;

        game.Game.Scenes.LoadScene("GamePlay");
        game.Frames(3);
        game.Game.Scenes.LoadScene("MainMenu");
        game.Frames(3);

        Assert.Same(manager, game.Registered<AdManager>());
        Assert.True(manager.Exists);
        Assert.Equal([NetworkType.VexaAds, NetworkType.Admob, NetworkType.Ironsource], manager.Priority);
        Assert.Equal(["Admob", "IronSource", "VexaAds"], manager.AttachedNetworks.Select(static n => n.Name));
        Assert.All(manager.AttachedNetworks, n => Assert.Same(manager.Transform, n.Transform.Parent));
    }

    [Fact]
    public void Off_phones_no_network_starts_and_a_video_offer_pays_at_once()
    {
        var game = StandInRig.Start(PlatformKind.Desktop);
        game.Step(1.1f);
        // With no manager there is no ad to wait for, so the offer pays at the click and Spin is
        // usable without a further frame.
        Assert.Null(game.Registered<AdManager>());
        Assert.DoesNotContain(game.Log.Lines, static l => l.StartsWith("Ads:", StringComparison.Ordinal));

        game.Click("LuckyWheel");
        game.Click("SpinVideo");

        Assert.False(game.IsShown("AdScreen"));
        Assert.True(game.Get<Button>("Spin").Interactable);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, "", "AdMob test rewarded video")]
    [InlineData(0f, 1f, 1f, "", "ironSource test rewarded video")]
    [InlineData(0f, 0f, 1f, "", "VexaAds test rewarded video")]
    [InlineData(1f, 1f, 1f, "VexaAds,Ironsource,Admob", "VexaAds test rewarded video")]
    [InlineData(1f, 0f, 1f, "Ironsource,VexaAds,Admob", "VexaAds test rewarded video")]
    public void The_first_network_in_priority_with_a_video_ready_plays_it_and_pays_the_offer(float admob, float ironSource, float vexa, string priority, string shown)
    {
        // Fill rates of 1 and 0 make a network surely ready or surely empty. In the last row
        // Ironsource comes first but is empty, so VexaAds plays, although Admob, third in the
        // list, has a video too.
        var ads = StandInRig.Ads(
            StandInRig.Quick with { FillRate = admob },
            StandInRig.Quick with { FillRate = ironSource },
            StandInRig.Quick with { FillRate = vexa },
            priority.Length > 0 ? AdRig.Types(priority) : []);
        var game = StandInRig.Start(ads: ads);
        game.Step(1.1f);

        game.Click("LuckyWheel");
        game.Click("SpinVideo");
        game.Frames(1);
        Assert.Equal(shown, StandInRig.AdLabel(game));
        Assert.False(game.Get<Button>("Spin").Interactable);
        game.Step(4.1f);
        game.Click("AdClose");
        game.Frames(2);

        Assert.True(game.Get<Button>("Spin").Interactable);
        Assert.False(game.IsShown("AdScreen"));
    }

    [Fact]
    public void With_every_network_starved_the_offer_says_no_video_is_ready()
    {
        var starved = StandInRig.Quick with { FillRate = 0f };
        var game = StandInRig.Start(ads: StandInRig.Ads(starved, starved, starved));
        game.Step(1.1f);

        game.Click("LuckyWheel");
        game.Click("SpinVideo");

        Assert.True(game.IsShown("NotAvailableAdPopUp"));
        Assert.False(game.IsShown("AdScreen"));
        // The notice is no substitute for the video: without a reward, Spin has to stay disabled.
        Assert.False(game.Get<Button>("Spin").Interactable);
    }

    [Fact]
    public void The_pause_interstitial_covers_the_pause_panel_and_leaves_the_game_paused_when_it_closes()
    {
        var game = Level(StandInRig.Ads());
        game.Step(1.1f);

        game.Click("Pause");
        game.Frames(1);
        Assert.Equal("AdMob test interstitial", StandInRig.AdLabel(game));
        game.Step(2.1f);
        game.Click("AdClose");

        // Closing the ad must not restart time, because the player is still in the pause menu;
        // Resume is what sets the scale back to 1.
        Assert.Equal(0f, game.Game.Clock.TimeScale);
        Assert.True(game.IsShown("PausePanel"));
        game.Click("Resume");
        Assert.Equal(1f, game.Game.Clock.TimeScale);
    }

    [Fact]
    public void A_fuel_video_keeps_the_level_frozen_while_it_plays_and_the_level_runs_once_it_closes()
    {
        var game = Level(StandInRig.Ads());
        game.Step(1.1f);
        // The empty tank and the stopped clock are set by hand, so the later 100 must come from
        // the reward, and a moving clock would be the ad's doing.
        game.Store.SetInt(Constants.SAVEKEY_FUEL, 0);
        game.Game.Clock.TimeScale = 0f;
        var levelTime = game.Game.Clock.Time;

        game.Registered<RewardedVideoManager>()!.FuelRewardedVideo();
        // The video reaches its reward although the game clock's scale is 0, so the ad's own
        // timing does not depend on that scale.
        game.Step(4.2f);

        // The reward has come, the tank is full, yet behind the open ad the level has not moved.
        Assert.Equal(100, game.Store.GetInt(Constants.SAVEKEY_FUEL));
        Assert.Equal(0f, game.Game.Clock.TimeScale);
        Assert.Equal(levelTime, game.Game.Clock.Time);

        // Closed, the ad leaves the refuel's notice, which holds the level still until it is read.
        game.Click("AdClose");
        Assert.True(game.IsShown("FuelRewardPopUp"));
        Assert.Equal(0f, game.Game.Clock.TimeScale);
        game.Click("FuelRewardPopUpOk");
        game.Frames(1);
        Assert.Equal(1f, game.Game.Clock.TimeScale);
    }
}
