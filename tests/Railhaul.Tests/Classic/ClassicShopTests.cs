/*
 * Checks which wallet a shop purchase pays and what state the run returns to. ShortOfCoins brings
 * a level 3 run to the not-enough panel with a dry tank, and Buy then makes a purchase through the
 * shop's own buttons. The classic total and the main coins and diamonds sit under separate keys of
 * one store and are seeded with different amounts, so a payment to the wrong wallet shows up in
 * the numbers.
 */
using Railhaul.Classic;
using Railhaul.Driving;
using Railhaul.Platform.Input;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Scenes;
using Railhaul.State;
using Railhaul.Tests.Monetisation;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Classic;

/// <summary>The shop reached from the classic flow's not-enough-coins panel, over a run stopped by a dry tank.</summary>
public class ClassicShopTests
{
    // A classic run whose tank is dry and whose coins do not pay a refill, stopped on the not-enough panel.
    private static (TestGame Game, PlayUI Screen) ShortOfCoins(int coins = 10, int mainCoins = 300, int mainDiamonds = 7)
    {
        // The coins must stay below the refill price of 25 and the petrol low enough to count as
        // dry; otherwise the panels asserted at the end do not appear.
        var saves = new SaveStore();
        saves.SetInt(ClassicSaveKeys.TotalCoinsKey, coins);
        saves.SetFloat(ClassicSaveKeys.PetrolKey, 0.05f);
        saves.SetInt(ClassicSaveKeys.LevelUnlockedKey, 3);
        saves.SetInt(Constants.SAVEKEY_COINS, mainCoins);
        saves.SetInt(Constants.SAVEKEY_DIAMONDS, mainDiamonds);
        var game = StandInRig.Start(PlatformKind.Desktop, scene: MainUI.MenuScene, saves: saves);
        game.Frames(1);
        game.Get<MainUI>("MainUI").OnLevelSelected(3);
        game.Frames(3);
        Assert.Equal(PlayUIScene.Name, game.SceneName);

        // Let the stand-in store finish starting before anything is bought.
        game.Step(0.6f);
        Assert.True(game.IsShown("ClassicRefillPanel"));
        game.Click("ClassicRefill");
        Assert.True(game.IsShown("ClassicNotEnoughCoin"));
        return (game, game.Registered<PlayUI>()!);
    }

    private static void Buy(TestGame game, string pack)
    {
        game.Click(pack);
        game.Click("PurchaseBuy");
        game.Step(0.6f);
    }

    /// <summary>
    /// Tries both ways out: the OK and close buttons, or Escape pressed twice. Either way the run
    /// must come back as it was, with the not-enough panel open and no second lost from the timer.
    /// </summary>
    [Theory]
    [InlineData("ShopClose")]
    [InlineData("")]
    public void A_coin_pack_bought_from_the_panel_shows_in_the_classic_total_and_closing_returns_to_the_stopped_run(string close)
    {
        var (game, screen) = ShortOfCoins(coins: 10, mainCoins: 300);
        var seconds = screen.Timervalue;

        game.Click("ClassicNotEnoughShop");
        Assert.True(game.IsShown("ShopPanel"));
        Assert.Equal(0f, game.Game.Clock.TimeScale);

        // The pause key neither pauses nor restarts the clock under the shop.
        game.Press(Key.P);
        Assert.False(game.IsShown("ClassicPausePanel"));
        Assert.Equal(0f, game.Game.Clock.TimeScale);

        Buy(game, "Buy5000Coins");
        Assert.True(game.IsShown("PurchaseRewardPanel"));
        // The pack adds 5000 to the 10 classic coins, and the main wallet keeps its 300.
        Assert.Equal(5010, game.Store.GetInt(ClassicSaveKeys.TotalCoinsKey));
        Assert.Equal("5010", game.Text("TotalCoins"));
        Assert.Equal(300, game.Store.GetInt(Constants.SAVEKEY_COINS));

        if (close.Length > 0)
        {
            game.Click("PurchaseRewardOk");
            game.Click(close);
        }
        else
        {
            // Back takes the thank-you panel first, then the shop.
            game.Press(Key.Escape);
            Assert.True(game.IsShown("ShopPanel"));
            game.Press(Key.Escape);
        }

        Assert.False(game.IsShown("ShopPanel"));
        Assert.False(game.IsShown("ClassicPausePanel"));
        Assert.True(game.IsShown("ClassicNotEnoughCoin"));
        // The clock goes back to the dry scale rather than to normal speed, because buying coins
        // has not filled the tank yet.
        Assert.Equal(PlayUI.DryTimeScale, game.Game.Clock.TimeScale);
        Assert.Equal(seconds, screen.Timervalue);

        // The paid coins now buy the tank, and the run goes on from where it stopped.
        game.Click("ClassicNotEnoughOk");
        game.Click("ClassicRefill");
        Assert.False(game.IsShown("ClassicRefillPanel"));
        Assert.Equal(1f, game.Game.Clock.TimeScale);
        Assert.Equal(1f, game.Store.GetFloat(ClassicSaveKeys.PetrolKey));
        Assert.Equal(5010 - PlayUI.RefillPrice, game.Store.GetInt(ClassicSaveKeys.TotalCoinsKey));
        game.Frames(1);
        Assert.Equal("4985", game.Text("TotalCoins"));
        game.Step(1.1f);
        // The countdown resumes from the value noted before the shop was opened: 1.1 seconds take
        // off exactly one.
        Assert.Equal(seconds - 1, screen.Timervalue);
    }

