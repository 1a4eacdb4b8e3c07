/*
 * Assembles the main menu on one canvas and connects its buttons to the managers behind them.
 * Build makes the backdrop, wallet, profile and menu buttons first and the panels after them,
 * because later children are drawn over earlier ones. Buttons that open a panel built further down
 * capture a local variable that is filled in later. MainMenuScreen keeps the list of panels and is
 * what shows and closes them, while RewardedVideoManager is shared by the wheel, the daily rewards
 * and the wallet offers. Helpers return the pieces that later steps need.
 */
using System.Numerics;
using Railhaul.LeaderChain.Scenes;
using Railhaul.Menus;
using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>Builds the main menu: backdrop, profile, wallet, title, the menu buttons, the settings, name and exit panels, the lucky wheel and the daily rewards.</summary>
public static class MainMenuScene
{
    /// <summary>
    /// The key this scene is loaded by; the classic menu passes it to the scene loader to come back
    /// here.
    /// </summary>
    public const string Name = SceneNames.MainMenu;

    /// <summary>
    /// An iterator that reports loading progress with the values it yields. Its code runs as the
    /// caller steps through it, so the canvas does not exist until the step after the first yield.
    /// </summary>
    public static IEnumerable<float> Build(Game game, GameSettings settings)
    {
        // The music loop is the slow part of this scene; make it first so the loading bar moves.
        var music = GameAudio.MenuMusic;
        yield return 0.5f;

        var ui = new UiKit(game);
        var canvas = ui.Canvas("Canvas").Transform;
        Backdrop(ui, canvas);

        var manager = game.CreateObject("MainMenuManager").AddComponent<MainMenuManager>();
        manager.OnPlayLoadLevel = "LevelSelection";
        var sound = GameAudio.AddSoundManager(game, music);
        var economy = game.CreateObject("EconomyManager").AddComponent<WalletDisplay>();
        // The pills are kept because their "+" buttons are added near the end, once the offers
        // they open exist.
        var (coinPill, diamondPill) = Wallet(ui, canvas, economy);
        var profile = Profile(ui, canvas);

        ui.Label(canvas, "Title", "RAILHAUL", 104f, Anchor.Top, new Vector2(0, 118), new Vector2(900, 120), Theme.Gold);
        ui.Label(canvas, "Subtitle", "CARGO TRAIN DRIVER", 30f, Anchor.Top, new Vector2(0, 228), new Vector2(900, 44), Theme.Ink);

        var screen = game.CreateObject("MainMenuScreen").AddComponent<MainMenuScreen>();
        ui.Button(canvas, "Play", "PLAY", Anchor.Center, new Vector2(0, 20), new Vector2(360, 104), Theme.Primary, manager.PlayBtnPressed, Shape.Play, 48f);
        ui.Button(canvas, "Garage", "GARAGE", Anchor.Center, new Vector2(0, 146), new Vector2(300, 80), Theme.Secondary, manager.OnClickGarage, Shape.Train, 32f);
        // This local, like daily, shop and settingsScreen below, is null while the buttons are
        // made. The handlers capture the variable and not its value, so a click sees the panel
        // assigned later. Moving the panels up instead would put them under the buttons.
        GameObject? wheelPanel = null;
        DailyRewardsInterface? daily = null;
        ui.Button(canvas, "LuckyWheel", "WHEEL", Anchor.Center, new Vector2(-390, 20), new Vector2(230, 96), Theme.Success, () => screen.Show(wheelPanel), Shape.Wheel, 32f);
        var dailyButton = ui.Button(canvas, "Daily", "DAILY", Anchor.Center, new Vector2(390, 20), new Vector2(230, 96), Theme.Danger, () =>
        {
            // The window is shown first and its content refreshed after, so it opens with the
            // current state of the rewards.
            screen.Show(daily?.PanelDailyReward);
            daily?.UpdateUI();
        }, Shape.Gift, 32f);
        GameObject? shop = null;
        ui.Button(canvas, "Shop", "SHOP", Anchor.Center, new Vector2(390, 146), new Vector2(230, 80), Color.FromHex("#8e44ad"), () => screen.Show(shop), Shape.Coin, 32f);
        ui.Button(canvas, "Classic", "CLASSIC", Anchor.Center, new Vector2(-390, 146), new Vector2(230, 80), Theme.Neutral, () => game.Scenes.LoadScene(LiveSceenScene.Name), Shape.Clock, 32f);
        ui.Button(canvas, "LeaderChain", "LEADER CHAIN", Anchor.TopLeft, new Vector2(20, 116), new Vector2(340, 56), Theme.Success.Scale(0.85f), () => game.Scenes.LoadScene(LeaderChainNetScene.Name), Shape.Play, 26f);

        var row = ui.Node(canvas, "BottomRow", Anchor.Bottom, new Vector2(0, -34), new Vector2(1000, 72)).Transform;
        var linkUrl = settings.LinkButtonUrl;
        SettingsScreen? settingsScreen = null;
        var buttons = new (string Name, string Label, Shape Icon, Color Color, Action Click)[]
        {
            ("Rate", "RATE", Shape.Star, Theme.Success, manager.FeedBackRateBtn),
            ("MoreApps", "MORE APPS", Shape.Gift, Theme.Secondary, manager.MoreAppsBtnPressed),
            ("Link", "FOLLOW +10", Shape.Heart, Theme.Danger.Scale(0.95f), () => manager.OpenUrl(linkUrl)),
            ("Settings", "SETTINGS", Shape.Gear, Theme.Neutral, () =>
            {
                // Settings open through their own screen object and not through Show, so the other
                // panels are closed here by hand.
                screen.CloseAll();
                settingsScreen?.Open();
            }),
            ("Exit", "EXIT", Shape.Cross, Theme.Neutral.Scale(0.8f), () => screen.Show(screen.ExitPanel)),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            // Centres the row whatever the number of buttons. With five, x runs from -392 to 392
            // in steps of 196; at a width of 184 that leaves gaps of 12 and fills 968 of the row's
            // 1000.
            var x = (i - ((buttons.Length - 1) / 2f)) * 196f;
            ui.Button(row, b.Name, b.Label, Anchor.Center, new Vector2(x, 0), new Vector2(184, 64), b.Color, b.Click, b.Icon, 20f);
        }

        // The Exit button above reads this property at the click, so setting it after the button
        // is made is enough.
        screen.ExitPanel = ExitPanel(ui, canvas, manager, screen);
        screen.NamePanel = NamePanel(ui, canvas, profile, screen);

        // Has to exist before the wheel, the daily rewards and the wallet offers, which all take
        // it as an argument and hook their video buttons to it.
        var offers = game.CreateObject("RewardedVideoManager").AddComponent<RewardedVideoManager>();
        wheelPanel = LuckyWheelScreen.Build(ui, canvas, offers, screen);
        daily = DailyRewardsScreen.Build(ui, canvas, offers, screen, settings.Debug, dailyButton);
        offers.NotAvailableAdPopUp = NoVideoPanel(ui, canvas);
        // Panels made by helpers that do not know the screen are added to its list by hand, here
        // and below. A new panel that should close with the others needs the same step.
        screen.Panels.Add(offers.NotAvailableAdPopUp);
        VideoOffers(ui, canvas, offers, screen, coinPill, diamondPill);
        // Gives back two panels, the shop and its reward window, and both go into the list. The
        // shop receives just the close action, not the whole screen.
        shop = ShopScreen.Build(ui, canvas, screen.CloseAll, out var shopReward);
        screen.Panels.Add(shop);
        screen.Panels.Add(shopReward);

        // Over the other panels (the daily calendar opens by itself), under the crash notice.
        settingsScreen = SettingsPanel.Build(ui, canvas, sound, closeOnCancel: false);
        screen.SettingsPanel = settingsScreen.Panel;
        CrashNoticePanel(ui, canvas);

        // On top of every panel, so a prize's coins fly over its window; named for this menu, since containers are found by name.
        EffectPrefabs.Add(ui, canvas).PrefabInstantiationObj!.GameObject.Name = "MenuEffects";
        yield return 1f;
    }

