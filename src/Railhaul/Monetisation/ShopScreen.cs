using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.Ui;

namespace Railhaul.Monetisation;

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
