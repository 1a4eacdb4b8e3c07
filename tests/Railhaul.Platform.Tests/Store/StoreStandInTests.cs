using Railhaul.Platform.Input;
using Railhaul.Platform.Store;
using Railhaul.Platform.Tests.Ads;

namespace Railhaul.Platform.Tests.Store;

public class StoreStandInTests
{
    /// <summary>
    /// The entries differ on purpose: one is plain, one has a separate store id, and one is listed
    /// but not on sale. The id "unlisted", used in the tests, is deliberately absent here.
    /// </summary>
    private static readonly StoreListing[] Catalogue =
    [
        new() { Id = "coins.small", Title = "Small Coins", Description = "A few coins.", Price = "$0.99" },
        new() { Id = "coins.big", StoreId = "store.coins.big", Title = "Big Coins", Price = "$4.99" },
        new() { Id = "gems.off", Title = "Gems", Price = "$1.99", Available = false },
    ];

    /// <summary>
    /// The tests step just past these delays: 1.1 s for a start, 0.6 s for a payment or a restore.
    /// </summary>
    private static readonly StoreBehaviour Quick = new() { InitialiseSeconds = 1f, PurchaseSeconds = 0.5f, RestoreSeconds = 0.5f };

    private readonly AdFixture _f = new();
    private readonly Listener _listener = new();

    /// <summary>
    /// Builds the store without initialising it. The two events are recorded with a "button" prefix
    /// to keep them apart from the listener's own calls, and the fixed seed makes the default
    /// random source repeatable.
    /// </summary>
    private StoreStandIn Store(StoreBehaviour? behaviour = null, Random? random = null)
    {
        var store = _f.Engine.Create("Store").AddComponent<StoreStandIn>();
        store.Configure(behaviour ?? Quick, Catalogue, random ?? new Random(4));
        store.PurchaseSucceeded += p => _listener.Calls.Add("button bought " + p);
        store.PurchaseFailed += (p, r) => _listener.Calls.Add($"button failed {p} {r}");
        return store;
    }

    /// <summary>
    /// Ids are passed on unchecked, so a test can ask for products the catalogue doesn't sell or
    /// doesn't know.
    /// </summary>
    private static ConfigurationBuilder Configuration(StoreStandIn store, params string[] ids)
    {
        var builder = ConfigurationBuilder.Instance(store.StandardModule);
        foreach (var id in ids)
        {
            builder.AddProduct(id, ProductType.Consumable);
        }

        return builder;
    }

    /// <summary>
    /// Returns a store that has finished starting. `Calls` is cleared to drop "initialised", so
    /// tests compare only what happens afterwards, while the listener keeps the controller and
    /// extensions it was given.
    /// </summary>
    private StoreStandIn Started(StoreBehaviour? behaviour = null, Random? random = null)
    {
        var store = Store(behaviour, random);
        store.Initialize(_listener, Configuration(store, "coins.small", "coins.big", "gems.off", "unlisted"));
        _f.Step(1.1f);
        _listener.Calls.Clear();
        return store;
    }

    [Fact]
    public void The_store_starts_after_its_delay_and_lists_the_configured_products_as_its_catalogue_sells_them()
    {
        var store = Store();
        store.Initialize(_listener, Configuration(store, "coins.small", "coins.big", "gems.off", "unlisted"));
        // 0.9 s is short of the one-second delay, so nothing may be reported yet; the next 0.2 s
        // crosses it.
        _f.Step(0.9f);
        Assert.Empty(_listener.Calls);

        _f.Step(0.2f);

        Assert.Equal(["initialised"], _listener.Calls);
        var products = _listener.Controller!.Products;
        // Configured products stay in the list, in configured order, even when they can't be
        // bought. Being on sale shows only in `AvailableToPurchase`.
        Assert.Equal(["coins.small", "coins.big", "gems.off", "unlisted"], products.All.Select(static p => p.Definition.Id));
        Assert.Equal(("Small Coins", "$0.99", true), Describe(products.WithId("coins.small")!));
        Assert.Equal("store.coins.big", products.WithId("coins.big")!.Definition.StoreSpecificId);
        Assert.False(products.WithId("gems.off")!.AvailableToPurchase);
        Assert.False(products.WithId("unlisted")!.AvailableToPurchase);
        // Ids are matched case-sensitively.
        Assert.Null(products.WithId("COINS.SMALL"));
        Assert.True(store.IsInitialised);
    }

