using Railhaul.Platform.Engine;
using Railhaul.Platform.Store;
using Railhaul.Platform.UI;

namespace Railhaul.Monetisation;

/// <summary>
/// The shop window: the five packs with the store's prices, a restore button and the store's state. Its buy
/// buttons call the <see cref="Purchaser"/>; they wait until the store has started and answer for a pack off sale.
/// </summary>
public sealed class ShopPanel : Component
{
    private object? _shownController;
    private InitializationFailureReason? _shownFailure;
    private bool _shownOnce;

    /// <summary>The line under the packs that says whether the store is reachable.</summary>
    public Text? Status { get; set; }

    /// <summary>Each pack's buy button and the text on it, by product identifier.</summary>
    public readonly Dictionary<string, (Button Buy, Text Price)> Packs = new();

    private StoreSession Session => Game.Registry.Require<StoreSession>();


    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (!_shownOnce || _shownController != Session.Controller || _shownFailure != Session.InitializeFailure)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        _shownOnce = true;
        _shownController = Session.Controller;
        _shownFailure = Session.InitializeFailure;
        var products = Session.IsInitialized ? Session.Controller!.Products : null;
        foreach (var (id, (buy, price)) in Packs)
        {
            var product = products?.WithId(id);
            buy.Interactable = product is { AvailableToPurchase: true };
            price.Value = products is null ? "…" : product is { AvailableToPurchase: true } ? product.Metadata.LocalizedPriceString : "OFF SALE";
        }

        if (Status is not null)
        {
            Status.Value = products is not null ? "Packs are added to your wallet as soon as the store confirms the purchase."
                : Session.InitializeFailure is not null ? "The store is not available right now. Try again later."
                : "Connecting to the store…";
        }
    }
}
