/*
 * Builds the popups of a level run on one canvas and stores them, with the labels and stars that
 * change, in the level controller and the offers manager, which decide when to show them. Build is
 * the one entry point, and its order is also the stacking order, since a later panel lies over an
 * earlier one. Most button presses go straight to methods of those two objects; the small notices
 * also close themselves. The last step registers the notices and the rating panel with a component
 * that stands the run still.
 */
using System.Numerics;
using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>The panels of a level run, built hidden and wired to the level controller and the rewarded offers.</summary>
public sealed class GamePanels(UiKit ui, Transform canvas, LevelFlow helper, RewardedVideoManager offers, SoundManager? sound)
{
    /// <summary>
    /// Size of paired buttons: with centres at -140 and 140 they are 280 apart, so a width of 250
    /// leaves a gap of 30.
    /// </summary>
    private static readonly Vector2 Wide = new(250, 76);

    /// <summary>
    /// The same object as the offers manager's TimePopUp, as OutOfFuel is its FuelPopUp; both are
    /// null until Build has run.
    /// </summary>
    public GameObject? TimeUp { get; private set; }

    public GameObject? OutOfFuel { get; private set; }

    /// <summary>
    /// Meant to be called once for a controller: the success panel appends to its star lists, so a
    /// second call would double their entries and break the match between index and star.
    /// </summary>
    public void Build()
    {
        helper.PausePopup = Pause();

        // The fail panel comes before the more-time offer, so the offer lies over it at the last time-out.
        helper.FailPopUp = Fail();
        TimeUp = TimeUpPanel();
        OutOfFuel = FuelPanel();
        helper.SuccessPopUp = Success();
        helper.RateUsPopup = Rate();
        // The amounts in these two notices are plain text and nothing here pays them out, so keep
        // them in step with the real rewards by hand.
        helper.CoinBoxReward = Notice("CoinBoxReward", "GOLD BOX", "+50 coins!", Shape.Coin, Theme.Gold);
        helper.DiamondBoxReward = Notice("DiamondBoxReward", "DIAMOND BOX", "+5 diamonds!", Shape.Diamond, Theme.Diamond);
        offers.TimePopUp = TimeUp;
        offers.FuelPopUp = OutOfFuel;
        offers.FuelRewardPopUp = Notice("FuelRewardPopUp", "REFUELLED", "Your tank is full again.", Shape.Fuel, Theme.FuelColor);
        offers.FuelTankFullPopUp = Notice("FuelTankFullPopUp", "TANK FULL", "Your tank is already full.", Shape.Fuel, Theme.FuelColor);
        offers.NotAvailableAdPopUp = Notice("NotAvailableAdPopUp", "NO VIDEO", "No video is ready right now. Try again soon.", Shape.Warning, Theme.Gold);
        // The shop is built after the notice that sends the player to it, so it lies on top; the run stays paused under it.
        ShopAccess? shop = null;
        offers.CoinsRewardPopUp = Notice("CoinsRewardPopUp", "THANK YOU!", $"+{RewardedVideoManager.VideoCoins} coins are in your wallet.", Shape.Coin, Theme.Gold);
        // The shop button captures the variable and not its present value, which is still null. It
        // is read at the press, by which time the next line has filled it; the ?. makes an earlier
        // press do nothing.
        offers.NotEnoughCashPopUp = Notice("NotEnoughCashPopUp", "NOT ENOUGH COINS", "You need 100 coins for this.", Shape.Coin, Theme.Gold, ("NotEnoughCashShop", () => shop?.Open()), ("NotEnoughCashVideo", offers.CoinsRewardedVideo));
        shop = ShopScreen.AddOpenable(ui, canvas, freezesTime: true, handlesBack: true);

        // Every confirmation and reward stands the run still while it is read; the clock's own panels do so themselves.
        var freeze = ui.Game.CreateObject("PanelFreeze").AddComponent<PanelFreeze>();
        // The array copies the references as they are now, so it has to come after all the
        // assignments above. A new notice that should stop the run must be added here as well.
        foreach (var panel in new[] { offers.FuelRewardPopUp, offers.FuelTankFullPopUp, offers.NotAvailableAdPopUp, offers.CoinsRewardPopUp, offers.NotEnoughCashPopUp, helper.CoinBoxReward, helper.DiamondBoxReward, helper.RateUsPopup })
        {
            if (panel is not null)
            {
                freeze.Panels.Add(panel);
            }
        }
    }