    /// <summary>
    /// The pack's currency decides the wallet. 10000 coins turn the classic 10 into 10010, while
    /// 1000 diamonds turn the main 7 into 1007 and leave both coin totals alone.
    /// </summary>
    [Theory]
    [InlineData("Buy10000Coins", 10_010, 300, 7)]
    [InlineData("Buy1000Diamonds", 10, 300, 1007)]
    public void Coin_packs_pay_the_classic_total_and_diamond_packs_the_main_wallet_which_the_classic_flow_has_none_of(
        string pack, int classicCoins, int mainCoins, int mainDiamonds)
    {
        var (game, _) = ShortOfCoins(coins: 10, mainCoins: 300, mainDiamonds: 7);
        game.Click("ClassicNotEnoughShop");

        Buy(game, pack);

        Assert.Equal(classicCoins, game.Store.GetInt(ClassicSaveKeys.TotalCoinsKey));
        Assert.Equal(classicCoins.ToString(), game.Text("TotalCoins"));
        Assert.Equal(mainCoins, game.Store.GetInt(Constants.SAVEKEY_COINS));
        Assert.Equal(mainDiamonds, game.Store.GetInt(Constants.SAVEKEY_DIAMONDS));
    }

    /// <summary>
    /// Paying the classic total must end with the classic run. The same pack bought from train
    /// selection raises the main wallet from 100 to 5100, and the classic total stays at the 5010
    /// it reached before.
    /// </summary>
    [Fact]
    public void After_the_classic_run_the_main_flow_shop_pays_the_main_wallet_again()
    {
        var (game, _) = ShortOfCoins(coins: 10, mainCoins: 100);
        game.Click("ClassicNotEnoughShop");
        Buy(game, "Buy5000Coins");
        Assert.Equal(5010, game.Store.GetInt(ClassicSaveKeys.TotalCoinsKey));

        game.Game.Scenes.LoadScene(TrainSelectionScene.Name);
        game.Frames(3);
        game.Step(0.6f);
        game.Click("NextArrow");
        // The 100 main coins do not pay for the next train, so this click opens the panel that
        // leads to the shop.
        game.Click("BuyBtn");
        game.Click("NotEnoughCoinsShop");
        Buy(game, "Buy5000Coins");

        Assert.Equal(5100, game.Store.GetInt(Constants.SAVEKEY_COINS));
        Assert.Equal(5010, game.Store.GetInt(ClassicSaveKeys.TotalCoinsKey));
    }
}
