using System.Numerics;
using Railhaul.Menus;
using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Scenes;

/// <summary>The panels of a level run, built hidden and wired to the level controller and the rewarded offers.</summary>
public sealed class GamePanels(UiKit ui, Transform canvas, UIHelper helper, RewardedVideoManager offers, SoundManager? sound)
{
    private static readonly Vector2 Wide = new(250, 76);

    public GameObject? TimeUp { get; private set; }

    public GameObject? OutOfFuel { get; private set; }

    public void Build(LevelPropertise properties)
    {
        helper.pausePopup = Pause();
        TimeUp = TimeUpPanel();
        OutOfFuel = FuelPanel();
        helper.failPopUp = Fail();
        helper.successPopUp = Success(properties);
        helper.rateUsPopup = Rate();
        helper.CoinBoxReward = Notice("CoinBoxReward", "GOLD BOX", "+50 coins!", Shape.Coin, Theme.Gold);
        helper.DiamondBoxReward = Notice("DiamondBoxReward", "DIAMOND BOX", "+5 diamonds!", Shape.Diamond, Theme.Diamond);
        offers.TimePopUp = TimeUp;
        offers.FuelPopUp = OutOfFuel;
        offers.FuelRewardPopUp = Notice("FuelRewardPopUp", "REFUELLED", "Your tank is full again.", Shape.Fuel, Theme.FuelColor);
        offers.FuelTankFullPopUp = Notice("FuelTankFullPopUp", "TANK FULL", "Your tank is already full.", Shape.Fuel, Theme.FuelColor);
        offers.NotAvailableAdPopUp = Notice("NotAvailableAdPopUp", "NO VIDEO", "No video is ready right now. Try again soon.", Shape.Warning, Theme.Gold);
        offers.NotEnoughCashPopUp = Notice("NotEnoughCashPopUp", "NOT ENOUGH COINS", "You need 100 coins for this.", Shape.Coin, Theme.Gold);
    }

    private GameObject Pause()
    {
        var panel = ui.ModalPanel(canvas, "PausePanel", new Vector2(640, 600), "PAUSED", out var box);
        if (sound is not null)
        {
            ui.VolumeSliders(box, sound, 96f);
        }

        Column(box, 270f, ("Resume", "RESUME", Shape.Play, Theme.Success, helper.Resume), ("PauseRestart", "RESTART", Shape.Restart, Theme.Secondary, helper.Restart), ("PauseHome", "HOME", Shape.Home, Theme.Neutral, helper.Home));
        return panel;
    }

    private GameObject TimeUpPanel()
    {
        var panel = ui.ModalPanel(canvas, "TimeUpPanel", new Vector2(640, 470), "TIME UP!", out var box);
        ui.Label(box, "TimeUpText", "Keep going with 30 more seconds?", 26f, Anchor.Top, new Vector2(0, 90), new Vector2(580, 40), Theme.MutedText);
        ui.Button(box, "TimeVideo", "WATCH VIDEO", Anchor.Top, new Vector2(-140, 160), Wide, Theme.Success, offers.TimeRewardedVideo, Shape.Play, 24f);
        ui.Button(box, "TimeCoins", "100 COINS", Anchor.Top, new Vector2(140, 160), Wide, Theme.Primary, offers.PurchaseTimeWithCoins, Shape.Coin, 24f);
        ui.Button(box, "TimeUpRestart", "RESTART", Anchor.Bottom, new Vector2(-140, -36), Wide, Theme.Secondary, helper.Restart, Shape.Restart, 24f);
        ui.Button(box, "TimeUpHome", "HOME", Anchor.Bottom, new Vector2(140, -36), Wide, Theme.Neutral, helper.Home, Shape.Home, 24f);
        return panel;
    }

