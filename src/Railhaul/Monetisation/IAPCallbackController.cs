using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Store;

namespace Railhaul.Monetisation;

/// <summary>A second target for ready-made purchase buttons; it only writes debug lines and pays nothing.</summary>
public sealed class IAPCallbackController : Component
{
    public void PurchaseSuccessfull(Product product) =>
        Game.Log.Log("Debug | Purchasing: your_product purchased with product id " + product);

    public void PurchaseBundle(int amount) =>
        Game.Log.Log("Debug | Purchasing: coins bundle of " + amount.ToString(CultureInfo.InvariantCulture) + " coins purchased");

    public void PurchaseFailed(Product product, PurchaseFailureReason reason) =>
        Game.Log.Log("Debug | Purchasing: " + product.Metadata.LocalizedTitle + " purchase failed because " + reason);
}
