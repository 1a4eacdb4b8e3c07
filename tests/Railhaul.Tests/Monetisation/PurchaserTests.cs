using Railhaul.Monetisation;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Platform.Store;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Monetisation;

public class PurchaserTests
{
    /// <summary>
    /// Steps 0.6 seconds before opening the shop, past the 0.5 seconds the store takes to start, so
    /// callers find it either ready or failed but no longer connecting.
    /// </summary>
    private static TestGame Shop(StoreSettings? store = null, PlatformKind platform = PlatformKind.Desktop)
    {
        var game = StandInRig.Start(platform, store: store);
        game.Step(0.6f);
        game.Click("Shop");
        return game;
    }

    /// <summary>
    /// Reads the saved balances and not the labels on screen, so it proves what was stored. A new
    /// game holds 100 coins and 50 diamonds, the baseline in these tests.
    /// </summary>
    private static (int Coins, int Diamonds) Wallet(TestGame game) =>
        (game.Store.GetInt(Constants.SAVEKEY_COINS), game.Store.GetInt(Constants.SAVEKEY_DIAMONDS));

    /// <summary>
    /// Counts the live copies of one effect under MenuEffects. Spawned copies carry the "(Clone)"
    /// suffix, and destroyed ones are left out because they may still be listed as children.
    /// </summary>
    private static int Effects(TestGame game, string name) =>
        game.Object("MenuEffects").Transform.Children.Count(c => c.GameObject.Name == name + "(Clone)" && !c.GameObject.IsDestroyed);

    [Theory]
    [InlineData("Buy5000Coins", "brisvane.coins.5000", 5000, 0, "You purchased 5000 Coins", "YOU GOT 5000 COINS", "CoinsAnim")]
    [InlineData("Buy10000Coins", "brisvane.coins.10000", 10000, 0, "You purchased 10000 Coins", "YOU GOT 10000 COINS", "CoinsAnim")]
    [InlineData("Buy20000Coins", "brisvane.coins.20000", 20000, 0, "You purchased 20000 Coins", "YOU GOT 20000 COINS", "CoinsAnim")]
    [InlineData("Buy1000Diamonds", "brisvane.diamonds.1000", 0, 1000, "You purchased 1000 Diamonds", "YOU GOT 1000 DIAMONDS", "DiamondsAnim")]
    [InlineData("Buy2000Diamonds", "brisvane.diamonds.2000", 0, 2000, "You purchased 2000 Diamonds", "YOU GOT 2000 DIAMONDS", "DiamondsAnim")]
    public void Each_pack_bought_in_the_shop_is_paid_with_the_reward_panel_and_its_effect(string button, string id, int coins, int diamonds, string line, string text, string effect)
    {
        var game = Shop();
        Assert.Contains("OnInitialized: PASS", game.Log.Lines);

        game.Click(button);
        Assert.True(game.IsShown("PurchaseDialog"));
        game.Click("PurchaseBuy");
        // Confirming only starts the payment. Nothing may be paid until the store reports success
        // half a second later.
        Assert.Equal((100, 50), Wallet(game));
        game.Step(0.6f);

        // For the 5000 coin pack this means 5100 coins and still 50 diamonds; the other currency
        // must not move.
        Assert.Equal((100 + coins, 50 + diamonds), Wallet(game));
        Assert.Equal(((100 + coins).ToString(), (50 + diamonds).ToString()), (game.Text("CoinsText"), game.Text("DiamondsText")));
        Assert.True(game.IsShown("PurchaseRewardPanel"));
        Assert.Equal(text, game.Text("PurchaseReward"));
        Assert.Equal(1, Effects(game, effect));
        var title = new StoreSettings().Products.Single(p => p.Id == id).Title;
        // The order matters: the request is logged first, then the payout, and the store button's
        // own success line last, which names the product by title where the request uses its id.
        Assert.Equal([$"Purchasing product asychronously: '{id}'", line, $"Purchasing: Product {title} purchased successfully"], game.Log.Lines.TakeLast(3));

        game.Click("PurchaseRewardOk");
        Assert.False(game.IsShown("PurchaseRewardPanel"));
        Assert.True(game.IsShown("ShopPanel"));
    }

