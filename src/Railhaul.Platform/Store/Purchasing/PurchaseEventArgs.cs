namespace Railhaul.Platform.Store;

/// <summary>One purchase the store reports to the app.</summary>
public sealed class PurchaseEventArgs(Product purchasedProduct)
{
    public Product PurchasedProduct { get; } = purchasedProduct;
}