    private GameObject Pause()
    {
        // The volume sliders live on the settings screen, opened from here; it comes back to this panel when closed.
        var panel = ui.ModalPanel(canvas, "PausePanel", new Vector2(640, 540), "PAUSED", out var box);
        // Built after the pause panel so that it lies over it, and before the buttons because the
        // settings button captures it. Sound may be null and is passed on as it is.
        var settings = SettingsPanel.Build(ui, canvas, sound, closeOnCancel: true);
        // Four rows start at 104, 200, 296 and 392, and the last ends at 472 in a panel 540 high.
        // A fifth would end at 568, so the panel would have to grow with it.
        Column(
            box,
            104f,
            ("Resume", "RESUME", Shape.Play, Theme.Success, helper.Resume),
            ("PauseSettings", "SETTINGS", Shape.Gear, Theme.Primary, () => settings.Open(panel)),
            ("PauseRestart", "RESTART", Shape.Restart, Theme.Secondary, helper.Restart),
            ("PauseHome", "HOME", Shape.Home, Theme.Neutral, helper.Home));
        return panel;
    }

    private GameObject TimeUpPanel() =>
        OfferPanel("TimeUp", "TIME UP!", "Keep going with 30 more seconds?", "Time", offers.TimeRewardedVideo, offers.PurchaseTimeWithCoins);

    private GameObject FuelPanel() =>
        OfferPanel("OutOfFuel", "OUT OF FUEL", "Fill the tank and drive on?", "Fuel", offers.FuelRewardedVideo, offers.PurchaseFuelWithCoins);

    // A revive offer: a video or 100 coins, or leave the run by restart or home.
    private GameObject OfferPanel(string name, string title, string question, string offer, Action video, Action coins)
    {
        // Two prefixes are in use: name for the panel, text and exits, offer for the two ways to
        // pay. The time panel thus has TimeUpRestart beside TimeVideo and TimeCoins.
        var panel = ui.ModalPanel(canvas, name + "Panel", new Vector2(640, 470), title, out var box);
        ui.Label(box, name + "Text", question, 26f, Anchor.Top, new Vector2(0, 90), new Vector2(580, 40), Theme.MutedText);
        ui.Button(box, offer + "Video", "WATCH VIDEO", Anchor.Top, new Vector2(-140, 160), Wide, Theme.Success, video, Shape.Play, 24f);
        ui.Button(box, offer + "Coins", "100 COINS", Anchor.Top, new Vector2(140, 160), Wide, Theme.Primary, coins, Shape.Coin, 24f);
        ui.Button(box, name + "Restart", "RESTART", Anchor.Bottom, new Vector2(-140, -36), Wide, Theme.Secondary, helper.Restart, Shape.Restart, 24f);
        ui.Button(box, name + "Home", "HOME", Anchor.Bottom, new Vector2(140, -36), Wide, Theme.Neutral, helper.Home, Shape.Home, 24f);
        return panel;
    }

    private GameObject Fail()
    {
        var panel = ui.ModalPanel(canvas, "FailPanel", new Vector2(600, 380), "LEVEL FAILED", out var box);
        ui.Icon(box, "FailIcon", Shape.Cross, Anchor.Top, new Vector2(0, 92), new Vector2(72, 72), Theme.Danger);
        // Left empty here and handed to the controller, which can then write why the run failed.
        helper.FailText = ui.Label(box, "FailText", string.Empty, 26f, Anchor.Top, new Vector2(0, 178), new Vector2(560, 76), Theme.Text);
        ui.Button(box, "FailRestart", "RESTART", Anchor.Bottom, new Vector2(-140, -36), Wide, Theme.Secondary, helper.Restart, Shape.Restart, 24f);
        ui.Button(box, "FailHome", "HOME", Anchor.Bottom, new Vector2(140, -36), Wide, Theme.Neutral, helper.Home, Shape.Home, 24f);
        return panel;
    }