    /// <summary>
    /// Cancelling uses a failure rate of 0, so the reason can only come from the cancel button. A
    /// rate of 1 makes the confirmed payment certain to be declined, whatever the random seed.
    /// </summary>
    [Theory]
    [InlineData(0f, "PurchaseCancel", "UserCancelled")]
    [InlineData(1f, "PurchaseBuy", "PaymentDeclined")]
    public void A_cancelled_or_declined_purchase_is_logged_with_its_reason_and_pays_nothing(float declined, string button, string reason)
    {
        var game = Shop(StandInRig.Store(StandInRig.QuickStore with { PaymentFailureRate = declined }));

        game.Click("Buy10000Coins");
        game.Click(button);
        game.Step(0.6f);

        Assert.Equal((100, 50), Wallet(game));
        Assert.False(game.IsShown("PurchaseRewardPanel"));
        Assert.False(game.IsShown("PurchaseDialog"));
        // Two listeners report the same failure, one by product id and the other by title, and
        // both must pass on the store's reason.
        Assert.Equal(
            [$"OnPurchaseFailed: FAIL. Product: 'brisvane.coins.10000', PurchaseFailureReason: {reason}", $"Purchasing: Failed to purchase 10,000 Coins because {reason}"],
            game.Log.Lines.TakeLast(2));
    }

    [Fact]
    public void Before_the_store_has_started_the_shop_waits_and_a_purchase_is_refused()
    {
        // Starts the game directly instead of through Shop, because that helper would step past
        // the store's start-up and the waiting state would be gone.
        var game = StandInRig.Start(PlatformKind.Desktop);
        game.Click("Shop");

        Assert.Equal("Connecting to the store…", game.Text("ShopStatus"));
        Assert.Equal("…", game.Text("Price5000Coins"));
        Assert.False(game.Get<Button>("Buy5000Coins").Interactable);
        // Calls the purchaser directly, since the disabled button would never get this far. The
        // refusal must therefore come from Purchaser itself.
        game.Registered<Purchaser>()!.Buy5000Coins();
        game.Registered<Purchaser>()!.RestorePurchases();
        Assert.Equal(["BuyProductID FAIL. Not initialized.", "RestorePurchases FAIL. Not initialized."], game.Log.Lines.TakeLast(2));

        // The shop stays open during this step, so it has to refresh its prices and buttons by
        // itself when the store becomes ready.
        game.Step(0.6f);
        Assert.Equal("$0.99", game.Text("Price5000Coins"));
        Assert.True(game.Get<Button>("Buy5000Coins").Interactable);
    }

    [Fact]
    public void A_store_that_fails_to_start_is_logged_shown_and_tried_again_by_the_next_shop()
    {
        var game = Shop(StandInRig.Store(StandInRig.QuickStore with { InitialiseFailure = InitializationFailureReason.StoreUnavailable }));

        Assert.Equal("The store is not available right now. Try again later.", game.Text("ShopStatus"));
        Assert.False(game.Get<Button>("Buy20000Coins").Interactable);
        // A new main menu brings a new attempt to start the store, and the one-second step leaves
        // room for its half-second delay.
        game.Game.Scenes.LoadScene("MainMenu");
        game.Step(1f);

        // One failure line comes from each of the two menus. A count of 1 would mean that the
        // second menu never tried again.
        Assert.Equal(2, game.Log.Lines.Count(static l => l == "OnInitializeFailed InitializationFailureReason:StoreUnavailable"));
        Assert.False(game.Registered<StoreSession>()!.IsInitialized);
    }

    [Fact]
    public void The_store_starts_once_a_run_and_the_next_main_menu_buys_through_it()
    {
        var game = Shop();
        // Replaces the menu and its objects, so the purchase below can only succeed if the new
        // menu picks up the store session that is already running.
        game.Game.Scenes.LoadScene("MainMenu");
        game.Step(1f);
        game.Click("Shop");

        game.Click("Buy1000Diamonds");
        game.Click("PurchaseBuy");
        game.Step(0.6f);

        // A second PASS line would mean that the store was started again for the second menu.
        Assert.Single(game.Log.Lines, static l => l == "OnInitialized: PASS");
        Assert.Equal((100, 1050), Wallet(game));
        Assert.True(game.IsShown("PurchaseRewardPanel"));
    }