    /// <summary>
    /// Painted from back to front: sky, sun, dunes, ground, rail, train. Reordering the calls
    /// changes what covers what.
    /// </summary>
    private static void Backdrop(UiKit ui, Transform canvas)
    {
        var sky = ui.FillNode(canvas, "Sky").AddComponent<Image>();
        sky.Color = Color.FromHex("#8fd0f5");
        sky.RaycastTarget = false;
        ui.Icon(canvas, "Sun", Shape.Circle, Anchor.TopRight, new Vector2(-150, 150), new Vector2(150, 150), Color.FromHex("#fff1a8"));
        for (var i = 0; i < 4; i++)
        {
            // Wide ellipses sunk 380 below the bottom edge, so the top 320 of their 700 shows as a
            // hill. They start at -200, 280, 760 and 1240; being 900 wide, neighbours overlap by
            // 420, and two alternating shades keep them apart.
            ui.Icon(canvas, "Dune" + i, Shape.Circle, Anchor.BottomLeft, new Vector2(-200 + (i * 480), 380), new Vector2(900, 700), Color.FromHex(i % 2 == 0 ? "#e9b872" : "#dba65c"));
        }

        var ground = ui.Node(canvas, "Ground", Anchor.Bottom, Vector2.Zero, new Vector2(4000, 150)).AddComponent<Image>();
        ground.Color = Color.FromHex("#c98d45");
        ground.RaycastTarget = false;
        // Lies 140 to 148 above the bottom, just inside the top of the 150-high ground, and the
        // train's lower edge at 146 rests on it.
        var rail = ui.Node(canvas, "Rail", Anchor.Bottom, new Vector2(0, -140), new Vector2(4000, 8)).AddComponent<Image>();
        rail.Color = Color.FromHex("#5b4636");
        rail.RaycastTarget = false;
        ui.Icon(canvas, "Train", Shape.Train, Anchor.BottomLeft, new Vector2(-18, -146), new Vector2(140, 88), Color.FromHex("#b83b2e"));
    }

