/*
 * Separates what belongs to one running game from what belongs to the store. Progress and session
 * values start afresh with each game, even on a shared store, while stored keys carry over. Within
 * one game, progress also outlives a scene reload. The last test follows a store link from the
 * settings to the URL opener.
 */
using Railhaul.Menus;
using Railhaul.Platform.Storage;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.State;

public class ConstantsTests
{
    [Fact]
    public void A_new_game_starts_its_state_afresh_while_stored_keys_stay()
    {
        var store = new SaveStore();
        var first = TestGame.Start("MainMenu", store);
        first.Session.LevelsCompleted = 4;
        first.Session.NeedlePosition = "Package3";
        first.Progress.Environment = 3;
        first.Progress.Level = 7;
        first.Progress.ItemKey = "Item (4)";
        // Set after the first start, so it replaces the default that start wrote; the second game
        // must read 999.
        store.SetInt("Total Coins", 999);

        var second = TestGame.Start("MainMenu", store);

        Assert.Equal(0, second.Session.LevelsCompleted);
        Assert.Equal(1, second.Progress.Environment);
        Assert.Equal(1, second.Progress.Level);
        Assert.Equal("Item", second.Progress.ItemKey);
        Assert.Equal("Pos", second.Session.NeedlePosition);
        Assert.Equal(999, second.Wallet.Coins);

        // Two games side by side share nothing.
        Assert.Equal(7, first.Progress.Level);
        Assert.NotSame(first.Progress, second.Progress);
    }

    [Fact]
    public void Clearing_data_reloads_the_scene_and_keeps_the_wallet()
    {
        var store = new SaveStore();
        store.SetInt("Total Coins", 500);
        var game = TestGame.Start("MainMenu", store);
        game.Progress.Level = 6;
        var values = game.Game.CreateObject("Values").AddComponent<GameValues>();
        // The scene name is the same before and after, so only a different display object can
        // prove that the scene was loaded anew.
        var before = game.Get<WalletDisplay>("EconomyManager");

        values.ClearData();
        game.Frames(2);

        Assert.Equal("MainMenu", game.SceneName);
        Assert.NotSame(before, game.Get<WalletDisplay>("EconomyManager"));
        Assert.Equal(500, store.GetInt("Total Coins"));
        Assert.Equal("500", game.Text("CoinsText"));
        // Progress belongs to the game and not to the scene, so the level chosen before the reload
        // is still 6.
        Assert.Equal(6, game.Progress.Level);
    }

    [Fact]
    public void Store_links_come_from_the_settings()
    {
        // The two links differ in both platform and purpose, so opening the wrong one would show.
        // The game runs as Desktop here, and the Android rating link is the one expected.
        var settings = new GameSettings { RateUsAndroid = "https://a.example/rate", MoreAppsIos = "https://i.example/more" };
        var game = TestGame.Start("MainMenu", settings: settings);
        var menu = game.Registered<MainMenuManager>()!;

        menu.FeedBackRateBtn();

        Assert.Equal(["https://a.example/rate"], game.Urls.Opened);
    }
}
