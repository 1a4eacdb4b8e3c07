/*
 * Follows a player who is short of money from a not-enough panel into the shop and back to where
 * they were. The garage test buys a pack and then leaves one panel at a time, while the level test
 * does the same over a run whose clock is stopped. Each starts with a prepared save that is just
 * too poor, buys through the real dialog, and finally repeats the refused action to prove that the
 * new balance counts.
 */
using Railhaul.Menus;
using Railhaul.Platform.Input;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Play;
using Railhaul.Scenes;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Monetisation;

/// <summary>The shop reached from the not-enough panels of the garage and of a level run.</summary>
public class ShopAccessTests
{
    /// <summary>
    /// Fills the save before the game starts, so the scene reads these balances from the beginning
    /// and no label needs refreshing.
    /// </summary>
    private static SaveStore Wallet(int coins, int diamonds)
    {
        var saves = new SaveStore();
        saves.SetInt(Constants.SAVEKEY_COINS, coins);
        saves.SetInt(Constants.SAVEKEY_DIAMONDS, diamonds);
        return saves;
    }

    /// <summary>
    /// The 0.6 second step outlasts the store's 0.5 second start-up. Without it the pack buttons
    /// would still be disabled when a test reaches the shop.
    /// </summary>
    private static TestGame Garage(int coins, int diamonds)
    {
        var game = StandInRig.Start(PlatformKind.Desktop, scene: TrainSelectionScene.Name, saves: Wallet(coins, diamonds));
        game.Step(0.6f);
        return game;
    }

    /// <summary>
    /// Needs the shop to be open and the store ready. It returns after the payment has ended, with
    /// the reward panel still showing.
    /// </summary>
    private static void Buy(TestGame game, string pack)
    {
        game.Click(pack);
        game.Click("PurchaseBuy");
        game.Step(0.6f);
    }

    private static int Effects(TestGame game, string name) =>
        game.Object("Effects").Transform.Children.Count(c => c.GameObject.Name == name + "(Clone)" && !c.GameObject.IsDestroyed);

    /// <summary>
    /// The paid amounts are starting balance plus pack: 100 + 5000 = 5100 coins and 3 + 1000 = 1003
    /// diamonds.
    /// </summary>
    [Theory]
    [InlineData(false, "BuyBtn", "NotEnoughCoins", "Buy5000Coins", "5100", "CoinsText", "CoinsAnim")]
    [InlineData(true, "PowerBtn", "NotEnoughDiamonds", "Buy1000Diamonds", "1003", "DiamondsText", "DiamondsAnim")]
    public void A_garage_shortage_opens_the_shop_whose_pack_pays_the_garage_wallet_and_back_returns_to_the_same_train(
        bool upgrade, string button, string panel, string pack, string paid, string walletText, string effect)
    {
        var game = Garage(coins: 100, diamonds: 3);
        if (!upgrade)
        {
            // Only the purchase case moves on to the next train; the upgrade case works on the
            // train shown at the start.
            game.Click("NextArrow");
        }

        var train = game.Registered<ItemManager>()!.ShownIndex;
        game.Click(button);
        Assert.True(game.IsShown(panel));

        game.Click(panel + "Shop");
        Assert.False(game.IsShown(panel));
        Assert.True(game.IsShown("ShopPanel"));
        // A key pressed while the shop is open must not reach the garage behind it and change the
        // shown train.
        game.Press(Key.D);
        Assert.Equal(train, game.Registered<ItemManager>()!.ShownIndex);

        Buy(game, pack);
        Assert.Equal(paid, game.Text(walletText));
        Assert.True(game.IsShown("PurchaseRewardPanel"));
        Assert.Equal(1, Effects(game, effect));

        // Back steps out one panel at a time and never leaves the garage on the way.
        game.Press(Key.Escape);
        Assert.False(game.IsShown("PurchaseRewardPanel"));
        Assert.True(game.IsShown("ShopPanel"));
        game.Press(Key.Escape);
        Assert.False(game.IsShown("ShopPanel"));
        Assert.Equal(TrainSelectionScene.Name, game.SceneName);
        Assert.Equal(train, game.Registered<ItemManager>()!.ShownIndex);

        // With the pack paid, the same button now works.
        game.Click(button);
        Assert.False(game.IsShown(panel));
    }

    [Theory]
    [InlineData("ShopClose")]
    [InlineData("")]
    public void The_level_notice_opens_the_shop_over_the_paused_run_and_closing_it_returns_to_the_offer(string close)
    {
        // The offer costs 100 coins, so 99 is one short and brings up the notice.
        var game = StandInRig.Start(PlatformKind.Desktop, saves: Wallet(coins: 99, diamonds: 0));
        game.Progress.Environment = 1;
        game.Progress.Level = 1;
        game.Game.Scenes.LoadScene("GamePlay");
        game.Frames(3);
        // Half a second takes 1.2 below the one-second mark at which the countdown calls time out,
        // so the offer appears without playing the level through.
        game.Registered<CountDown>()!.Current!.Timer = 1.2f;
        game.Step(0.5f);
        game.Click("TimeCoins");
        Assert.True(game.IsShown("NotEnoughCashPopUp"));

        game.Click("NotEnoughCashShop");
        Assert.False(game.IsShown("NotEnoughCashPopUp"));
        Assert.True(game.IsShown("ShopPanel"));
        Buy(game, "Buy5000Coins");
        game.Click("PurchaseRewardOk");

        Assert.Equal("5099", game.Text("CoinsText"));
        // The purchase has just completed with the game clock at 0, so the store's delays must not
        // depend on that clock.
        Assert.Equal(0f, game.Game.Clock.TimeScale);
        var timer = game.Registered<CountDown>()!.Current!.Timer;
        if (close.Length > 0)
        {
            game.Click(close);
        }
        else
        {
            // Escape must close the shop alone. If the level handled the same press, the pause
            // panel would open over the offer.
            game.Press(Key.Escape);
        }

        Assert.False(game.IsShown("ShopPanel"));
        Assert.False(game.IsShown("PausePanel"));
        Assert.True(game.IsShown("TimeUpPanel"));
        Assert.Equal(0f, game.Game.Clock.TimeScale);
        // The time left must be exactly what it was before the shop closed; any difference would
        // mean the run had moved on behind it.
        Assert.Equal(timer, game.Registered<CountDown>()!.Current!.Timer);

        game.Click("TimeCoins");
        Assert.Equal(1f, game.Game.Clock.TimeScale);
        // The offer is now accepted and charged once: 5099 - 100 = 4999.
        Assert.Equal(4999, game.Store.GetInt(Constants.SAVEKEY_COINS));
    }
}