    // The wallet pills' "+" opens an offer: a short video for 100 coins or 5 diamonds.
    private static void VideoOffers(UiKit ui, Transform canvas, RewardedVideoManager offers, MainMenuScreen screen, Transform coinPill, Transform diamondPill)
    {
        // Each currency gets a pair of windows: one with a video action that makes the offer, and
        // one with null in its place that says thank you. The amounts in the texts come from the
        // manager's constants, so they follow a change there.
        offers.CoinsPopUp = Offer(ui, canvas, "CoinsPopUp", "FREE COINS", $"Watch a short video for {RewardedVideoManager.VideoCoins} coins.", Shape.Coin, Theme.Gold, offers.CoinsRewardedVideo);
        offers.CoinsRewardPopUp = Offer(ui, canvas, "CoinsRewardPopUp", "THANK YOU!", $"+{RewardedVideoManager.VideoCoins} coins are in your wallet.", Shape.Coin, Theme.Gold, null);
        offers.DiamondsPopUp = Offer(ui, canvas, "DiamondsPopUp", "FREE DIAMONDS", $"Watch a short video for {RewardedVideoManager.VideoDiamonds} diamonds.", Shape.Diamond, Theme.Diamond, offers.DiamondsRewardedVideo);
        offers.DiamondsRewardPopUp = Offer(ui, canvas, "DiamondsRewardPopUp", "THANK YOU!", $"+{RewardedVideoManager.VideoDiamonds} diamonds are in your wallet.", Shape.Diamond, Theme.Diamond, null);
        foreach (var panel in new[] { offers.CoinsPopUp, offers.CoinsRewardPopUp, offers.DiamondsPopUp, offers.DiamondsRewardPopUp })
        {
            screen.Panels.Add(panel);
        }

        // Locals fix the panels just built for the handlers below, which then do not depend on
        // what the manager's properties hold at the time of the click.
        var coinsOffer = offers.CoinsPopUp;
        var diamondsOffer = offers.DiamondsPopUp;
        ui.Button(coinPill, "CoinsAdd", "+", Anchor.Right, new Vector2(-8, 0), new Vector2(40, 40), Theme.Success, () => screen.Show(coinsOffer), null, 30f);
        ui.Button(diamondPill, "DiamondsAdd", "+", Anchor.Right, new Vector2(-8, 0), new Vector2(40, 40), Theme.Success, () => screen.Show(diamondsOffer), null, 30f);
    }