    private GameObject Success()
    {
        // Heights are laid out by hand from the top: stars end at 246, star lines run from 252 to
        // 342, the earnings from 346 to 408 and the boxes from 414 to 514. The buttons start at
        // 640 - 34 - 76 = 530. Making one part taller means moving those below it.
        var panel = ui.ModalPanel(canvas, "SuccessPanel", new Vector2(760, 640), "LEVEL COMPLETE!", out var box);
        for (var i = 0; i < 3; i++)
        {
            // Gives -130, 0 and 130, so stars 110 wide stand 20 apart; the middle one sits 20
            // higher than its neighbours.
            var x = (i - 1) * 130f;
            var y = i == 1 ? 116f : 136f;
            ui.Icon(box, "StarSlot" + i, Shape.Star, Anchor.Top, new Vector2(x, y), new Vector2(110, 110), new Color(0f, 0f, 0f, 0.35f));
            // The gold star covers the dark slot exactly and starts hidden, so a star that was not
            // earned still shows as an empty place.
            var star = ui.Icon(box, "Star" + i, Shape.Star, Anchor.Top, new Vector2(x, y), new Vector2(110, 110), Theme.Gold);
            star.GameObject.SetActive(false);
            // Added from left to right, so index 0 is the left star.
            helper.Stars.Add(star.GameObject);
        }

        StarLines(box);
        // What the run paid, then what the wallet holds after it.
        var earned = ui.Panel(box, "Earned", Anchor.Top, new Vector2(0, 346), new Vector2(700, 62), Theme.Shade, 20f).Transform;
        ui.Icon(earned, "CoinIcon", Shape.Coin, Anchor.Left, new Vector2(20, 0), new Vector2(44, 44), Theme.Gold);
        // The four number labels of this strip go to the controller; the zeros are only their
        // starting text.
        helper.EarnedCoins = ui.Label(earned, "EarnedCoins", "0", 30f, Anchor.Left, new Vector2(70, 0), new Vector2(120, 50), Theme.Text, TextAlign.MiddleLeft);
        ui.Icon(earned, "DiamondIcon", Shape.Diamond, Anchor.Left, new Vector2(196, 0), new Vector2(44, 44), Theme.Diamond);
        helper.EarnedDiamonds = ui.Label(earned, "EarnedDiamonds", "0", 30f, Anchor.Left, new Vector2(246, 0), new Vector2(90, 50), Theme.Text, TextAlign.MiddleLeft);
        ui.Label(earned, "WalletLabel", "WALLET", 18f, Anchor.Left, new Vector2(346, 0), new Vector2(90, 50), Theme.MutedText, TextAlign.MiddleLeft);
        ui.Icon(earned, "TotalCoinIcon", Shape.Coin, Anchor.Left, new Vector2(430, 0), new Vector2(30, 30), Theme.Gold);
        helper.TotalCoins = ui.Label(earned, "TotalCoins", "0", 22f, Anchor.Left, new Vector2(464, 0), new Vector2(118, 50), Theme.Text, TextAlign.MiddleLeft);
        ui.Icon(earned, "TotalDiamondIcon", Shape.Diamond, Anchor.Left, new Vector2(584, 0), new Vector2(30, 30), Theme.Diamond);
        helper.TotalDiamonds = ui.Label(earned, "TotalDiamonds", "0", 22f, Anchor.Left, new Vector2(618, 0), new Vector2(80, 50), Theme.Text, TextAlign.MiddleLeft);

        // Both offers are centred on this one node, so they share a place and the diamond box,
        // built later, would cover the gold one if both were switched on.
        var boxes = ui.Node(box, "Boxes", Anchor.Top, new Vector2(0, 414), new Vector2(620, 100)).Transform;
        helper.CoinBox = BoxOffer(boxes, "CoinBox", "GOLD BOX", Theme.Gold, helper.OnClickGoldBox1, out var goldCount);
        helper.DiamondBox = BoxOffer(boxes, "DiamondBox", "DIAMOND BOX", Theme.Diamond, helper.OnClickDiamondBox1, out var diamondCount);
        helper.GoldBoxNo = goldCount;
        helper.DiamondBoxNo = diamondCount;

        ui.Button(box, "SuccessHome", string.Empty, Anchor.Bottom, new Vector2(-250, -34), new Vector2(96, 76), Theme.Neutral, helper.Home, Shape.Home);
        ui.Button(box, "SuccessRestart", string.Empty, Anchor.Bottom, new Vector2(-130, -34), new Vector2(96, 76), Theme.Secondary, helper.Restart, Shape.Restart);
        ui.Button(box, "Next", "NEXT", Anchor.Bottom, new Vector2(110, -34), new Vector2(280, 76), Theme.Success, helper.Next, Shape.Next, 30f);
        return panel;
    }

