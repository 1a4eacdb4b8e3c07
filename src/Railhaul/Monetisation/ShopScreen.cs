using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Store;
using Railhaul.Platform.UI;
using Railhaul.Ui;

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
    public Text? Status;

    /// <summary>Each pack's buy button and the text on it, by product identifier.</summary>
    public readonly Dictionary<string, (Button Buy, Text Price)> Packs = new();

    private StoreSession Session => Game.Registry.Get<StoreSession>() ?? NoStore;

    private static readonly StoreSession NoStore = new(null);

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

/// <summary>
/// Opens and closes a shop laid over a scene's own panels, as the not-enough panels send the player to it. Closing
/// it leaves the scene as it was; where the shop freezes time, the game's pace comes back as it was when it opened.
/// </summary>
public sealed class ShopAccess : Component
{
    private float _resumeScale = 1f;
    private bool _froze;

    public GameObject? Shop;

    /// <summary>The thank-you panel each purchase opens above the shop.</summary>
    public GameObject? Reward;

    /// <summary>Stops game time while the shop is open (gameplay).</summary>
    public bool FreezesTime;

    /// <summary>Back closes the thank-you panel, then the shop; off where the scene routes its back key itself.</summary>
    public bool HandlesBack;

    public bool IsOpen => Shop is { ActiveSelf: true } || Reward is { ActiveSelf: true };

    public void Open()
    {
        if (Shop is null || Shop.ActiveSelf)
        {
            return;
        }

        if (FreezesTime && !_froze)
        {
            _froze = true;
            _resumeScale = Game.Clock.TimeScale;
            Game.Clock.TimeScale = 0f;
        }

        Shop.SetActive(true);
    }

    public void Close()
    {
        Reward?.SetActive(false);
        Shop?.SetActive(false);
        Game.Ui.Focus(null);
        if (_froze)
        {
            _froze = false;
            Game.Clock.TimeScale = _resumeScale;
        }
    }

    /// <summary>What the back key does while the shop is open: the thank-you panel goes first, then the shop.</summary>
    public void Back()
    {
        if (Reward is { ActiveSelf: true })
        {
            Reward.SetActive(false);
        }
        else if (Shop is { ActiveSelf: true })
        {
            Close();
        }
    }

    protected override void Start()
    {
        if (HandlesBack)
        {
            Game.Ui.Cancel += Back;
        }
    }

    protected override void OnDestroy() => Game.Ui.Cancel -= Back;
}

/// <summary>Builds the shop, its reward panel and the purchase objects into a scene.</summary>
public static class ShopScreen
{
    /// <summary>
    /// Adds the hidden shop to a scene that opens it from its own panels; build it after them, so it lies on top.
    /// </summary>
    public static ShopAccess AddOpenable(UiKit ui, Transform canvas, bool freezesTime, bool handlesBack, string? coinsKey = null)
    {
        var access = ui.Game.CreateObject("ShopAccess").AddComponent<ShopAccess>();
        access.FreezesTime = freezesTime;
        access.HandlesBack = handlesBack;
        access.Shop = Build(ui, canvas, access.Close, out var reward, coinsKey);
        access.Reward = reward;
        return access;
    }

    private static readonly (string Id, string Button, string Amount, string Kind, Shape Icon)[] Tiles =
    [
        (Purchaser.PRODUCT_5000_COINS, "Buy5000Coins", "5,000", "COINS", Shape.Coin),
        (Purchaser.PRODUCT_10000_COINS, "Buy10000Coins", "10,000", "COINS", Shape.Coin),
        (Purchaser.PRODUCT_20000_COINS, "Buy20000Coins", "20,000", "COINS", Shape.Coin),
        (Purchaser.PRODUCT_1000_DIAMONDS, "Buy1000Diamonds", "1,000", "DIAMONDS", Shape.Diamond),
        (Purchaser.PRODUCT_2000_DIAMONDS, "Buy2000Diamonds", "2,000", "DIAMONDS", Shape.Diamond),
    ];

