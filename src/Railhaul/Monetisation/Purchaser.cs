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

    /// <summary>The last purchaser whose object was created.</summary>
    public static Purchaser? Instance;

    public static IStoreController? m_StoreController;

    public static IExtensionProvider? m_StoreExtensionProvider;

    /// <summary>The purchase service of this run.</summary>
    public static IPurchasingService? Service;

    /// <summary>Why the store last failed to start; null while it has not failed.</summary>
    public static InitializationFailureReason? InitializeFailure;

    public GameObject? PanelReward;
    public Text? Reward;

    /// <summary>The stored coin total that coin packs pay into instead of the wallet, in a scene whose flow keeps its own coins.</summary>
    public string? CoinsKey;

    /// <summary>Starts a run on <paramref name="service"/>: no store started yet and no purchaser registered.</summary>
    public static void StartRun(IPurchasingService? service)
    {
        Service = service;
        Instance = null;
        m_StoreController = null;
        m_StoreExtensionProvider = null;
        InitializeFailure = null;
    }

    public static bool IsInitialized() => m_StoreController is not null && m_StoreExtensionProvider is not null;

    public void InitializePurchasing()
    {
        if (IsInitialized() || Service is null)
        {
            return;
        }

        var builder = ConfigurationBuilder.Instance(Service.StandardModule);
        foreach (var pack in Packs)
        {
            builder.AddProduct(pack.Id, ProductType.Consumable);
        }

        Service.Initialize(this, builder);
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

        var product = m_StoreController!.Products.WithId(productId);
        if (product is { AvailableToPurchase: true })
        {
            Game.Log.Log($"Purchasing product asychronously: '{product.Definition.Id}'");
            m_StoreController.InitiatePurchase(product);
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
            var apple = m_StoreExtensionProvider!.GetExtension<IAppleExtensions>();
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
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
        InitializeFailure = null;
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        Game.Log.Log("OnInitializeFailed InitializationFailureReason:" + reason);
        InitializeFailure = reason;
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
        var shown = Exists ? this : Instance is { Exists: true } current ? current : null;
        Pay(pack, shown?.CoinsKey);
        if (shown?.Reward is { } reward)
        {
            reward.Value = pack.RewardText;
        }

        shown?.PanelReward?.SetActive(true);
        if (InstantiateEffects.Instance is { Exists: true } effects)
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

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (m_StoreController is null)
        {
            InitializePurchasing();
        }
    }

    // The current scene's wallet takes the pack; with none in this scene, the stored wallet still gets it.
    private void Pay(Pack pack, string? coinsKey)
    {
        if (!pack.Diamonds && coinsKey is not null)
        {
            Game.Store.SetInt(coinsKey, unchecked(Game.Store.GetInt(coinsKey) + pack.Amount));
            return;
        }

        if (EconomyManager.Instance is { Exists: true } economy)
        {
            if (pack.Diamonds)
            {
                economy.AddDiamonds(pack.Amount);
            }
            else
            {
                economy.AddCoins(pack.Amount);
            }

            return;
        }

        var key = pack.Diamonds ? Constants.SAVEKEY_DIAMONDS : Constants.SAVEKEY_COINS;
        Game.Store.SetInt(key, unchecked(Game.Store.GetInt(key) + pack.Amount));
    }

    /// <summary>One pack of the product table.</summary>
    public sealed record Pack(string Id, int Amount, bool Diamonds, string Line, string RewardText);
}