    /// <summary>
    /// The first row forces a failure although its product is on sale. The second forces none, and
    /// the start fails because neither id can be bought: one is marked unavailable and the other
    /// isn't in the catalogue.
    /// </summary>
    [Theory]
    [InlineData(InitializationFailureReason.StoreUnavailable, new[] { "coins.small" }, "failed to start StoreUnavailable")]
    [InlineData(null, new[] { "gems.off", "unlisted" }, "failed to start NoProductsAvailable")]
    public void The_store_fails_to_start_by_its_behaviour_or_when_nothing_configured_is_on_sale(InitializationFailureReason? failure, string[] ids, string answer)
    {
        var store = Store(Quick with { InitialiseFailure = failure });
        store.Initialize(_listener, Configuration(store, ids));
        _f.Step(1.1f);

        Assert.Equal([answer], _listener.Calls);
        Assert.False(store.IsInitialised);
    }

    [Fact]
    public void Buying_asks_in_a_dialog_and_after_the_payment_hands_the_purchase_to_the_listener()
    {
        var store = Started();
        var product = _listener.Controller!.Products.WithId("coins.small")!;

        _listener.Controller.InitiatePurchase(product);
        _f.Engine.Frames(1);
        Assert.Equal("$0.99", _f.Game.Find("PurchasePrice")!.GetComponent<Railhaul.Platform.UI.Text>()!.Value);
        _f.Click("PurchaseBuy");
        // The click only begins the payment; until its half second has passed, nothing may be
        // reported.
        Assert.True(store.Dialog!.Paying);
        Assert.Empty(_listener.Calls);

        _f.Step(0.6f);

        Assert.Equal(["bought coins.small", "button bought coins.small"], _listener.Calls);
        Assert.False(_f.IsShown("PurchaseDialog"));
        Assert.NotNull(product.TransactionId);
        // The listener answers Complete by default, so the purchase is settled on delivery and
        // needs no confirmation.
        Assert.Empty(store.PendingPurchases);
    }

    [Fact]
    public void Cancelling_the_dialog_reports_a_failed_purchase_and_hands_nothing_over()
    {
        Started();
        _listener.Controller!.InitiatePurchase(_listener.Controller.Products.WithId("coins.big")!);
        _f.Engine.Frames(1);

        _f.Click("PurchaseCancel");
        // Waits well beyond the payment time, so a payment that went on after the cancel would
        // show up in `Calls`.
        _f.Step(1f);

        Assert.Equal(["failed coins.big UserCancelled", "button failed coins.big UserCancelled"], _listener.Calls);
        Assert.False(_f.IsShown("PurchaseDialog"));
    }

    /// <summary>
    /// Runs once with the keyboard's Escape and once with the gamepad's East button; both must act
    /// as a cancel and be kept from the screen behind.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_cancels_the_open_dialog_and_never_reaches_the_screen_behind(bool pad)
    {
        Started();
        var behind = ScreenBehind.Add(_f);
        _listener.Controller!.InitiatePurchase(_listener.Controller.Products.WithId("coins.big")!);
        _f.Engine.Frames(1);

        if (pad)
        {
            _f.Engine.Press(GamepadButton.East);
        }
        else
        {
            _f.Engine.Press(Key.Escape);
        }

        _f.Engine.Frames(2);

        Assert.Equal(["failed coins.big UserCancelled", "button failed coins.big UserCancelled"], _listener.Calls);
        Assert.False(_f.IsShown("PurchaseDialog"));
        Assert.Empty(behind.Heard);
    }

    /// <summary>
    /// Once Buy has been clicked, Back no longer cancels, yet the key press is still kept from the
    /// screen behind.
    /// </summary>
    [Fact]
    public void Back_while_the_payment_is_under_way_lets_it_finish()
    {
        Started();
        var behind = ScreenBehind.Add(_f);
        _listener.Controller!.InitiatePurchase(_listener.Controller.Products.WithId("coins.small")!);
        _f.Engine.Frames(1);
        _f.Click("PurchaseBuy");

        _f.Engine.Press(Key.Escape);
        _f.Step(0.6f);

        Assert.Equal(["bought coins.small", "button bought coins.small"], _listener.Calls);
        Assert.Empty(behind.Heard);
    }

    [Theory]
    [InlineData("gems.off", "failed gems.off ProductUnavailable")]
    [InlineData("unlisted", "failed unlisted ProductUnavailable")]
    public void A_product_off_sale_fails_at_once_without_a_dialog(string id, string answer)
    {
        Started();
        _listener.Controller!.InitiatePurchase(_listener.Controller.Products.WithId(id)!);
        _f.Engine.Frames(2);

        // Only the first call is compared, which is the listener's; no button is clicked, so the
        // refusal can't depend on a dialog.
        Assert.Equal(answer, _listener.Calls[0]);
        Assert.False(_f.IsShown("PurchaseDialog"));
    }