    // An offer with its video button, or with none a thank-you; either closes with its own button.
    internal static GameObject Offer(UiKit ui, Transform canvas, string name, string title, string text, Shape icon, Color color, Action? watch)
    {
        // The name also prefixes the names of the buttons, which keeps them distinct between the
        // offers sharing a canvas.
        var panel = ui.ModalPanel(canvas, name, new Vector2(600, 360), title, out var box);
        ui.Icon(box, "Icon", icon, Anchor.Top, new Vector2(0, 96), new Vector2(74, 74), color);
        ui.Label(box, "Message", text, 24f, Anchor.Top, new Vector2(0, 182), new Vector2(560, 40), Theme.MutedText);
        if (watch is not null)
        {
            // Runs just the action it was given; unlike the other buttons here it does not hide
            // the window itself.
            ui.Button(box, name + "Watch", "WATCH VIDEO", Anchor.Bottom, new Vector2(-130, -30), new Vector2(240, 70), Theme.Success, watch, Shape.Play, 22f);
            ui.Button(box, name + "Close", "NO, THANKS", Anchor.Bottom, new Vector2(130, -30), new Vector2(240, 70), Theme.Neutral, () => panel.SetActive(false), null, 22f);
        }
        else
        {
            ui.Button(box, name + "Ok", "OK", Anchor.Bottom, new Vector2(0, -30), new Vector2(200, 70), Theme.Success, () => panel.SetActive(false), Shape.Check);
        }

        // Starts hidden, so callers can build an offer long before it is wanted.
        panel.SetActive(false);
        return panel;
    }

    private static (Transform Coins, Transform Diamonds) Wallet(UiKit ui, Transform canvas, WalletDisplay economy)
    {
        var wallet = ui.Node(canvas, "Wallet", Anchor.TopRight, new Vector2(-20, 20), new Vector2(690, 64)).Transform;
        // Offsets count from the wallet's right edge. Fuel takes the last 250, diamonds lie from
        // -455 to -270 and coins from -690 to -470, which uses up the full width of 690. Widening
        // one pill means shifting those to its left.
        Pill(ui, wallet, "Coins", Shape.Coin, Theme.Gold, new Vector2(-470, 0), 220f, out var coins);
        Pill(ui, wallet, "Diamonds", Shape.Diamond, Theme.Diamond, new Vector2(-270, 0), 185f, out var diamonds);
        var fuel = ui.Panel(wallet, "Fuel", Anchor.Right, Vector2.Zero, new Vector2(250, 56), Theme.Shade, 28f).Transform;
        ui.Icon(fuel, "Icon", Shape.Fuel, Anchor.Left, new Vector2(10, 0), new Vector2(40, 40), Theme.FuelColor);
        economy.FuelBar = ui.Bar(fuel, "FuelBar", Anchor.Left, new Vector2(58, 0), new Vector2(110, 22), Theme.FuelColor);
        economy.FuelPercent = ui.Label(fuel, "FuelPercent", "100", 24f, Anchor.Right, new Vector2(-36, 0), new Vector2(60, 40), Theme.Text, TextAlign.MiddleRight);
        ui.Label(fuel, "PercentSign", "%", 22f, Anchor.Right, new Vector2(-12, 0), new Vector2(24, 40), Theme.MutedText, TextAlign.MiddleLeft);
        // The display component gets the labels here, after both pills exist; the "0" they were
        // made with is a starting text.
        economy.CoinsText = coins;
        economy.DiamondsText = diamonds;
        // The pill is found as the parent of its value label, which holds as long as Pill puts the
        // label directly on the panel.
        return (coins.Transform.Parent!, diamonds.Transform.Parent!);
    }