    /// <summary>
    /// Adds the hidden shop and reward panels under <paramref name="canvas"/> with a <see cref="Purchaser"/> and an
    /// <see cref="InAppManager"/>; <paramref name="close"/> closes the shop. Returns the shop panel and, through
    /// <paramref name="rewardPanel"/>, the panel each purchase opens. A <paramref name="coinsKey"/> makes coin packs
    /// pay that stored total instead of the wallet, for a flow that keeps its own coins.
    /// </summary>
    public static GameObject Build(UiKit ui, Transform canvas, Action close, out GameObject rewardPanel, string? coinsKey = null)
    {
        var game = ui.Game;
        var purchaser = game.CreateObject("Purchaser").AddComponent<Purchaser>();
        purchaser.CoinsKey = coinsKey;
        var relay = game.CreateObject("InAppManager").AddComponent<InAppManager>();
        relay.Service = game.Registry.Get<StoreSession>()?.Service;
        game.CreateObject("IAPCallbackController").AddComponent<IAPCallbackController>();

        var panel = ui.ModalPanel(canvas, "ShopPanel", new Vector2(1140, 552), "SHOP", out var box);
        var shop = panel.AddComponent<ShopPanel>();
        var buys = new Action[] { purchaser.Buy5000Coins, purchaser.Buy10000Coins, purchaser.Buy20000Coins, purchaser.Buy1000Diamonds, purchaser.Buy2000Diamonds };
        for (var i = 0; i < Tiles.Length; i++)
        {
            var t = Tiles[i];
            var diamonds = t.Icon == Shape.Diamond;
            var colour = diamonds ? Theme.Diamond : Theme.Gold;
            var tile = ui.Panel(box, "Pack" + t.Button[3..], Anchor.Top, new Vector2((i - 2) * 214f, 86), new Vector2(198, 310), Theme.Shade, 20f);
            tile.Outline = 2f;
            tile.OutlineColor = colour.WithAlpha(0.6f);
            tile.RaycastTarget = false;
            ui.Icon(tile.Transform, "Icon", t.Icon, Anchor.Top, new Vector2(0, 26), new Vector2(96, 96), colour);
            ui.Label(tile.Transform, "Amount", t.Amount, 40f, Anchor.Top, new Vector2(0, 138), new Vector2(190, 50), Theme.Text);
            ui.Label(tile.Transform, "Kind", t.Kind, 22f, Anchor.Top, new Vector2(0, 186), new Vector2(190, 30), Theme.MutedText);
            var buy = ui.Button(tile.Transform, t.Button, string.Empty, Anchor.Bottom, new Vector2(0, -18), new Vector2(168, 64), Theme.Success, buys[i]);
            var price = ui.Label(buy.Transform, "Price" + t.Button[3..], "…", 28f, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
            shop.Packs[t.Id] = (buy, price);
        }

        shop.Status = ui.Label(box, "ShopStatus", string.Empty, 22f, Anchor.Top, new Vector2(0, 410), new Vector2(1060, 34), Theme.MutedText);
        ui.Button(box, "ShopRestore", "RESTORE", Anchor.Bottom, new Vector2(-150, -24), new Vector2(240, 68), Theme.Secondary, purchaser.RestorePurchases, Shape.Restart, 26f);
        ui.Button(box, "ShopClose", "CLOSE", Anchor.Bottom, new Vector2(150, -24), new Vector2(240, 68), Theme.Neutral, close, Shape.Cross, 26f);

        rewardPanel = RewardPanel(ui, canvas, out var rewardText);
        purchaser.PanelReward = rewardPanel;
        purchaser.Reward = rewardText;
        relay.PanelReward = rewardPanel;
        relay.Reward = rewardText;
        return panel;
    }

    private static GameObject RewardPanel(UiKit ui, Transform canvas, out Text text)
    {
        var panel = ui.ModalPanel(canvas, "PurchaseRewardPanel", new Vector2(600, 340), "THANK YOU!", out var box);
        ui.Icon(box, "Icon", Shape.Gift, Anchor.Top, new Vector2(0, 92), new Vector2(80, 80), Theme.Gold);
        text = ui.Label(box, "PurchaseReward", string.Empty, 34f, Anchor.Top, new Vector2(0, 182), new Vector2(560, 48), Theme.Gold);
        ui.Button(box, "PurchaseRewardOk", "OK", Anchor.Bottom, new Vector2(0, -28), new Vector2(200, 68), Theme.Success, () => panel.SetActive(false), Shape.Check);
        return panel;
    }
}
