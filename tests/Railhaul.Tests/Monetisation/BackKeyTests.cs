/*
 * Plays through the menus and the level to check who receives a key press when an ad or a purchase
 * dialog lies on top. Each test opens a panel, brings the ad or dialog up over it, presses keys,
 * and checks that the panel behind is still open. Two tests also press a key after the ad has
 * gone, to show that input reaches the game again.
 */
using Railhaul.Driving;
using Railhaul.Platform.Input;
using Railhaul.Platform.Services;
using Railhaul.Platform.UI;
using Railhaul.Scenes;
using Railhaul.Settings;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Monetisation;

/// <summary>Back presses on an ad or the store's dialog belong to them, never to the menu behind.</summary>
public class BackKeyTests
{
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void Back_during_the_wheel_video_skips_it_and_leaves_the_wheel_open(Key key)
    {
        var game = StandInRig.Start();
        // The wait lets a video load first; otherwise the offer would have no ad to open.
        game.Step(1.1f);
        game.Click("LuckyWheel");
        game.Click("SpinVideo");
        game.Step(1f);
        Assert.True(game.IsShown("AdScreen"));

        game.Press(key);
        game.Frames(2);

        // Escape skips the video for no prize; P is nothing to the ad, and neither reaches the menu.
        Assert.Equal(key != Key.Escape, game.IsShown("AdScreen"));
        Assert.True(game.IsShown("LuckyWheelPanel"));
        Assert.False(game.IsShown("ExitPanel"));
        // Spin becomes usable when the reward is paid, so its staying disabled shows that neither
        // key earned the prize.
        Assert.False(game.Get<Button>("Spin").Interactable);

        if (key == Key.Escape)
        {
            game.Press(Key.Escape);
            Assert.False(game.IsShown("LuckyWheelPanel"));
        }
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void Pause_keys_under_the_pause_interstitial_leave_the_run_paused_until_the_ad_is_closed(Key key)
    {
        var game = StandInRig.Start();
        game.Progress.Environment = 1;
        game.Progress.Level = 1;
        game.Game.Scenes.LoadScene("GamePlay");
        game.Frames(3);
        game.Step(1.1f);
        game.Click("Pause");
        game.Step(1f);

        // Before its close button shows, the interstitial has nothing for back to do; the pause panel behind hears nothing.
        game.Press(key);
        Assert.True(game.IsShown("AdScreen"));
        Assert.True(game.IsShown("PausePanel"));

        // Now 2.5 seconds in, the close button is there: Escape closes the ad, P still does
        // nothing to it, and in both cases the run stays paused.
        game.Step(1.5f);
        game.Press(key);
        Assert.Equal(key == Key.P, game.IsShown("AdScreen"));
        Assert.True(game.IsShown("PausePanel"));
        Assert.Equal(0f, game.Game.Clock.TimeScale);
    }

    [Fact]
    public void Driving_keys_and_a_rebound_pause_key_reach_nothing_under_the_pause_interstitial()
    {
        var game = StandInRig.Start().OpenLevel();
        game.Input.Bindings.Rebind(DrivingActions.Pause, 0, "Key:K");
        game.Step(1.1f);
        // The rebound key has to work here first, so that its silence under the ad is due to the
        // ad and not to the binding.
        game.Press(Key.K);
        Assert.True(game.IsShown("AdScreen"));
        Assert.True(game.IsShown("PausePanel"));
        var cameras = game.Get<CameraSwitcher>("Cameras");

        game.Press(Key.K);
        game.Press(Key.C);

        Assert.True(game.IsShown("AdScreen"));
        Assert.True(game.IsShown("PausePanel"));
        Assert.Equal(1, cameras.A);

        // Once the ad is closed the same keys work again.
        game.Step(3f);
        game.Click("AdClose");
        game.Press(Key.C);
        Assert.Equal(2, cameras.A);
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData(TrainSelectionScene.Name)]
    public void Back_on_the_purchase_dialog_cancels_it_and_the_shop_stays_open(string scene)
    {
        var game = StandInRig.Start(PlatformKind.Desktop, scene: scene);
        game.Step(0.6f);
        // The train scene reaches the shop by another path: trying to buy a train without enough
        // coins opens a notice that leads there.
        if (scene == TrainSelectionScene.Name)
        {
            game.Click("NextArrow");
            game.Click("BuyBtn");
            game.Click("NotEnoughCoinsShop");
        }
        else
        {
            game.Click("Shop");
        }

        game.Click("Buy20000Coins");
        Assert.True(game.IsShown("PurchaseDialog"));
        game.Press(Key.Escape);
        game.Frames(2);

        Assert.False(game.IsShown("PurchaseDialog"));
        Assert.True(game.IsShown("ShopPanel"));
        Assert.Equal(scene, game.SceneName);
        // Cancelling is reported as a failed purchase; the text between the two checked ends is
        // left open.
        Assert.Contains(game.Log.Lines, static l => l.StartsWith("OnPurchaseFailed", StringComparison.Ordinal) && l.EndsWith("UserCancelled", StringComparison.Ordinal));
    }
}