    [Fact]
    public void A_pack_the_store_does_not_sell_is_shown_off_sale_and_refused()
    {
        // Copies the default list and changes only the 20000 coin pack, so the store still knows
        // the product but does not offer it.
        var products = new StoreSettings().Products.Select(p => p.Id == Purchaser.PRODUCT_20000_COINS ? p with { Available = false } : p).ToArray();
        var game = Shop(StandInRig.Store() with { Products = products });

        Assert.Equal("OFF SALE", game.Text("Price20000Coins"));
        Assert.False(game.Get<Button>("Buy20000Coins").Interactable);
        // Skips the disabled button to reach the purchaser's own check. A known pack that is off
        // sale and an id the store has never heard of must give the same refusal, hence the count
        // of 2 below.
        game.Registered<Purchaser>()!.Buy20000Coins();
        game.Registered<Purchaser>()!.BuyProductID("brisvane.coins.1");

        Assert.Equal(2, game.Log.Lines.Count(static l => l == "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase"));
        Assert.False(game.IsShown("PurchaseDialog"));
    }

    [Theory]
    [InlineData(PlatformKind.Desktop, new[] { "RestorePurchases FAIL. Not supported on this platform. Current = Desktop" })]
    [InlineData(PlatformKind.Android, new[] { "RestorePurchases FAIL. Not supported on this platform. Current = Android" })]
    [InlineData(PlatformKind.IPhone, new[] { "RestorePurchases started ...", "RestorePurchases continuing: True. If no further messages, no purchases available to restore." })]
    public void Restoring_follows_the_platform(PlatformKind platform, string[] expected)
    {
        // The refusal expected for Desktop is not checked when the tests run on macOS; there this
        // case ends without starting a game.
        if (OperatingSystem.IsMacOS() && platform == PlatformKind.Desktop)
        {
            return;
        }

        var game = Shop(platform: platform);
        // Remembers the log length so that only lines written after the click are compared, and
        // the prefix filter below drops lines from other sources such as the ad networks.
        var from = game.Log.Lines.Count;

        game.Click("ShopRestore");
        game.Step(0.6f);

        Assert.Equal(expected, game.Log.Lines.Skip(from).Where(static l => l.StartsWith("Restore", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_restored_purchase_the_game_does_not_know_is_logged_paid_for_nothing_and_completed()
    {
        // The store hands back an id that matches none of the game's packs, which is how a product
        // no longer known to the game would arrive.
        var behaviour = StandInRig.QuickStore with { RestoredProducts = ["brisvane.coins.999"] };
        var game = Shop(StandInRig.Store(behaviour), PlatformKind.IPhone);

        game.Click("ShopRestore");
        game.Step(0.6f);

        Assert.Contains("ProcessPurchase: FAIL. Unrecognized product: 'brisvane.coins.999'", game.Log.Lines);
        Assert.Equal((100, 50), Wallet(game));
        Assert.False(game.IsShown("PurchaseRewardPanel"));
        // An unknown purchase must still be confirmed to the store. Left pending, it would count
        // as undelivered.
        Assert.Empty(game.Game.FindComponent<StoreStandIn>()!.PendingPurchases);
    }

    [Fact]
    public void A_purchase_that_ends_after_its_scene_was_left_reaches_the_wallet_shown_now()
    {
        var game = Shop();
        game.Click("Buy5000Coins");
        game.Click("PurchaseBuy");

        // Leaves the menu before the 0.5 seconds of payment have passed, so the result arrives
        // when the shop that asked for it no longer exists.
        game.Game.Scenes.LoadScene("LevelSelection");
        game.Step(1f);

        Assert.Equal("LevelSelection", game.SceneName);
        Assert.Equal((5100, 50), Wallet(game));
        // The label belongs to the new scene, so the payout must reach the wallet shown there as
        // well as the save: 100 + 5000 = 5100.
        Assert.Equal("5100", game.Text("CoinsText"));
        Assert.Contains("You purchased 5000 Coins", game.Log.Lines);
    }

    [Fact]
    public void A_purchase_that_ends_in_a_new_main_menu_opens_that_menus_reward_panel()
    {
        var game = Shop();
        game.Click("Buy2000Diamonds");
        game.Click("PurchaseBuy");

        // The menu is replaced by another of the same kind while the payment runs. The panel must
        // open in the new one and not be looked up through the destroyed one.
        game.Game.Scenes.LoadScene("MainMenu");
        game.Step(1f);

        Assert.True(game.IsShown("PurchaseRewardPanel"));
        Assert.Equal("YOU GOT 2000 DIAMONDS", game.Text("PurchaseReward"));
        Assert.Equal("2050", game.Text("DiamondsText"));
    }

    /// <summary>
    /// The relay acts on the 5000 coin id alone. Other real packs are ignored just like an id that
    /// names nothing, and no dialog opens for them.
    /// </summary>
    [Theory]
    [InlineData("brisvane.coins.5000", true)]
    [InlineData("brisvane.diamonds.1000", false)]
    [InlineData("brisvane.coins.20000", false)]
    [InlineData("", false)]
    public void The_button_relay_starts_only_the_5000_coin_pack_and_shows_its_panel_once_bought(string id, bool starts)
    {
        var game = StandInRig.Start(PlatformKind.Desktop);
        game.Step(0.6f);

        game.Get<InAppManager>("InAppManager").Purchase(id);
        game.Frames(2);

        // An open dialog is not a purchase yet, so the reward panel has to stay hidden until the
        // payment succeeds further down.
        Assert.False(game.IsShown("PurchaseRewardPanel"));
        Assert.Equal(starts, game.IsShown("PurchaseDialog"));
        // With no purchase started there is no dialog, and the null-conditional chain yields null
        // to match the expected value.
        Assert.Equal(starts ? Purchaser.PRODUCT_5000_COINS : null, game.Game.FindComponent<StoreStandIn>()!.Dialog?.Product?.Definition.Id);
        if (starts)
        {
            game.Click("PurchaseBuy");
            game.Step(0.6f);
            Assert.True(game.IsShown("PurchaseRewardPanel"));
        }
    }

    [Fact]
    public void The_button_relay_shows_nothing_when_the_store_never_started()
    {
        var game = StandInRig.Start(PlatformKind.Desktop, store: StandInRig.Store(StandInRig.QuickStore with { InitialiseFailure = InitializationFailureReason.StoreUnavailable }));
        game.Step(1f);

        // The call is made after the start-up has failed, so the purchase is refused and the relay
        // has no success to show. Waiting another second proves that no panel follows late.
        game.Get<InAppManager>("InAppManager").Purchase(Purchaser.PRODUCT_5000_COINS);
        game.Step(1f);

        Assert.False(game.IsShown("PurchaseRewardPanel"));
        Assert.Equal(100, game.Wallet.Coins);
    }

    [Fact]
    public void A_pack_bought_with_a_full_wallet_leaves_it_full_instead_of_wrapping()
    {
        var store = new SaveStore();
        // Plain int addition would turn this balance plus 5000 into -2147478649, so the payout has
        // to stop at int.MaxValue.
        store.SetInt(Constants.SAVEKEY_COINS, int.MaxValue);
        var game = StandInRig.Start(PlatformKind.Desktop, saves: store);
        game.Step(0.6f);

        game.Registered<Purchaser>()!.Buy5000Coins();
        game.Frames(2);
        game.Click("PurchaseBuy");
        game.Step(0.6f);

        Assert.Equal(int.MaxValue, store.GetInt(Constants.SAVEKEY_COINS));
    }

    [Fact]
    public void The_button_result_relays_only_log()
    {
        // Feeds the callbacks a hand-made product without any store purchase behind it, so
        // anything that changes can only be the work of the relays.
        var game = StandInRig.Start(PlatformKind.Desktop);
        var product = new Product(new ProductDefinition("brisvane.coins.5000", "brisvane.coins.5000", ProductType.Consumable), new ProductMetadata("5,000 Coins", "", "$0.99"), true);
        var relay = game.Get<IAPCallbackController>("IAPCallbackController");
        var from = game.Log.Lines.Count;

        relay.PurchaseSuccessfull(product);
        relay.PurchaseBundle(5000);
        relay.PurchaseFailed(product, PurchaseFailureReason.UserCancelled);
        game.Get<InAppManager>("InAppManager").OnPurchaseFailed(product, PurchaseFailureReason.PaymentDeclined);

        Assert.Equal(
            [
                "Debug | Purchasing: your_product purchased with product id brisvane.coins.5000",
                "Debug | Purchasing: coins bundle of 5000 coins purchased",
                "Debug | Purchasing: 5,000 Coins purchase failed because UserCancelled",
                "Purchasing: Failed to purchase 5,000 Coins because PaymentDeclined",
            ],
            game.Log.Lines.Skip(from));
        // Even the success callbacks must leave the balance alone. Paying here too would credit a
        // pack twice, since Purchaser already pays it.
        Assert.Equal((100, 50), Wallet(game));
    }
}
