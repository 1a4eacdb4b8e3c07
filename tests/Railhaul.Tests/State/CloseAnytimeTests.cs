/*
 * Each test starts the game on a real save file in a temporary folder, triggers one earning action
 * and waits until its panel is up. It then opens a second store on the same path while the game
 * still runs, so it sees what has reached the disk and not what the game holds in memory. Store
 * opens the file for the game and Killed opens it for the check; both go through SavePath, which
 * ties them together. Level is the shared way into a level and hands back the balances held before
 * anything is earned there.
 */
using Railhaul.Menus;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Tests.Monetisation;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.State;

/// <summary>
/// Whatever the player has been shown as earned is already in the save file: each test stops at that moment and
/// reads the file as the next start would, without the flush a tidy exit adds (as when the process is killed).
/// </summary>
public sealed class CloseAnytimeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the fresh Guid gives each case
    /// its own folder and no case can read a save left by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "railhaul-close-" + Guid.NewGuid().ToString("N"));

    private string SavePath => Path.Combine(_folder, "save.txt");

    public void Dispose()
    {
        // Cleanup must not fail a test whose asserts passed. DirectoryNotFoundException is an
        // IOException too, so a folder that was never created is also tolerated.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The share of time left decides both results: 0.9 gives three stars and a diamond box, 0.4
    /// gives two stars and a gold box.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 3, Constants.SAVEKEY_DAIMONDBOX)]
    [InlineData(0.4f, 2, Constants.SAVEKEY_GOLDBOX)]
    public void A_completed_level_is_saved_with_its_reward_stars_box_and_unlock_as_the_success_panel_shows(float timeLeft, int stars, string box)
    {
        var game = Level(1, 2, out var coins, out var diamonds);
        // The timer is set as a share of the level's own starting time, so the case holds whatever
        // length the level has.
        game.Registered<CountDown>()!.Current!.Timer = game.Registered<CountDown>()!.InitializedTime * timeLeft;

        game.Registered<LevelFlow>()!.CompleteLevel();
        game.Frames(1);

        Assert.True(game.IsShown("SuccessPanel"));
        var saved = Killed();
        // The expected total is the balance from before completion plus the number the panel
        // displays, so the file is held to what the player saw and not to a fixed reward.
        // int.Parse also requires that text to be a number.
        Assert.Equal(coins + int.Parse(game.Text("EarnedCoins")), saved.GetInt(Constants.SAVEKEY_COINS));
        Assert.Equal(diamonds + int.Parse(game.Text("EarnedDiamonds")), saved.GetInt(Constants.SAVEKEY_DIAMONDS));
        Assert.Equal(stars, saved.GetInt(Progress.StarsKey(1, 2)));
        Assert.Equal(game.Store.GetInt(box), saved.GetInt(box));
        // The equality above would also hold with zero on both sides; this shows that a box was
        // really granted.
        Assert.True(saved.GetInt(box) > 0);

        // Everything else the completion stored (the next level's unlock among it) is in the file too.
        Assert.Equal(game.Store.Entries.OrderBy(e => e.Key, StringComparer.Ordinal), saved.Entries.OrderBy(e => e.Key, StringComparer.Ordinal));
    }

    /// <summary>
    /// The time left picks which box the completion grants, and so which button can be used: 0.4
    /// gives the gold box that pays 50 coins, 0.9 the diamond box that pays 5 diamonds.
    /// </summary>
    [Theory]
    [InlineData(0.4f, "OpenCoinBox", "CoinBoxReward", Constants.SAVEKEY_COINS, 50)]
    [InlineData(0.9f, "OpenDiamondBox", "DiamondBoxReward", Constants.SAVEKEY_DIAMONDS, 5)]
    public void An_opened_box_is_saved_paid_and_used_up_as_its_prize_shows(float timeLeft, string open, string prize, string wallet, int amount)
    {
        var game = Level(1, 1, out _, out _);
        game.Registered<CountDown>()!.Current!.Timer = game.Registered<CountDown>()!.InitializedTime * timeLeft;
        game.Registered<LevelFlow>()!.CompleteLevel();
        game.Frames(1);
        // Both counts are taken after the level's own reward and the new box are in, so the
        // differences below come from opening the box alone.
        var before = game.Store.GetInt(wallet);
        var boxes = game.Store.GetInt(open == "OpenCoinBox" ? Constants.SAVEKEY_GOLDBOX : Constants.SAVEKEY_DAIMONDBOX);

        game.Click(open);

        Assert.True(game.IsShown(prize));
        // Payment and used-up box have to be in the same file. With only the payment saved, the
        // next start would offer the box again.
        var saved = Killed();
        Assert.Equal(before + amount, saved.GetInt(wallet));
        Assert.Equal(boxes - 1, saved.GetInt(open == "OpenCoinBox" ? Constants.SAVEKEY_GOLDBOX : Constants.SAVEKEY_DAIMONDBOX));
    }

    /// <summary>
    /// Package2 has amount 0: its panel opens as well, but the coin balance must stay as it was.
    /// </summary>
    [Theory]
    [InlineData("Package5", Constants.SAVEKEY_COINS, "CoinsText", 100)]
    [InlineData("Package4", Constants.SAVEKEY_DIAMONDS, "DiamondsText", 100)]
    [InlineData("Package2", Constants.SAVEKEY_COINS, "CoinsText", 0)]
    public void A_wheel_prize_is_saved_as_its_panel_opens(string zone, string wallet, string walletText, int amount)
    {
        var game = TestGame.Start("MainMenu", Store(), dataDir: _folder);
        var before = game.Store.GetInt(wallet);

        // Handing over the zone name directly fixes the prize, so no spin and no chance are
        // involved.
        game.Get<LuckyWheelManager>("LuckyWheelManager").GetLuckyGift(zone);
        game.Frames(1);

        Assert.True(game.IsShown("WheelRewardPanel"));
        var saved = Killed();
        Assert.Equal(before + amount, saved.GetInt(wallet));
        Assert.Equal(Format.Integer(saved.GetInt(wallet)), game.Text(walletText));
    }

    [Fact]
    public void A_daily_claim_is_saved_with_its_prize_and_cannot_be_claimed_again_after_a_kill()
    {
        var game = TestGame.Start("MainMenu", Store(), dataDir: _folder);
        game.Click("Daily");
        game.Click("DailyClaim");
        game.Click("DailyClaimSingle");

        Assert.True(game.IsShown("DailyPrizePanel"));
        var saved = Killed();
        // The panel shows totals, not the amount won, so they are compared with the whole saved
        // balance after the same formatting.
        Assert.Equal(game.Text("DailyTotalCoins"), Format.Integer(saved.GetInt(Constants.SAVEKEY_COINS)));
        Assert.Equal(game.Text("DailyTotalDiamonds"), Format.Integer(saved.GetInt(Constants.SAVEKEY_DIAMONDS)));

        // The next start, from the file, knows today is taken.
        var next = TestGame.Start("MainMenu", saved, dataDir: _folder);
        Assert.False(next.IsShown("DailyReady"));
    }

    [Theory]
    [InlineData("Buy5000Coins", Constants.SAVEKEY_COINS, "CoinsText", 5000)]
    [InlineData("Buy1000Diamonds", Constants.SAVEKEY_DIAMONDS, "DiamondsText", 1000)]
    public void A_bought_pack_is_saved_as_its_thank_you_shows(string pack, string wallet, string walletText, int amount)
    {
        var game = StandInRig.Start(PlatformKind.Desktop, saves: Store());
        game.Step(0.6f);
        game.Click("Shop");
        // Read once the shop is open and before the buy, to serve as the base both for the
        // mid-purchase check and for the final sum.
        var before = game.Store.GetInt(wallet);

        game.Click(pack);
        game.Click("PurchaseBuy");

        // Mid-purchase nothing is shown as earned, and nothing is saved as such.
        Assert.Equal(before, Killed().GetInt(wallet));
        // The purchase completes over later frames, so the game is stepped until the reward panel
        // appears, for at most 2 seconds of game time.
        game.StepUntil(() => game.IsShown("PurchaseRewardPanel"), 2f);
        var saved = Killed();
        Assert.Equal(before + amount, saved.GetInt(wallet));
        // This text is compared as plain invariant digits, unlike the wheel and daily tests, which
        // go through Format.Integer.
        Assert.Equal(saved.GetInt(wallet).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Text(walletText));
    }

    [Theory]
    [InlineData("FuelCoins", 100)]
    [InlineData("FuelVideo", 0)]
    public void A_refuel_is_saved_full_and_paid_for_as_its_notice_shows(string button, int price)
    {
        var store = Store();
        // One unit of fuel lets the level run dry within the 2.2 seconds stepped below, which
        // brings up the panel with the refuel buttons.
        store.SetInt(Constants.SAVEKEY_FUEL, 1);
        store.SetInt(Constants.SAVEKEY_COINS, 250);
        // Puts the starting values on disk, so the file already holds 1 fuel and 250 coins before
        // the game touches it.
        store.Flush();
        var game = Level(1, 1, out _, out _, store);
        game.Step(2.2f);
        Assert.True(game.IsShown("OutOfFuelPanel"));

        game.Click(button);

        Assert.True(game.IsShown("FuelRewardPopUp"));
        var saved = Killed();
        Assert.Equal(100, saved.GetInt(Constants.SAVEKEY_FUEL));
        // Paying with coins leaves 250 - 100 = 150; the video leaves all 250.
        Assert.Equal(250 - price, saved.GetInt(Constants.SAVEKEY_COINS));
    }

    private FileSaveStore Store() => FileSaveStore.Open(SavePath, new MemoryLog());

    // What the next start finds in the file, read while the game still runs: no flush, no shutdown.
    private FileSaveStore Killed() => FileSaveStore.Open(SavePath, new MemoryLog());

    /// <summary>
    /// The balances are read after the level has opened and before it is played, so callers can add
    /// a reward to them. Pass a store to start from prepared values; without one the save file is
    /// opened as it stands.
    /// </summary>
    private TestGame Level(int environment, int level, out int coins, out int diamonds, FileSaveStore? store = null)
    {
        var game = TestGame.Start("MainMenu", store ?? Store(), dataDir: _folder).OpenLevel(environment, level);
        coins = game.Store.GetInt(Constants.SAVEKEY_COINS);
        diamonds = game.Store.GetInt(Constants.SAVEKEY_DIAMONDS);
        return game;
    }
}
