using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.Store;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Monetisation;

/// <summary>
/// Sells the five coin and diamond packs: starts the store once per run, starts purchases, and pays each pack
/// into the wallet with the reward panel and a coin or diamond effect when the store reports it bought.
/// </summary>
public sealed class Purchaser : Component, IStoreListener
{
    public const string PRODUCT_5000_COINS = "brisvane.coins.5000";
    public const string PRODUCT_10000_COINS = "brisvane.coins.10000";
    public const string PRODUCT_20000_COINS = "brisvane.coins.20000";
    public const string PRODUCT_1000_DIAMONDS = "brisvane.diamonds.1000";
    public const string PRODUCT_2000_DIAMONDS = "brisvane.diamonds.2000";

    /// <summary>The packs in table order: what each pays, its log line and its reward text.</summary>
    public static readonly IReadOnlyList<Pack> Packs =
    [
        new(PRODUCT_5000_COINS, 5000, false, "You purchased 5000 Coins", "YOU GOT 5000 COINS"),
        new(PRODUCT_10000_COINS, 10000, false, "You purchased 10000 Coins", "YOU GOT 10000 COINS"),
        new(PRODUCT_20000_COINS, 20000, false, "You purchased 20000 Coins", "YOU GOT 20000 COINS"),
        new(PRODUCT_1000_DIAMONDS, 1000, true, "You purchased 1000 Diamonds", "YOU GOT 1000 DIAMONDS"),
        new(PRODUCT_2000_DIAMONDS, 2000, true, "You purchased 2000 Diamonds", "YOU GOT 2000 DIAMONDS"),
    ];

    public GameObject? PanelReward { get; set; }
    public Text? Reward { get; set; }

    /// <summary>The stored coin total that coin packs pay into instead of the wallet, in a scene whose flow keeps its own coins.</summary>
    public string? CoinsKey { get; set; }

    /// <summary>The run's store, made with the game.</summary>
    public StoreSession Session => Game.Registry.Require<StoreSession>();

    public bool IsInitialized() => Session.IsInitialized;


    public void InitializePurchasing()
    {
        if (IsInitialized() || Session.Service is not { } service)
        {
            return;
        }

        var builder = ConfigurationBuilder.Instance(service.StandardModule);
        foreach (var pack in Packs)
        {
            builder.AddProduct(pack.Id, ProductType.Consumable);
        }

        service.Initialize(this, builder);
    }

    public void Buy5000Coins() => BuyProductID(PRODUCT_5000_COINS);

    public void Buy10000Coins() => BuyProductID(PRODUCT_10000_COINS);

    public void Buy20000Coins() => BuyProductID(PRODUCT_20000_COINS);

    public void Buy1000Diamonds() => BuyProductID(PRODUCT_1000_DIAMONDS);

    public void Buy2000Diamonds() => BuyProductID(PRODUCT_2000_DIAMONDS);

    public void BuyProductID(string productId)
    {
        if (!IsInitialized())
        {
            Game.Log.Log("BuyProductID FAIL. Not initialized.");
            return;
        }

        var controller = Session.Controller!;
        var product = controller.Products.WithId(productId);
        if (product is { AvailableToPurchase: true })
        {
            Game.Log.Log($"Purchasing product asychronously: '{product.Definition.Id}'");
            controller.InitiatePurchase(product);
        }
        else
        {
            Game.Log.Log("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
        }
    }

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Game.Log.Log("RestorePurchases FAIL. Not initialized.");
            return;
        }

        var platform = Game.Services.Platform;
        if (platform == PlatformKind.IPhone || (platform == PlatformKind.Desktop && OperatingSystem.IsMacOS()))
        {
            Game.Log.Log("RestorePurchases started ...");
            var apple = Session.Extensions!.GetExtension<IAppleExtensions>();
            var log = Game.Log;
            apple?.RestoreTransactions(result =>
                log.Log("RestorePurchases continuing: " + (result ? "True" : "False") + ". If no further messages, no purchases available to restore."));
            return;
        }

        Game.Log.Log("RestorePurchases FAIL. Not supported on this platform. Current = " + platform);
    }

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        Game.Log.Log("OnInitialized: PASS");
        Session.Started(controller, extensions);
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        Game.Log.Log("OnInitializeFailed InitializationFailureReason:" + reason);
        Session.Failed(reason);
    }

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
    {
        var id = args.PurchasedProduct.Definition.Id;
        var pack = Packs.FirstOrDefault(p => string.Equals(p.Id, id, StringComparison.Ordinal));
        if (pack is null)
        {
            Game.Log.Log($"ProcessPurchase: FAIL. Unrecognized product: '{id}'");
            return PurchaseProcessingResult.Complete;
        }

        Game.Log.Log(pack.Line);

        // The purchase may end after its scene was left: the scene now shown takes it, with its panels.
        var shown = Exists ? this : Game.Registry.Get<Purchaser>();
        Pay(pack, shown?.CoinsKey);
        if (shown?.Reward is { } reward)
        {
            reward.Value = pack.RewardText;
        }

        shown?.PanelReward?.SetActive(true);
        if (Game.Registry.Get<InstantiateEffects>() is { Exists: true } effects)
        {
            if (pack.Diamonds)
            {
                effects.GenerateDiamondssEffect();
            }
            else
            {
                effects.GenerateCoinsEffect();
            }
        }

        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason) =>
        Game.Log.Log($"OnPurchaseFailed: FAIL. Product: '{product.Definition.StoreSpecificId}', PurchaseFailureReason: {failureReason}");

    protected override void Awake() => Game.Registry.Add(this);

    protected override void Start()
    {
        if (Session.Controller is null)
        {
            InitializePurchasing();
        }
    }

    // Coin packs bought in the older flow pay its own coin total, which the wallet does not hold.
    private void Pay(Pack pack, string? coinsKey)
    {
        if (!pack.Diamonds && coinsKey is not null)
        {
            var store = Game.Store;
            store.SetInt(coinsKey, Wallet.Sum(Math.Max(store.GetInt(coinsKey), 0), pack.Amount));
            return;
        }

        Game.Registry.Require<Wallet>().Add(pack.Diamonds ? Currency.Diamonds : Currency.Coins, pack.Amount);
    }

    /// <summary>One pack of the product table.</summary>
    public sealed record Pack(string Id, int Amount, bool Diamonds, string Line, string RewardText);
}
