using Railhaul.Platform.Storage;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.State;

public class ConstantsTests
{
    [Fact]
    public void Star_keys_carry_the_level_number_only_so_environments_share_them()
    {
        Assert.Equal("Stars3", Constants.StarsKey(3));
        Assert.Equal("Stars10", Constants.StarsKey(10));
        var store = new SaveStore();
        Constants.ENVIRONMENT_NUMBER = 2;
        store.SetInt(Constants.StarsKey(3), 2);
        Constants.ENVIRONMENT_NUMBER = 1;
        Assert.Equal(2, store.GetInt(Constants.StarsKey(3)));
        Assert.Equal(0, store.GetInt(Constants.StarsKey(4)));
    }

    [Fact]
    public void A_new_run_starts_the_shared_fields_afresh_while_stored_keys_stay()
    {
        var store = new SaveStore();
        var first = TestGame.Start("MainMenu", store);
        Constants.TOTAL_TIMES_LEVEL_PLAYED = 4;
        Constants.STAR_COUNT = 1;
        Constants.ENVIRONMENT_NUMBER = 3;
        Constants.LEVEL_NUMBER = 7;
        Constants.IS_LEVEL_COMPLETED = true;
        Constants.SAVEKEY_ITEM = "Item (4)";
        store.SetInt("Total Coins", 999);

        TestGame.Start("MainMenu", store);

        Assert.Equal(0, Constants.TOTAL_TIMES_LEVEL_PLAYED);
        Assert.Equal(3, Constants.STAR_COUNT);
        Assert.Equal(1, Constants.ENVIRONMENT_NUMBER);
        Assert.Equal(1, Constants.LEVEL_NUMBER);
        Assert.False(Constants.IS_LEVEL_COMPLETED);
        Assert.Equal("Item", Constants.SAVEKEY_ITEM);
        Assert.Equal("Pos", Constants.CURRENT_NEEDLE_POSITION);
        Assert.Equal(999, store.GetInt("Total Coins"));
        Assert.NotNull(first);
    }

    [Fact]
    public void Clearing_data_reloads_the_scene_and_keeps_the_wallet()
    {
        var store = new SaveStore();
        store.SetInt("Total Coins", 500);
        var game = TestGame.Start("MainMenu", store);
        Constants.LEVEL_NUMBER = 6;
        var values = game.Game.CreateObject("Values").AddComponent<GameValues>();
        var before = EconomyManager.Instance;

        values.ClearData();
        game.Frames(2);

        Assert.Equal("MainMenu", game.SceneName);
        Assert.NotSame(before, EconomyManager.Instance);
        Assert.Equal(500, store.GetInt("Total Coins"));
        Assert.Equal("500", game.Text("CoinsText"));
        Assert.Equal(6, Constants.LEVEL_NUMBER);
    }

    [Fact]
    public void Store_links_come_from_the_settings()
    {
        var settings = new GameSettings { RateUsAndroid = "https://a.example/rate", MoreAppsIos = "https://i.example/more" };
        TestGame.Start("MainMenu", settings: settings);

        Assert.Equal("https://a.example/rate", Constants.RATE_US_ANDROID);
        Assert.Equal("https://i.example/more", Constants.MORE_APPS_iOS);
    }
}