    // Under the stars, one line per star saying how this run earned, kept or missed it.
    private void StarLines(Transform box)
    {
        var lines = ui.Node(box, "StarLines", Anchor.Top, new Vector2(0, 252), new Vector2(560, 90)).Transform;
        // Counts from 1 because k is the number of stars a line stands for. Rows are 30 high, so
        // the node of 90 has room for three.
        for (var k = 1; k <= StarBands.Most; k++)
        {
            var row = ui.Node(lines, "StarLine" + k, Anchor.TopLeft, new Vector2(0, (k - 1) * 30f), new Vector2(560, 30)).Transform;
            var slot = ui.Icon(row, "Slot", Shape.Star, Anchor.Left, new Vector2(0, 0), new Vector2(26, 26), new Color(1f, 1f, 1f, 0.2f));
            // A child of the faint slot, stretched over it, so it follows the slot's place and
            // size.
            var filled = ui.Icon(slot.Transform, "StarLineStar" + k, Shape.Star, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Gold);
            filled.GameObject.SetActive(false);
            ui.Label(row, "Band", k == 1 ? "1 STAR" : Format.Integer(k) + " STARS", 19f, Anchor.Left, new Vector2(36, 0), new Vector2(96, 30), Theme.MutedText, TextAlign.MiddleLeft);
            helper.StarLines.Add(ui.Label(row, "StarLineText" + k, string.Empty, 21f, Anchor.Left, new Vector2(136, 0), new Vector2(424, 30), Theme.Text, TextAlign.MiddleLeft));
            // Grows in step with the list of texts above: entry k - 1 of both lists belongs to the
            // line for k stars.
            helper.StarLineStars.Add(filled.GameObject);
        }
    }

    // A reward box earned on this run: the picture with the count held and a button to open one.
    private GameObject BoxOffer(Transform parent, string name, string title, Color color, Action open, out Text count)
    {
        var offer = ui.Panel(parent, name, Anchor.Center, Vector2.Zero, new Vector2(600, 96), Theme.Shade, 20f);
        ui.Icon(offer.Transform, "Picture", Shape.Gift, Anchor.Left, new Vector2(16, 0), new Vector2(70, 70), color);
        ui.Label(offer.Transform, "Title", title + " EARNED", 26f, Anchor.Left, new Vector2(100, -14), new Vector2(300, 40), Theme.Text, TextAlign.MiddleLeft);
        ui.Label(offer.Transform, "HeldLabel", "held:", 20f, Anchor.Left, new Vector2(100, 20), new Vector2(60, 30), Theme.MutedText, TextAlign.MiddleLeft);
        // Returned through the out parameter, so that the caller can give the label to the
        // controller and the held count can be updated.
        count = ui.Label(offer.Transform, name + "No", "0", 22f, Anchor.Left, new Vector2(160, 20), new Vector2(80, 30), Theme.Text, TextAlign.MiddleLeft);
        ui.Button(offer.Transform, "Open" + name, "OPEN", Anchor.Right, new Vector2(-16, 0), new Vector2(160, 64), Theme.Primary, open, Shape.Gift, 24f);
        // Hidden as a whole, so the success panel shows no box until one is switched on.
        offer.GameObject.SetActive(false);
        return offer.GameObject;
    }