    // Room on the right for the pill's "+" button.
    private static void Pill(UiKit ui, Transform parent, string name, Shape icon, Color color, Vector2 rightOffset, float width, out Text value)
    {
        var pill = ui.Panel(parent, name, Anchor.Right, rightOffset, new Vector2(width, 56), Theme.Shade, 28f).Transform;
        ui.Icon(pill, "Icon", icon, Anchor.Left, new Vector2(8, 0), new Vector2(42, 42), color);
        // The text ends 56 from the right, clear of the "+" button, which is 40 wide and 8 in from
        // the edge. Taking 104 off the width also leaves 48 on the left for the icon: 116 for the
        // coins, 81 for the diamonds.
        value = ui.Label(pill, name + "Text", "0", 28f, Anchor.Right, new Vector2(-56, 0), new Vector2(width - 104, 48), Theme.Text, TextAlign.MiddleRight);
    }

    /// <summary>
    /// Puts the name and experience components on the profile box itself. The name component is
    /// returned so that NamePanel can give it a text field and hang the edit button on the same
    /// box.
    /// </summary>
    private static InputName Profile(UiKit ui, Transform canvas)
    {
        var box = ui.Panel(canvas, "Profile", Anchor.TopLeft, new Vector2(20, 20), new Vector2(340, 84), Theme.Shade, 20f).Transform;
        ui.Icon(box, "Avatar", Shape.Train, Anchor.Left, new Vector2(12, 0), new Vector2(58, 58), Theme.Gold);
        var input = box.GameObject.AddComponent<InputName>();
        input.PlayerNameTxt = ui.Label(box, "PlayerName", "PLAYER", 26f, Anchor.TopLeft, new Vector2(82, 8), new Vector2(190, 36), Theme.Text, TextAlign.MiddleLeft);
        var xp = box.GameObject.AddComponent<UserExperience>();
        xp.FillBar = ui.Bar(box, "XpBar", Anchor.TopLeft, new Vector2(82, 50), new Vector2(190, 18), Theme.Gold);
        ui.Label(box, "XpLabel", "XP", 16f, Anchor.TopLeft, new Vector2(278, 48), new Vector2(40, 22), Theme.MutedText, TextAlign.MiddleLeft);
        return input;
    }

    /// <summary>
    /// Just builds and returns the panel; the caller stores it on the screen, where the Exit button
    /// looks for it.
    /// </summary>
    private static GameObject ExitPanel(UiKit ui, Transform canvas, MainMenuManager manager, MainMenuScreen screen)
    {
        var panel = ui.ModalPanel(canvas, "ExitPanel", new Vector2(600, 320), "EXIT", out var box);
        ui.Label(box, "Question", "Leave Railhaul? Your progress is saved.", 26f, Anchor.Center, new Vector2(0, -20), new Vector2(540, 60), Theme.MutedText);
        ui.Button(box, "ExitYes", "YES", Anchor.Bottom, new Vector2(-130, -30), new Vector2(220, 70), Theme.Danger, manager.ExitYesBtn, Shape.Check);
        ui.Button(box, "ExitNo", "NO", Anchor.Bottom, new Vector2(130, -30), new Vector2(220, 70), Theme.Neutral, screen.CloseAll, Shape.Cross);
        return panel;
    }

