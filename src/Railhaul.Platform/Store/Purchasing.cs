namespace Railhaul.Platform.Store;

/// <summary>How a product is sold: used up when bought, bought once, or renewed.</summary>
public enum ProductType
{
    Consumable,
    NonConsumable,
    Subscription,
}

/// <summary>Why the store could not start.</summary>
public enum InitializationFailureReason
{
    StoreUnavailable,
    NoProductsAvailable,
    AppNotRecognised,
}

/// <summary>Why a purchase did not go through.</summary>
public enum PurchaseFailureReason
{
    StoreUnavailable,
    ProductUnavailable,
    PurchaseInProgress,
    UserCancelled,
    PaymentDeclined,
    Unknown,
}

/// <summary>What the app tells the store after a purchase: done, or keep it until the app confirms it.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

/// <summary>A product as the app knows it: its identifier, its identifier on this store, and its kind.</summary>
public sealed record ProductDefinition(string Id, string StoreSpecificId, ProductType Type);

/// <summary>What the store says about a product in the player's language: title, description and price text.</summary>
public sealed record ProductMetadata(string LocalizedTitle, string LocalizedDescription, string LocalizedPriceString);

/// <summary>A product the store lists, and whether it can be bought now.</summary>
public sealed class Product(ProductDefinition definition, ProductMetadata metadata, bool availableToPurchase)
{
    public ProductDefinition Definition { get; } = definition;

    public ProductMetadata Metadata { get; } = metadata;

    public bool AvailableToPurchase { get; } = availableToPurchase;

    /// <summary>The store's identifier of the last purchase of this product; null before one.</summary>
    public string? TransactionId { get; internal set; }

    public override string ToString() => Definition.Id;
}

/// <summary>The products of an initialised store, in the order the app configured them.</summary>
public sealed class ProductCollection(IReadOnlyList<Product> all)
{
    public IReadOnlyList<Product> All { get; } = all;

    /// <summary>The product with this identifier, or null.</summary>
    public Product? WithId(string id)
    {
        foreach (var product in All)
        {
            if (string.Equals(product.Definition.Id, id, StringComparison.Ordinal))
            {
                return product;
            }
        }

        return null;
    }
}

/// <summary>One purchase the store reports to the app.</summary>
public sealed class PurchaseEventArgs(Product purchasedProduct)
{
    public Product PurchasedProduct { get; } = purchasedProduct;
}

/// <summary>A way of reaching a store; the standard one picks the store of the platform.</summary>
public interface IPurchasingModule
{
    string Name { get; }
}

/// <summary>The products an app sells, gathered before the store is started.</summary>
public sealed class ConfigurationBuilder
{
    private readonly List<ProductDefinition> _products = new();

    private ConfigurationBuilder(IPurchasingModule module) => Module = module;

    public IPurchasingModule Module { get; }

    public IReadOnlyList<ProductDefinition> Products => _products;

    /// <summary>A configuration on a purchasing module.</summary>
    public static ConfigurationBuilder Instance(IPurchasingModule module) => new(module);

    /// <summary>Adds a product whose identifier is the same on every store.</summary>
    public ConfigurationBuilder AddProduct(string id, ProductType type)
    {
        _products.Add(new ProductDefinition(id, id, type));
        return this;
    }
}

/// <summary>The app's side of the store: it hears whether the store started and how each purchase ended.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    /// <summary>A purchase went through; the answer tells the store whether the app is done with it.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args);

    void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason);
}

/// <summary>A started store: its products, and the purchases made through it.</summary>
public interface IStoreController
{
    ProductCollection Products { get; }

    /// <summary>Starts buying a product; the listener hears the outcome later.</summary>
    void InitiatePurchase(Product product);

    /// <summary>Ends a purchase the app answered as pending.</summary>
    void ConfirmPendingPurchase(Product product);
}

/// <summary>A store-specific set of operations.</summary>
public interface IStoreExtension
{
}

/// <summary>The extras of a started store, such as the Apple store's restore.</summary>
public interface IExtensionProvider
{
    /// <summary>The extension of that kind, or null when this store has none.</summary>
    T? GetExtension<T>()
        where T : class, IStoreExtension;
}

/// <summary>The Apple store's extras.</summary>
public interface IAppleExtensions : IStoreExtension
{
    /// <summary>Asks for the player's earlier purchases again; they arrive as purchases, the callback says whether the request worked.</summary>
    void RestoreTransactions(Action<bool> callback);
}

/// <summary>The in-app purchase service: start it with a listener and the products; it answers on the frame loop.</summary>
public interface IPurchasingService
{
    /// <summary>The module that reaches the platform's own store.</summary>
    IPurchasingModule StandardModule { get; }

    /// <summary>Starts the store; the listener hears of success or failure later and then hears every purchase.</summary>
    void Initialize(IStoreListener listener, ConfigurationBuilder configuration);

    /// <summary>Every purchase that went through, as the service's ready-made purchase buttons report them.</summary>
    event Action<Product>? PurchaseSucceeded;

    /// <summary>Every purchase that did not go through, with the reason.</summary>
    event Action<Product, PurchaseFailureReason>? PurchaseFailed;
}
