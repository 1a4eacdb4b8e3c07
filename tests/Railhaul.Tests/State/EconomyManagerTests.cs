/*
 * Checks the wallet through EconomyManager and the texts and fuel bar that follow it. The manager
 * is reached through its static Instance, so each test starts its game first and only then reads
 * it. Starting values must be in the store before that start, because the start fills in defaults
 * and draws the displays.
 */
using Railhaul.Platform.Storage;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.State;

public class EconomyManagerTests
{
    [Fact]
    public void First_launch_writes_the_wallet_defaults_and_logs_them_in_order()
    {
        var game = TestGame.Start("MainMenu");

        Assert.Equal(0, game.Store.GetInt("GoldBox"));
        Assert.Equal(0, game.Store.GetInt("DaimondBox"));
        Assert.Equal(100, game.Store.GetInt("Total Coins"));
        Assert.Equal(50, game.Store.GetInt("Total Diamonds"));
        Assert.Equal(100, game.Store.GetInt("Fuel"));
        // Keeps only the wallet lines, in the order they were logged, so other log output cannot
        // disturb the comparison but a changed order fails it.
        var wallet = game.Log.Lines.Where(l => l.StartsWith("GoldBox = ") || l.StartsWith("DaimondBox = ") || l.StartsWith("COINS = ") || l.StartsWith("DIAMONDS = ") || l.StartsWith("FUEL = ")).ToArray();
        Assert.Equal(new[] { "GoldBox = 0", "DaimondBox = 0", "COINS = 100", "DIAMONDS = 50", "FUEL = 100" }, wallet);
        Assert.Equal("100", game.Text("CoinsText"));
        Assert.Equal("50", game.Text("DiamondsText"));
    }

    [Fact]
    public void Stored_values_are_kept_and_shown()
    {
        // Only three of the keys are seeded; the start must leave these alone and not replace them
        // with its defaults.
        var store = new SaveStore();
        store.SetInt("Total Coins", 730);
        store.SetInt("Total Diamonds", 3);
        store.SetInt("GoldBox", 2);
        var game = TestGame.Start("MainMenu", store);

        Assert.Equal(730, store.GetInt("Total Coins"));
        Assert.Equal(2, store.GetInt("GoldBox"));
        Assert.Contains("COINS = 730", game.Log.Lines);
        Assert.Equal("730", game.Text("CoinsText"));
        Assert.Equal("3", game.Text("DiamondsText"));
    }

    [Fact]
    public void Spending_more_than_is_held_goes_negative_and_shows_the_sign()
    {
        var store = new SaveStore();
        store.SetInt("Total Coins", 30);
        var game = TestGame.Start("MainMenu", store);

        // SubtractCoins does not check the balance: 30 - 50 is stored and shown as -20.
        EconomyManager.Instance!.SubtractCoins(50);

        Assert.Equal(-20, store.GetInt("Total Coins"));
        Assert.Equal("-20", game.Text("CoinsText"));
    }

    [Fact]
    public void Adds_and_subtracts_refresh_their_own_display()
    {
        var game = TestGame.Start("MainMenu");
        var economy = EconomyManager.Instance!;

        // From the defaults of 100 coins, 50 diamonds and 100 fuel: 100 + 50 = 150, 50 + 5 - 7 =
        // 48 and 100 - 63 = 37. AddFuel takes a negative amount to burn fuel.
        economy.AddCoins(50);
        economy.AddDiamonds(5);
        economy.SubtractDiamonds(7);
        economy.AddFuel(-63);

        Assert.Equal("150", game.Text("CoinsText"));
        Assert.Equal("48", game.Text("DiamondsText"));
        Assert.Equal(37, game.Store.GetInt("Fuel"));
        Assert.Equal("37", game.Text("FuelPercent"));
    }

    /// <summary>
    /// The fill is fuel / 100 held between 0 and 1, while the text is the raw number: 150 fills the
    /// bar to 1 but reads "150", and -5 empties it but reads "-5".
    /// </summary>
    [Theory]
    [InlineData(37, 0.37f, "37")]
    [InlineData(2, 0.02f, "2")]
    [InlineData(0, 0f, "0")]
    [InlineData(-5, 0f, "-5")]
    [InlineData(150, 1f, "150")]
    public void The_fuel_bar_shows_the_tank_clamped_and_the_percent_as_a_plain_number(int fuel, float fill, string percent)
    {
        var store = new SaveStore();
        store.SetInt("Fuel", fuel);
        var game = TestGame.Start("MainMenu", store);

        Assert.Equal(fill, EconomyManager.Instance!.FuelBar!.FillAmount, 3);
        Assert.Equal(percent, game.Text("FuelPercent"));
    }
}
