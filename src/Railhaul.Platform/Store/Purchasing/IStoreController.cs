namespace Railhaul.Platform.Store;

/// <summary>A started store: its products, and the purchases made through it.</summary>
public interface IStoreController
{
    ProductCollection Products { get; }

    /// <summary>Starts buying a product; the listener hears the outcome later.</summary>
    void InitiatePurchase(Product product);

    /// <summary>Ends a purchase the app answered as pending.</summary>
    void ConfirmPendingPurchase(Product product);
}