    private GameObject Rate()
    {
        var panel = ui.ModalPanel(canvas, "RatePanel", new Vector2(600, 360), "ENJOYING RAILHAUL?", out var box);
        ui.Label(box, "RateText", "A rating helps us build more levels.", 26f, Anchor.Top, new Vector2(0, 110), new Vector2(560, 40), Theme.MutedText);
        // Neither button closes the panel here; both hand the press to the controller.
        ui.Button(box, "RateNow", "RATE", Anchor.Bottom, new Vector2(-140, -36), Wide, Theme.Success, helper.RatePressed, Shape.Star, 24f);
        ui.Button(box, "RateLater", "NOT NOW", Anchor.Bottom, new Vector2(140, -36), Wide, Theme.Neutral, helper.RateLater, Shape.Cross, 24f);
        return panel;
    }

    // A small message with an OK button; these sit above the other panels. A shop button swaps the message for the shop.
    private GameObject Notice(string name, string title, string message, Shape icon, Color color, (string Name, Action Open)? shop = null, (string Name, Action Watch)? video = null)
    {
        GameObject? panel = null;
        panel = ui.ModalPanel(canvas, name, new Vector2(600, 340), title, out var box);
        ui.Icon(box, "Icon", icon, Anchor.Top, new Vector2(0, 96), new Vector2(70, 70), color);
        ui.Label(box, "Message", message, 24f, Anchor.Top, new Vector2(0, 178), new Vector2(560, 40), Theme.MutedText);

        // OK on the right, then the shop and the video where there are any, left of it.
        var buttons = 1 + (shop is null ? 0 : 1) + (video is null ? 0 : 1);
        // Three buttons of 170 with gaps of 14 take 538 of the 600 wide panel; at 200 each they
        // would need 628 and run over the edges.
        var width = buttons == 3 ? 170f : 200f;
        var step = width + 14f;
        // Centre of the rightmost button, chosen so that the row is centred. One button gives 0;
        // two give 107 and then -107; three have a step of 184 and give 184, 0 and -184.
        var x = (buttons - 1) * step / 2f;
        ui.Button(box, name + "Ok", "OK", Anchor.Bottom, new Vector2(x, -30), new Vector2(width, 70), Theme.Success, () => panel.SetActive(false), Shape.Check);
        if (shop is { } s)
        {
            x -= step;
            ui.Button(box, s.Name, "SHOP", Anchor.Bottom, new Vector2(x, -30), new Vector2(width, 70), Theme.Primary, () =>
            {
                // The message goes away before the shop opens, so closing the shop does not lead
                // back to it.
                panel.SetActive(false);
                s.Open();
            }, Shape.Gift);
        }

        if (video is { } v)
        {
            // Steps on from the last button placed, so without a shop the video takes the shop's
            // place and no gap is left.
            x -= step;
            ui.Button(box, v.Name, "VIDEO", Anchor.Bottom, new Vector2(x, -30), new Vector2(width, 70), Theme.Secondary, () =>
            {
                panel.SetActive(false);
                v.Watch();
            }, Shape.Play);
        }

        return panel;
    }

    private void Column(Transform box, float top, params (string Name, string Label, Shape Icon, Color Color, Action Click)[] buttons)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            // Rows are 96 apart and 80 high, which leaves 16 between buttons; they run downwards
            // in the order of the arguments.
            ui.Button(box, b.Name, b.Label, Anchor.Top, new Vector2(0, top + (i * 96f)), new Vector2(320, 80), b.Color, b.Click, b.Icon, 28f);
        }
    }
}
