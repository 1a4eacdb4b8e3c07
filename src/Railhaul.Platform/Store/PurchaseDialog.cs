/*
 * Asks the player to confirm one purchase and reports the answer through two callbacks. Build must
 * run first: it stores the product and the cancel callback, claims the back keys and lays out the
 * screen. Pressing buy swaps the buttons for a processing label and calls the buy callback; the
 * cancel button and the back key share the other callback. Nothing here closes the dialog or
 * follows the payment, so that falls to whoever supplies the callbacks.
 */
using System.Numerics;
using Railhaul.Platform.Ads;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Store;

/// <summary>The store's own question before a purchase: the product, its price, and buy or cancel.</summary>
public sealed class PurchaseDialog : Component
{
    private static readonly Color Ink = Color.FromHex("#1b2230");

    private GameObject? _buttons;
    /// <summary>
    /// Doubles as the payment state: Paying reads its active flag, so showing or hiding it also
    /// decides whether back can cancel.
    /// </summary>
    private GameObject? _processing;
    private Action? _cancel;

    /// <summary>The product being bought.</summary>
    public Product? Product { get; private set; }

    /// <summary>True once the player pressed buy and the payment is under way.</summary>
    public bool Paying => _processing is { ActiveSelf: true };

    internal void Build(Product product, Action buy, Action cancel)
    {
        Product = product;
        _cancel = cancel;
        Game.Input.TakeBackKeys(this);
        var root = OverlayKit.Screen(Transform, "PurchaseScreen", StoreStandIn.DialogSortOrder, new Color(0f, 0f, 0f, 0.62f)).Transform;
        var box = OverlayKit.Box(root, "PurchaseBox", Anchor.Center, Vector2.Zero, new Vector2(620, 400), Color.FromHex("#f3f5f9"), 20f).Transform;
        OverlayKit.Label(box, "StoreName", "TEST STORE", 20f, Anchor.Top, new Vector2(0, 22), new Vector2(560, 28), Color.FromHex("#6b7486"));
        OverlayKit.Label(box, "PurchaseTitle", product.Metadata.LocalizedTitle, 38f, Anchor.Top, new Vector2(0, 62), new Vector2(580, 52), Ink);
        OverlayKit.Label(box, "PurchaseDescription", product.Metadata.LocalizedDescription, 22f, Anchor.Top, new Vector2(0, 118), new Vector2(580, 32), Color.FromHex("#3d4657"));
        OverlayKit.Label(box, "PurchasePrice", product.Metadata.LocalizedPriceString, 46f, Anchor.Top, new Vector2(0, 162), new Vector2(580, 60), Color.FromHex("#1f8f4e"));
        OverlayKit.Label(box, "PurchaseNote", "Stand-in store: no money changes hands.", 18f, Anchor.Top, new Vector2(0, 226), new Vector2(580, 26), Color.FromHex("#6b7486"));

        _buttons = OverlayKit.Node(box, "PurchaseButtons", Anchor.Bottom, new Vector2(0, -28), new Vector2(560, 72));
        OverlayKit.Button(_buttons.Transform, "PurchaseCancel", "CANCEL", Anchor.Left, Vector2.Zero, new Vector2(260, 72), Color.FromHex("#c8ced9"), Ink, cancel);
        OverlayKit.Button(_buttons.Transform, "PurchaseBuy", "BUY", Anchor.Right, Vector2.Zero, new Vector2(260, 72), Color.FromHex("#1f8f4e"), Color.White, () =>
        {
            // The swap comes before the callback, so Paying is already true while buy runs and the
            // buttons are hidden against a second press.
            _buttons.SetActive(false);
            _processing?.SetActive(true);
            buy();
        });
        _processing = OverlayKit.Label(box, "PurchaseProcessing", "Processing payment…", 28f, Anchor.Bottom, new Vector2(0, -40), new Vector2(560, 48), Ink).GameObject;
        // Must start hidden; left active, it would make Paying true at once and back would be
        // ignored.
        _processing.SetActive(false);
    }

    // Back cancels while the question is open; once the payment is under way it has to finish.
    protected internal override void Update()
    {
        if (!Paying && Game.Input.BackPressedFor(this))
        {
            _cancel?.Invoke();
        }
    }

    /// <summary>
    /// Pairs with the claim made in Build, however the dialog comes to be destroyed.
    /// </summary>
    protected internal override void OnDestroy() => Game.Input.ReleaseBackKeys(this);
}
