namespace Railhaul.Platform.Store;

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
