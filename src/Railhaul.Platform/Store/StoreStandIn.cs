using Railhaul.Platform.Ads;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Store;

/// <summary>
/// A working in-app store for machines that have none. It starts after a delay (or fails to, by its behaviour),
/// lists the configured products that its catalogue sells, asks the player in a full-screen dialog whether to buy,
/// takes a moment to pay, and answers the listener from the frame loop. Nothing is charged.
/// </summary>
public sealed class StoreStandIn : Component, IPurchasingService
{
    /// <summary>Above the ads, so a purchase dialog is never hidden.</summary>
    public const int DialogSortOrder = 1100;

    private static readonly IPurchasingModule Module = new StandardModuleKind();

    private readonly List<Product> _pending = new();
    private StoreBehaviour _behaviour = new();
    private IReadOnlyList<StoreListing> _catalogue = [];
    private Random _random = new();
    private IStoreListener? _listener;
    private Controller? _controller;
    private PurchaseDialog? _dialog;
    private int _transactions;

    public event Action<Product>? PurchaseSucceeded;

    public event Action<Product, PurchaseFailureReason>? PurchaseFailed;

    public IPurchasingModule StandardModule => Module;

    /// <summary>True once the store has started; its controller is then <see cref="Controller"/>.</summary>
    public bool IsInitialised => _controller is not null;

    /// <summary>The purchase dialog on screen, or null.</summary>
    public PurchaseDialog? Dialog => _dialog is { Exists: true } ? _dialog : null;

    /// <summary>Purchases the app answered as pending and has not confirmed yet.</summary>
    public IReadOnlyList<Product> PendingPurchases => _pending;

    /// <summary>Sets how the store behaves and what it sells; the random source draws declined payments.</summary>
    public void Configure(StoreBehaviour behaviour, IReadOnlyList<StoreListing> catalogue, Random random)
    {
        _behaviour = behaviour;
        _catalogue = catalogue;
        _random = random;
    }

    public void Initialize(IStoreListener listener, ConfigurationBuilder configuration)
    {
        _listener = listener;
        var definitions = configuration.Products.ToArray();
        StandInTime.After(this, _behaviour.InitialiseSeconds, () => Answer(listener, definitions));
    }

    private void Answer(IStoreListener listener, ProductDefinition[] definitions)
    {
        if (_behaviour.InitialiseFailure is { } failure)
        {
            listener.OnInitializeFailed(failure);
            return;
        }

        var products = definitions.Select(List).ToArray();
        if (!products.Any(static p => p.AvailableToPurchase))
        {
            listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
            return;
        }

        _controller = new Controller(this, new ProductCollection(products));
        listener.OnInitialized(_controller, _controller);

        // A purchase the app never confirmed is handed over again, as a store does at every start.
        foreach (var product in _pending.ToArray())
        {
            Deliver(product);
        }
    }

    // The store's own catalogue decides the title, the price and whether the product is on sale at all.
    private Product List(ProductDefinition definition)
    {
        var listing = _catalogue.FirstOrDefault(l => string.Equals(l.Id, definition.Id, StringComparison.Ordinal));
        if (listing is null)
        {
            return new Product(definition, new ProductMetadata(string.Empty, string.Empty, string.Empty), availableToPurchase: false);
        }

        var storeId = string.IsNullOrEmpty(listing.StoreId) ? definition.StoreSpecificId : listing.StoreId;
        return new Product(definition with { StoreSpecificId = storeId }, new ProductMetadata(listing.Title, listing.Description, listing.Price), listing.Available);
    }

    private void Purchase(Product product)
    {
        if (_controller?.Products.WithId(product.Definition.Id) is not { AvailableToPurchase: true })
        {
            Fail(product, PurchaseFailureReason.ProductUnavailable);
            return;
        }

        if (Dialog is not null)
        {
            Fail(product, PurchaseFailureReason.PurchaseInProgress);
            return;
        }

        _dialog = Game.CreateObject("PurchaseDialog", Transform).AddComponent<PurchaseDialog>();
        _dialog.Build(product, () => Pay(product), () => Cancel(product));
    }

    private void Pay(Product product) => StandInTime.After(this, _behaviour.PurchaseSeconds, () =>
    {
        CloseDialog();
        if (_random.NextDouble() < _behaviour.PaymentFailureRate)
        {
            Fail(product, PurchaseFailureReason.PaymentDeclined);
            return;
        }

        product.TransactionId = "stand-in-" + (++_transactions).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Deliver(product);
        PurchaseSucceeded?.Invoke(product);
    });

    private void Cancel(Product product)
    {
        CloseDialog();
        Fail(product, PurchaseFailureReason.UserCancelled);
    }

    private void Deliver(Product product)
    {
        _pending.Remove(product);
        if (_listener?.ProcessPurchase(new PurchaseEventArgs(product)) == PurchaseProcessingResult.Pending)
        {
            _pending.Add(product);
        }
    }

    private void Fail(Product product, PurchaseFailureReason reason) => StandInTime.After(this, 0f, () =>
    {
        _listener?.OnPurchaseFailed(product, reason);
        PurchaseFailed?.Invoke(product, reason);
    });

    private void CloseDialog()
    {
        if (_dialog is not null)
        {
            Game.Input.ReleaseBackKeys(_dialog);
            Destroy(_dialog.GameObject);
            _dialog = null;
        }
    }

    private void Restore(Action<bool> callback) => StandInTime.After(this, _behaviour.RestoreSeconds, () =>
    {
        callback(_behaviour.RestoreSucceeds);
        if (!_behaviour.RestoreSucceeds)
        {
            return;
        }

        foreach (var id in _behaviour.RestoredProducts)
        {
            var product = _controller?.Products.WithId(id) ?? new Product(new ProductDefinition(id, id, ProductType.NonConsumable), new ProductMetadata(string.Empty, string.Empty, string.Empty), false);
            Deliver(product);
        }
    });

    private sealed class StandardModuleKind : IPurchasingModule
    {
        public string Name => "standard";
    }

    private sealed class Controller(StoreStandIn store, ProductCollection products) : IStoreController, IExtensionProvider, IAppleExtensions
    {
        public ProductCollection Products { get; } = products;

        public void InitiatePurchase(Product product) => store.Purchase(product);

        public void ConfirmPendingPurchase(Product product) => store._pending.Remove(product);

        public T? GetExtension<T>()
            where T : class, IStoreExtension => this as T;

        public void RestoreTransactions(Action<bool> callback) => store.Restore(callback);
    }
}