    private GameObject FuelPanel()
    {
        var panel = ui.ModalPanel(canvas, "OutOfFuelPanel", new Vector2(640, 470), "OUT OF FUEL", out var box);
        ui.Label(box, "OutOfFuelText", "Fill the tank and drive on?", 26f, Anchor.Top, new Vector2(0, 90), new Vector2(580, 40), Theme.MutedText);
        ui.Button(box, "FuelVideo", "WATCH VIDEO", Anchor.Top, new Vector2(-140, 160), Wide, Theme.Success, offers.FuelRewardedVideo, Shape.Play, 24f);
        ui.Button(box, "FuelCoins", "100 COINS", Anchor.Top, new Vector2(140, 160), Wide, Theme.Primary, offers.PurchaseFuelWithCoins, Shape.Coin, 24f);
        ui.Button(box, "OutOfFuelRestart", "RESTART", Anchor.Bottom, new Vector2(-140, -36), Wide, Theme.Secondary, helper.Restart, Shape.Restart, 24f);
        ui.Button(box, "OutOfFuelHome", "HOME", Anchor.Bottom, new Vector2(140, -36), Wide, Theme.Neutral, helper.Home, Shape.Home, 24f);
        return panel;
    }

    private GameObject Fail()
    {
        var panel = ui.ModalPanel(canvas, "FailPanel", new Vector2(600, 380), "LEVEL FAILED", out var box);
        ui.Icon(box, "FailIcon", Shape.Cross, Anchor.Top, new Vector2(0, 100), new Vector2(80, 80), Theme.Danger);
        ui.Button(box, "FailRestart", "RESTART", Anchor.Bottom, new Vector2(-140, -36), Wide, Theme.Secondary, helper.Restart, Shape.Restart, 24f);
        ui.Button(box, "FailHome", "HOME", Anchor.Bottom, new Vector2(140, -36), Wide, Theme.Neutral, helper.Home, Shape.Home, 24f);
        return panel;
    }

    private GameObject Success(LevelPropertise properties)
    {
        var panel = ui.ModalPanel(canvas, "SuccessPanel", new Vector2(760, 600), "LEVEL COMPLETE!", out var box);
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 130f;
            var y = i == 1 ? 96f : 116f;
            ui.Icon(box, "StarSlot" + i, Shape.Star, Anchor.Top, new Vector2(x, y), new Vector2(110, 110), new Color(0f, 0f, 0f, 0.35f));
            var star = ui.Icon(box, "Star" + i, Shape.Star, Anchor.Top, new Vector2(x, y), new Vector2(110, 110), Theme.Gold);
            star.GameObject.SetActive(false);
            helper.Stars.Add(star.GameObject);
        }

        var earned = ui.Panel(box, "Earned", Anchor.Top, new Vector2(0, 250), new Vector2(520, 70), Theme.Shade, 20f).Transform;
        ui.Icon(earned, "CoinIcon", Shape.Coin, Anchor.Left, new Vector2(30, 0), new Vector2(44, 44), Theme.Gold);
        properties.Coin = ui.Label(earned, "EarnedCoins", "0", 30f, Anchor.Left, new Vector2(84, 0), new Vector2(140, 50), Theme.Text, TextAlign.MiddleLeft);
        ui.Icon(earned, "DiamondIcon", Shape.Diamond, Anchor.Left, new Vector2(270, 0), new Vector2(44, 44), Theme.Diamond);
        properties.Diamond = ui.Label(earned, "EarnedDiamonds", "0", 30f, Anchor.Left, new Vector2(324, 0), new Vector2(140, 50), Theme.Text, TextAlign.MiddleLeft);

        var boxes = ui.Node(box, "Boxes", Anchor.Top, new Vector2(0, 336), new Vector2(620, 100)).Transform;
        helper.CoinBox = BoxOffer(boxes, "CoinBox", "GOLD BOX", Theme.Gold, helper.OnClickGoldBox1, out var goldCount);
        helper.DiamondBox = BoxOffer(boxes, "DiamondBox", "DIAMOND BOX", Theme.Diamond, helper.OnClickDiamondBox1, out var diamondCount);
        helper.GoldBoxNo = goldCount;
        helper.DiamondBoxNo = diamondCount;