    [Fact]
    public void A_second_purchase_while_the_dialog_is_open_fails_and_the_first_goes_on()
    {
        Started();
        var products = _listener.Controller!.Products;
        _listener.Controller.InitiatePurchase(products.WithId("coins.small")!);
        // Requested while the first purchase still waits for an answer. The refusal of coins.big
        // therefore stands before coins.small in `Calls`, and the open dialog still belongs to
        // coins.small.
        _listener.Controller.InitiatePurchase(products.WithId("coins.big")!);
        _f.Engine.Frames(2);
        _f.Click("PurchaseBuy");
        _f.Step(0.6f);

        Assert.Equal(["failed coins.big PurchaseInProgress", "button failed coins.big PurchaseInProgress", "bought coins.small", "button bought coins.small"], _listener.Calls);
    }

    [Fact]
    public void A_declined_payment_is_reported_after_the_payment_time()
    {
        // A rate of 1 makes the decline certain, whatever the random source yields.
        Started(Quick with { PaymentFailureRate = 1f });
        _listener.Controller!.InitiatePurchase(_listener.Controller.Products.WithId("coins.small")!);
        _f.Engine.Frames(1);
        _f.Click("PurchaseBuy");
        _f.Step(0.7f);

        Assert.Equal(["failed coins.small PaymentDeclined", "button failed coins.small PaymentDeclined"], _listener.Calls);
    }

    /// <summary>
    /// `Calls` isn't cleared between the two starts, so the expected list spans both. The purchase
    /// is delivered and stays pending, the second start reports "initialised", and only then is the
    /// purchase delivered again, this time without a "button" event.
    /// </summary>
    [Fact]
    public void A_purchase_left_pending_is_handed_over_again_at_the_next_start_until_confirmed()
    {
        var store = Started();
        _listener.Answer = PurchaseProcessingResult.Pending;
        var product = _listener.Controller!.Products.WithId("coins.small")!;
        _listener.Controller.InitiatePurchase(product);
        _f.Engine.Frames(1);
        _f.Click("PurchaseBuy");
        _f.Step(0.6f);
        Assert.Equal([product], store.PendingPurchases);

        store.Initialize(_listener, Configuration(store, "coins.small"));
        _f.Step(1.1f);
        Assert.Equal(["bought coins.small", "button bought coins.small", "initialised", "bought coins.small"], _listener.Calls);

        // The second start handed the listener a controller again, and it accepts the product
        // object obtained from the first start.
        _listener.Controller!.ConfirmPendingPurchase(product);
        Assert.Empty(store.PendingPurchases);
    }

    /// <summary>
    /// The callback's answer comes before the restored purchases. "old.pack" is handed over
    /// although it is neither configured nor in the catalogue, and a failed restore brings only the
    /// answer. Restored purchases raise no "button" event.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "restore True", "bought coins.big", "bought old.pack" })]
    [InlineData(false, new[] { "restore False" })]
    public void A_restore_answers_through_the_apple_extension_and_hands_back_what_it_brings(bool works, string[] expected)
    {
        Started(Quick with { RestoreSucceeds = works, RestoredProducts = ["coins.big", "old.pack"] });
        var apple = _listener.Extensions!.GetExtension<IAppleExtensions>()!;

        apple.RestoreTransactions(ok => _listener.Calls.Add("restore " + ok));
        _f.Step(0.6f);

        Assert.Equal(expected, _listener.Calls);
    }

    private static (string, string, bool) Describe(Product p) => (p.Metadata.LocalizedTitle, p.Metadata.LocalizedPriceString, p.AvailableToPurchase);

    private sealed class Listener : IStoreListener
    {
        public List<string> Calls { get; } = new();

        public IStoreController? Controller { get; private set; }

        public IExtensionProvider? Extensions { get; private set; }

        /// <summary>
        /// Set to Pending by a test that wants the purchase to stay open until it is confirmed.
        /// </summary>
        public PurchaseProcessingResult Answer { get; set; } = PurchaseProcessingResult.Complete;

        public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
        {
            Calls.Add("initialised");
            Controller = controller;
            Extensions = extensions;
        }

        public void OnInitializeFailed(InitializationFailureReason reason) => Calls.Add("failed to start " + reason);

        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
        {
            // The expected strings rely on a product's text form being its id.
            Calls.Add("bought " + args.PurchasedProduct);
            return Answer;
        }

        public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason) => Calls.Add($"failed {product} {failureReason}");
    }
}