    // After the other panels, so it shows over a daily reward window that opens by itself.
    private static void CrashNoticePanel(UiKit ui, Transform canvas)
    {
        var panel = ui.ModalPanel(canvas, "CrashNoticePanel", new Vector2(820, 400), "SORRY!", out var box);
        ui.Icon(box, "Icon", Shape.Warning, Anchor.Top, new Vector2(0, 88), new Vector2(64, 64), Theme.Gold);
        // The component sits on an object of its own and not on the panel, so hiding the panel
        // does not switch it off.
        var notice = ui.Game.CreateObject("CrashNotice").AddComponent<CrashNotice>();
        notice.Panel = panel;
        // Made empty; the text is for the notice component to fill in.
        notice.Message = ui.Label(box, "CrashNoticeText", string.Empty, 24f, Anchor.Top, new Vector2(0, 162), new Vector2(760, 110), Theme.Text);
        notice.OpenButton = ui.Button(box, "CrashNoticeOpen", "OPEN FOLDER", Anchor.Bottom, new Vector2(-130, -28), new Vector2(240, 70), Theme.Secondary, notice.OpenFolder, Shape.Next, 24f).GameObject;
        // Goes through the component instead of merely hiding the panel, as the OK buttons of the
        // plain message windows do.
        ui.Button(box, "CrashNoticeOk", "OK", Anchor.Bottom, new Vector2(130, -28), new Vector2(200, 70), Theme.Success, notice.Ok, Shape.Check);
    }

    /// <summary>
    /// The caller both hands this panel to the video manager and lists it with the screen; neither
    /// happens in here.
    /// </summary>
    internal static GameObject NoVideoPanel(UiKit ui, Transform canvas)
    {
        var panel = ui.ModalPanel(canvas, "NotAvailableAdPopUp", new Vector2(560, 340), "NO VIDEO", out var box);
        ui.Icon(box, "Icon", Shape.Warning, Anchor.Top, new Vector2(0, 96), new Vector2(70, 70), Theme.Gold);
        ui.Label(box, "Message", "No video is ready right now. Try again soon.", 24f, Anchor.Top, new Vector2(0, 178), new Vector2(520, 40), Theme.MutedText);
        ui.Button(box, "NotAvailableAdPopUpOk", "OK", Anchor.Bottom, new Vector2(0, -30), new Vector2(200, 70), Theme.Success, () => panel.SetActive(false), Shape.Check);
        return panel;
    }

    private static GameObject NamePanel(UiKit ui, Transform canvas, InputName input, MainMenuScreen screen)
    {
        var panel = ui.ModalPanel(canvas, "NamePanel", new Vector2(600, 330), "YOUR NAME", out var box);
        // The field belongs to the profile's component, so the save and edit handlers below work
        // on this same instance.
        input.PlayerNameInputField = ui.TextField(box, "NameField", Anchor.Center, new Vector2(0, -16), new Vector2(460, 64), "Type your name", 16);
        ui.Button(box, "NameSave", "SAVE", Anchor.Bottom, new Vector2(-130, -30), new Vector2(220, 70), Theme.Success, () =>
        {
            // The typed text is stored before the window closes. Cancel closes without this step,
            // and the next edit loads the stored name again, so an abandoned change is dropped.
            input.SaveUsername(input.PlayerNameInputField.Text);
            screen.CloseAll();
        }, Shape.Check);
        ui.Button(box, "NameCancel", "CANCEL", Anchor.Bottom, new Vector2(130, -30), new Vector2(220, 70), Theme.Neutral, screen.CloseAll, Shape.Cross);
        // Attached to the profile box, not to this panel, so it stays in view while the name
        // window is closed.
        var edit = ui.Button(input.Transform, "EditName", string.Empty, Anchor.Right, new Vector2(-12, -14), new Vector2(40, 40), Theme.Neutral, () =>
        {
            // Start from the stored name, not the "PLAYER" shown while none is stored.
            input.PlayerNameInputField.Text = input.Game.Store.GetString(Constants.SAVEKEY_USERNAME);
            // Shown before the field takes the focus, since until then the field may be part of a
            // hidden window.
            screen.Show(panel);
            input.Game.Ui.Focus(input.PlayerNameInputField);
        }, Shape.Gear);
        edit.GameObject.Name = "EditName";
        return panel;
    }
}
