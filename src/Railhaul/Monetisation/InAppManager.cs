using Railhaul.Platform.Engine;
using Railhaul.Platform.Store;
using Railhaul.Platform.UI;

namespace Railhaul.Monetisation;

/// <summary>
/// A target for the store's ready-made purchase buttons: it starts the 5000-coin pack and logs how button
/// purchases end. It pays nothing itself; the <see cref="Purchaser"/> does.
/// </summary>
public sealed class InAppManager : Component
{
    public GameObject? PanelReward { get; set; }
    public Text? Reward { get; set; }

    /// <summary>The service whose purchase reports this relay logs, as its buttons deliver them; set in the scene.</summary>
    public IPurchasingService? Service { get; set; }

    // The product this relay asked for; its reward panel waits for the store to report it bought.
    private string? _awaited;

    /// <summary>Starts a purchase for the 5000-coin pack only; the reward panel shows once the store reports it bought.</summary>
    public void Purchase(string productID)
    {
        if (productID != Purchaser.PRODUCT_5000_COINS || Game.Registry.Get<Purchaser>() is not { } purchaser)
        {
            return;
        }

        Game.Log.Log("Here");
        _awaited = productID;
        purchaser.Buy5000Coins();
    }

    public void OnPurchaseComplete(Product product)
    {
        Game.Log.Log("Purchasing: Product " + product.Metadata.LocalizedTitle + " purchased successfully");
        if (_awaited is not null && string.Equals(product.Definition.Id, _awaited, StringComparison.Ordinal))
        {
            _awaited = null;
            PanelReward?.SetActive(true);
        }
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) =>
        Game.Log.Log("Purchasing: Failed to purchase " + product.Metadata.LocalizedTitle + " because " + reason);

    protected override void Start()
    {
        if (Service is not null)
        {
            Service.PurchaseSucceeded += OnPurchaseComplete;
            Service.PurchaseFailed += OnPurchaseFailed;
        }
    }

    protected override void OnDestroy()
    {
        if (Service is not null)
        {
            Service.PurchaseSucceeded -= OnPurchaseComplete;
            Service.PurchaseFailed -= OnPurchaseFailed;
        }
    }
}
