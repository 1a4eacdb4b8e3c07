/*
 * Covers the wallet on its own and together with the displays that follow it. Some tests build a
 * Wallet straight on a store to check the arithmetic, return values and change events; the others
 * start a game and read the texts and the fuel bar. Payments stop at the int maximum, and a spend
 * the balance cannot cover changes nothing.
 */
using Railhaul.Platform.Storage;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.State;

public class WalletDisplayTests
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
        var wallet = game.Log.Lines.Where(l => l.StartsWith("GoldBox = ") || l.StartsWith("DaimondBox = ") || l.StartsWith("COINS = ") || l.StartsWith("DIAMONDS = ") || l.StartsWith("FUEL = ")).ToArray();
        Assert.Equal(new[] { "GoldBox = 0", "DaimondBox = 0", "COINS = 100", "DIAMONDS = 50", "FUEL = 100" }, wallet);
        Assert.Equal("100", game.Text("CoinsText"));
        Assert.Equal("50", game.Text("DiamondsText"));
    }

    [Fact]
    public void Stored_values_are_kept_and_shown()
    {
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

    /// <summary>
    /// int.MaxValue - 10 + 50 would wrap to a negative balance, so it stops at the maximum. A
    /// negative balance is paid off first, -20 + 50 = 30. Zero and negative payments are ignored.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 150)]
    [InlineData(int.MaxValue, 5000, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 50, int.MaxValue)]
    [InlineData(-20, 50, 30)]
    [InlineData(100, 0, 100)]
    [InlineData(100, -50, 100)]
    public void A_payment_saturates_and_never_lowers_the_balance(int held, int paid, int after)
    {
        var store = new SaveStore();
        store.SetInt("Total Coins", held);
        var wallet = new Wallet(store, new Railhaul.Platform.Services.MemoryLog());
        var changes = new List<Currency>();
        // Records each notice, so a missing, repeated or wrong currency would show.
        wallet.Changed += changes.Add;

        var changed = wallet.Add(Currency.Coins, paid);

        Assert.Equal(after, store.GetInt("Total Coins"));
        // The result tells whether the balance moved, not whether the payment was valid: 5000 on a
        // full wallet returns false.
        Assert.Equal(after != held, changed);
        // A balance that stays put raises no event; a moved one raises exactly one.
        Assert.Equal(after != held ? [Currency.Coins] : [], changes);
    }

    /// <summary>
    /// A price equal to the balance is allowed and leaves 0. A price of zero is refused here with
    /// -5 held, and a negative price is refused so that spending cannot raise the balance.
    /// </summary>
    [Theory]
    [InlineData(30, 50, false, 30)]
    [InlineData(50, 50, true, 0)]
    [InlineData(-5, 0, false, -5)]
    [InlineData(0, 1, false, 0)]
    [InlineData(100, -10, false, 100)]
    public void A_spend_is_paid_in_full_or_not_at_all(int held, int price, bool paid, int after)
    {
        var store = new SaveStore();
        store.SetInt("Total Diamonds", held);
        var wallet = new Wallet(store, new Railhaul.Platform.Services.MemoryLog());

        Assert.Equal(paid, wallet.TrySpend(Currency.Diamonds, price));
        Assert.Equal(after, store.GetInt("Total Diamonds"));
    }

    [Fact]
    public void The_displays_follow_every_change_of_the_wallet()
    {
        var game = TestGame.Start("MainMenu");

        // No refresh is called: the displays must react to the wallet's own notices. From the
        // defaults the results are 100 + 50 = 150, 50 + 5 - 7 = 48 and 100 - 63 = 37.
        game.Wallet.Add(Currency.Coins, 50);
        game.Wallet.Add(Currency.Diamonds, 5);
        game.Wallet.TrySpend(Currency.Diamonds, 7);
        game.Wallet.TrySpend(Currency.Fuel, 63);

        Assert.Equal("150", game.Text("CoinsText"));
        Assert.Equal("48", game.Text("DiamondsText"));
        Assert.Equal(37, game.Store.GetInt("Fuel"));
        Assert.Equal("37", game.Text("FuelPercent"));
    }

    [Fact]
    public void Filling_the_tank_tops_up_to_a_hundred_and_burning_stops_at_empty()
    {
        var store = new SaveStore();
        store.SetInt("Fuel", 1);
        var wallet = new Wallet(store, new Railhaul.Platform.Services.MemoryLog());

        // Starting from 1, both burns return false and the tank ends at 0, not below it.
        Assert.False(wallet.BurnFuel());
        Assert.False(wallet.BurnFuel());
        Assert.Equal(0, wallet.Fuel);
        Assert.True(wallet.FillTank());
        Assert.Equal(100, wallet.Fuel);
        // A tank above 100 is left as it is: filling returns false and does not cut 130 down to
        // 100.
        store.SetInt("Fuel", 130);
        Assert.False(wallet.FillTank());
        Assert.Equal(130, wallet.Fuel);
    }

    [Fact]
    public void A_level_reward_at_the_top_of_the_wallet_saturates_and_the_hud_shows_the_new_total()
    {
        var store = new SaveStore();
        // One below the maximum, so a reward of 2 coins or more would overflow without the cap.
        store.SetInt("Total Coins", int.MaxValue - 1);
        var game = TestGame.Start("MainMenu", store).OpenLevel(1, 1);

        game.Registered<Railhaul.Play.LevelFlow>()!.CompleteLevel();
        game.Frames(1);

        Assert.Equal(int.MaxValue, store.GetInt("Total Coins"));
        // The running coin display and the total on the success panel are separate texts, and both
        // must show the capped sum.
        Assert.Equal(Format.Integer(int.MaxValue), game.Text("CoinsText"));
        Assert.Equal(Format.Integer(int.MaxValue), game.Text("TotalCoins"));
    }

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

        // The display sits on the object named "EconomyManager". Its fill is fuel / 100 held
        // between 0 and 1, compared to three decimals, while the text keeps the raw number.
        Assert.Equal(fill, game.Get<WalletDisplay>("EconomyManager").FuelBar!.FillAmount, 3);
        Assert.Equal(percent, game.Text("FuelPercent"));
    }
}