        ui.Button(box, "SuccessHome", string.Empty, Anchor.Bottom, new Vector2(-250, -34), new Vector2(96, 76), Theme.Neutral, helper.Home, Shape.Home);
        ui.Button(box, "SuccessRestart", string.Empty, Anchor.Bottom, new Vector2(-130, -34), new Vector2(96, 76), Theme.Secondary, helper.Restart, Shape.Restart);
        ui.Button(box, "Next", "NEXT", Anchor.Bottom, new Vector2(110, -34), new Vector2(280, 76), Theme.Success, helper.Next, Shape.Next, 30f);
        return panel;
    }

    // A reward box earned on this run: the picture with the count held and a button to open one.
    private GameObject BoxOffer(Transform parent, string name, string title, Color color, Action open, out Text count)
    {
        var offer = ui.Panel(parent, name, Anchor.Center, Vector2.Zero, new Vector2(600, 96), Theme.Shade, 20f);
        ui.Icon(offer.Transform, "Picture", Shape.Gift, Anchor.Left, new Vector2(16, 0), new Vector2(70, 70), color);
        ui.Label(offer.Transform, "Title", title + " EARNED", 26f, Anchor.Left, new Vector2(100, -14), new Vector2(300, 40), Theme.Text, TextAlign.MiddleLeft);
        ui.Label(offer.Transform, "HeldLabel", "held:", 20f, Anchor.Left, new Vector2(100, 20), new Vector2(60, 30), Theme.MutedText, TextAlign.MiddleLeft);
        count = ui.Label(offer.Transform, name + "No", "0", 22f, Anchor.Left, new Vector2(160, 20), new Vector2(80, 30), Theme.Text, TextAlign.MiddleLeft);
        ui.Button(offer.Transform, "Open" + name, "OPEN", Anchor.Right, new Vector2(-16, 0), new Vector2(160, 64), Theme.Primary, open, Shape.Gift, 24f);
        offer.GameObject.SetActive(false);
        return offer.GameObject;
    }

    private GameObject Rate()
    {
        var panel = ui.ModalPanel(canvas, "RatePanel", new Vector2(600, 360), "ENJOYING RAILHAUL?", out var box);
        ui.Label(box, "RateText", "A rating helps us build more levels.", 26f, Anchor.Top, new Vector2(0, 110), new Vector2(560, 40), Theme.MutedText);
        ui.Button(box, "RateNow", "RATE", Anchor.Bottom, new Vector2(-140, -36), Wide, Theme.Success, helper.RatePressed, Shape.Star, 24f);
        ui.Button(box, "RateLater", "NOT NOW", Anchor.Bottom, new Vector2(140, -36), Wide, Theme.Neutral, helper.RateLater, Shape.Cross, 24f);
        return panel;
    }

    // A small message with an OK button; these sit above the other panels.
    private GameObject Notice(string name, string title, string message, Shape icon, Color color)
    {
        GameObject? panel = null;
        panel = ui.ModalPanel(canvas, name, new Vector2(560, 340), title, out var box);
        ui.Icon(box, "Icon", icon, Anchor.Top, new Vector2(0, 96), new Vector2(70, 70), color);
        ui.Label(box, "Message", message, 24f, Anchor.Top, new Vector2(0, 178), new Vector2(520, 40), Theme.MutedText);
        ui.Button(box, name + "Ok", "OK", Anchor.Bottom, new Vector2(0, -30), new Vector2(200, 70), Theme.Success, () => panel.SetActive(false), Shape.Check);
        return panel;
    }

    private void Column(Transform box, float top, params (string Name, string Label, Shape Icon, Color Color, Action Click)[] buttons)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            ui.Button(box, b.Name, b.Label, Anchor.Top, new Vector2(0, top + (i * 96f)), new Vector2(320, 80), b.Color, b.Click, b.Icon, 28f);
        }
    }
}
