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
    public GameObject? PanelReward;
    public Text? Reward;

    /// <summary>The service whose purchase reports this relay logs, as its buttons deliver them; set in the scene.</summary>
    public IPurchasingService? Service;

    /// <summary>Starts a purchase for the 5000-coin pack only, and shows the reward panel at once whatever the product.</summary>
    public void Purchase(string productID)
    {
        if (productID == Purchaser.PRODUCT_5000_COINS)
        {
            Game.Log.Log("Here");
            Purchaser.Instance?.Buy5000Coins();
        }

        PanelReward?.SetActive(true);
    }

    public void OnPurchaseComplete(Product product) =>
        Game.Log.Log("Purchasing: Product " + product.Metadata.LocalizedTitle + " purchased successfully");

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
