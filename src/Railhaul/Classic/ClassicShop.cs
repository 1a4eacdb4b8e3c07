using Railhaul.Monetisation;
using Railhaul.Platform.Engine;

namespace Railhaul.Classic;

/// <summary>
/// The shop as the classic not-enough-coins panel opens it. Coin packs bought in the classic scene pay the classic
/// coin total instead of the main flow's wallet; the driving screen reads that total every frame, so the new sum is
/// on screen as soon as it is paid. Diamonds, which this flow has none of, still go to the main wallet.
/// </summary>
public sealed class ClassicShop : Component
{
    public ShopAccess? Shop;

    // The scene's purchaser has woken by now; every Start runs after the wake pass that set it.
    protected override void Start()
    {
        if (Purchaser.Instance is { Exists: true } purchaser)
        {
            purchaser.CoinsKey = GameManager.TotalCoinsKey;
        }
    }

    /// <summary>Opens the shop over the panel; it stops the clock and gives back the pace the run had.</summary>
    public void OpenShop() => Shop?.Open();
}
