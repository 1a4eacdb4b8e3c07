using System.Numerics;
using Railhaul.Content;
using Railhaul.LeaderChain.Scenes;
using Railhaul.Menus;
using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics2D;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>Builds the main menu: backdrop, profile, wallet, title, the menu buttons, the settings, name and exit panels, the lucky wheel and the daily rewards.</summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;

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
        Wallet(ui, canvas, economy);
        var profile = Profile(ui, canvas);

        ui.Label(canvas, "Title", "RAILHAUL", 104f, Anchor.Top, new Vector2(0, 118), new Vector2(900, 120), Theme.Gold);
        ui.Label(canvas, "Subtitle", "CARGO TRAIN DRIVER", 30f, Anchor.Top, new Vector2(0, 228), new Vector2(900, 44), Theme.Ink);

        var screen = game.CreateObject("MainMenuScreen").AddComponent<MainMenuScreen>();
        ui.Button(canvas, "Play", "PLAY", Anchor.Center, new Vector2(0, 20), new Vector2(360, 104), Theme.Primary, manager.PlayBtnPressed, Shape.Play, 48f);
        ui.Button(canvas, "Garage", "GARAGE", Anchor.Center, new Vector2(0, 146), new Vector2(300, 80), Theme.Secondary, manager.OnClickGarage, Shape.Train, 32f);
        GameObject? wheelPanel = null;
        DailyRewardsInterface? daily = null;
        ui.Button(canvas, "LuckyWheel", "WHEEL", Anchor.Center, new Vector2(-390, 20), new Vector2(230, 96), Theme.Success, () => screen.Show(wheelPanel), Shape.Wheel, 32f);
        var dailyButton = ui.Button(canvas, "Daily", "DAILY", Anchor.Center, new Vector2(390, 20), new Vector2(230, 96), Theme.Danger, () =>
        {
            screen.Show(daily?.panelDailyReward);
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
                screen.CloseAll();
                settingsScreen?.Open();
            }),
            ("Exit", "EXIT", Shape.Cross, Theme.Neutral.Scale(0.8f), () => screen.Show(screen.ExitPanel)),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            var x = (i - ((buttons.Length - 1) / 2f)) * 196f;
            ui.Button(row, b.Name, b.Label, Anchor.Center, new Vector2(x, 0), new Vector2(184, 64), b.Color, b.Click, b.Icon, 20f);
        }

        screen.ExitPanel = ExitPanel(ui, canvas, manager, screen);
        screen.NamePanel = NamePanel(ui, canvas, profile, screen);

        var offers = game.CreateObject("RewardedVideoManager").AddComponent<RewardedVideoManager>();
        wheelPanel = LuckyWheelScreen.Build(ui, canvas, offers, screen);
        daily = DailyRewardsScreen.Build(ui, canvas, offers, screen, settings.Debug, dailyButton);
        offers.NotAvailableAdPopUp = NoVideoPanel(ui, canvas);
        screen.Panels.Add(offers.NotAvailableAdPopUp);
        shop = ShopScreen.Build(ui, canvas, screen.CloseAll, out var shopReward);
        screen.Panels.Add(shop);
        screen.Panels.Add(shopReward);

        // Over the other panels (the daily calendar opens by itself), under the crash notice.
        settingsScreen = SettingsPanel.Build(ui, canvas, sound, closeOnCancel: false);
        screen.SettingsPanel = settingsScreen.panel;
        CrashNoticePanel(ui, canvas);

        // On top of every panel, so a prize's coins fly over its window; named for this menu, since containers are found by name.
        EffectPrefabs.Add(ui, canvas).PrefabInstantiationObj!.GameObject.Name = "MenuEffects";
        yield return 1f;
    }

    private static void Backdrop(UiKit ui, Transform canvas)
    {
        var sky = ui.FillNode(canvas, "Sky").AddComponent<Image>();
        sky.Color = Color.FromHex("#8fd0f5");
        sky.RaycastTarget = false;
        ui.Icon(canvas, "Sun", Shape.Circle, Anchor.TopRight, new Vector2(-150, 150), new Vector2(150, 150), Color.FromHex("#fff1a8"));
        for (var i = 0; i < 4; i++)
        {
            ui.Icon(canvas, "Dune" + i, Shape.Circle, Anchor.BottomLeft, new Vector2(-200 + (i * 480), 380), new Vector2(900, 700), Color.FromHex(i % 2 == 0 ? "#e9b872" : "#dba65c"));
        }

        var ground = ui.Node(canvas, "Ground", Anchor.Bottom, Vector2.Zero, new Vector2(4000, 150)).AddComponent<Image>();
        ground.Color = Color.FromHex("#c98d45");
        ground.RaycastTarget = false;
        var rail = ui.Node(canvas, "Rail", Anchor.Bottom, new Vector2(0, -140), new Vector2(4000, 8)).AddComponent<Image>();
        rail.Color = Color.FromHex("#5b4636");
        rail.RaycastTarget = false;
        ui.Icon(canvas, "Train", Shape.Train, Anchor.BottomLeft, new Vector2(-18, -146), new Vector2(140, 88), Color.FromHex("#b83b2e"));
    }

    private static void Wallet(UiKit ui, Transform canvas, WalletDisplay economy)
    {
        var wallet = ui.Node(canvas, "Wallet", Anchor.TopRight, new Vector2(-20, 20), new Vector2(640, 64)).Transform;
        Pill(ui, wallet, "Coins", Shape.Coin, Theme.Gold, new Vector2(-440, 0), 190f, out var coins);
        Pill(ui, wallet, "Diamonds", Shape.Diamond, Theme.Diamond, new Vector2(-270, 0), 150f, out var diamonds);
        var fuel = ui.Panel(wallet, "Fuel", Anchor.Right, Vector2.Zero, new Vector2(250, 56), Theme.Shade, 28f).Transform;
        ui.Icon(fuel, "Icon", Shape.Fuel, Anchor.Left, new Vector2(10, 0), new Vector2(40, 40), Theme.FuelColor);
        economy.FuelBar = ui.Bar(fuel, "FuelBar", Anchor.Left, new Vector2(58, 0), new Vector2(110, 22), Theme.FuelColor);
        economy.FuelPercent = ui.Label(fuel, "FuelPercent", "100", 24f, Anchor.Right, new Vector2(-36, 0), new Vector2(60, 40), Theme.Text, TextAlign.MiddleRight);
        ui.Label(fuel, "PercentSign", "%", 22f, Anchor.Right, new Vector2(-12, 0), new Vector2(24, 40), Theme.MutedText, TextAlign.MiddleLeft);
        economy.CoinsText = coins;
        economy.DiamondsText = diamonds;
    }

    private static void Pill(UiKit ui, Transform parent, string name, Shape icon, Color color, Vector2 rightOffset, float width, out Text value)
    {
        var pill = ui.Panel(parent, name, Anchor.Right, rightOffset, new Vector2(width, 56), Theme.Shade, 28f).Transform;
        ui.Icon(pill, "Icon", icon, Anchor.Left, new Vector2(8, 0), new Vector2(42, 42), color);
        value = ui.Label(pill, name + "Text", "0", 28f, Anchor.Right, new Vector2(-16, 0), new Vector2(width - 64, 48), Theme.Text, TextAlign.MiddleRight);
    }

    private static InputName Profile(UiKit ui, Transform canvas)
    {
        var box = ui.Panel(canvas, "Profile", Anchor.TopLeft, new Vector2(20, 20), new Vector2(340, 84), Theme.Shade, 20f).Transform;
        ui.Icon(box, "Avatar", Shape.Train, Anchor.Left, new Vector2(12, 0), new Vector2(58, 58), Theme.Gold);
        var input = box.GameObject.AddComponent<InputName>();
        input.playerNameTxt = ui.Label(box, "PlayerName", "PLAYER", 26f, Anchor.TopLeft, new Vector2(82, 8), new Vector2(190, 36), Theme.Text, TextAlign.MiddleLeft);
        var xp = box.GameObject.AddComponent<UserExperience>();
        xp.FillBar = ui.Bar(box, "XpBar", Anchor.TopLeft, new Vector2(82, 50), new Vector2(190, 18), Theme.Gold);
        ui.Label(box, "XpLabel", "XP", 16f, Anchor.TopLeft, new Vector2(278, 48), new Vector2(40, 22), Theme.MutedText, TextAlign.MiddleLeft);
        return input;
    }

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
        var notice = ui.Game.CreateObject("CrashNotice").AddComponent<CrashNotice>();
        notice.panel = panel;
        notice.message = ui.Label(box, "CrashNoticeText", string.Empty, 24f, Anchor.Top, new Vector2(0, 162), new Vector2(760, 110), Theme.Text);
        notice.openButton = ui.Button(box, "CrashNoticeOpen", "OPEN FOLDER", Anchor.Bottom, new Vector2(-130, -28), new Vector2(240, 70), Theme.Secondary, notice.OpenFolder, Shape.Next, 24f).GameObject;
        ui.Button(box, "CrashNoticeOk", "OK", Anchor.Bottom, new Vector2(130, -28), new Vector2(200, 70), Theme.Success, notice.Ok, Shape.Check);
    }

    private static GameObject NoVideoPanel(UiKit ui, Transform canvas)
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
        input.playerNameInputField = ui.TextField(box, "NameField", Anchor.Center, new Vector2(0, -16), new Vector2(460, 64), "Type your name", 16);
        ui.Button(box, "NameSave", "SAVE", Anchor.Bottom, new Vector2(-130, -30), new Vector2(220, 70), Theme.Success, () =>
        {
            input.SaveUsername(input.playerNameInputField.Text);
            screen.CloseAll();
        }, Shape.Check);
        ui.Button(box, "NameCancel", "CANCEL", Anchor.Bottom, new Vector2(130, -30), new Vector2(220, 70), Theme.Neutral, screen.CloseAll, Shape.Cross);
        var edit = ui.Button(input.Transform, "EditName", string.Empty, Anchor.Right, new Vector2(-12, -14), new Vector2(40, 40), Theme.Neutral, () =>
        {
            // Start from the stored name, not the "PLAYER" shown while none is stored.
            input.playerNameInputField.Text = input.Game.Store.GetString(Constants.SAVEKEY_USERNAME);
            screen.Show(panel);
            input.Game.Ui.Focus(input.playerNameInputField);
        }, Shape.Gear);
        edit.GameObject.Name = "EditName";
        return panel;
    }
}

/// <summary>
/// The lucky wheel's window: eight painted slices on a turning wheel, each carrying a trigger zone named after its
/// prize, the needle with its trigger at the top, the spin and spin-video buttons, and the prize panel.
/// </summary>
internal static class LuckyWheelScreen
{
    /// <summary>The needle's trigger sits this far out from the centre, on a wheel of radius 1.</summary>
    private const float NeedleReach = 0.92f;

    private const float WheelSize = 440f;

    // Twelve degrees a fixed step against slices of 45: no slice slips past the needle's trigger unseen.
    private const float WheelSpeed = 600f;

    private static readonly Color[] SliceColours =
    [
        Color.FromHex("#f29a2e"), Color.FromHex("#5d6b82"), Color.FromHex("#3b82c4"), Color.FromHex("#8e44ad"),
        Color.FromHex("#3fa34d"), Color.FromHex("#1f9bb5"), Color.FromHex("#5d6b82"), Color.FromHex("#d2463c"),
    ];

    public static GameObject Build(UiKit ui, Transform canvas, RewardedVideoManager offers, MainMenuScreen screen)
    {
        var game = ui.Game;
        var panel = ui.ModalPanel(canvas, "LuckyWheelPanel", new Vector2(940, 640), "LUCKY WHEEL", out var box);
        var manager = game.CreateObject("LuckyWheelManager").AddComponent<LuckyWheelManager>();

        var area = ui.Node(box, "WheelArea", Anchor.Center, new Vector2(-200, 30), new Vector2(WheelSize, WheelSize)).Transform;
        var glow = ui.Icon(area, "JackpotGlow", Shape.Circle, Anchor.Center, Vector2.Zero, new Vector2(WheelSize + 56, WheelSize + 56), Theme.Gold.WithAlpha(0.45f));
        glow.GameObject.SetActive(false);
        ui.Icon(area, "Rim", Shape.Circle, Anchor.Center, Vector2.Zero, new Vector2(WheelSize + 24, WheelSize + 24), Theme.Ink);

        var wheel = ui.FillNode(area, "Wheel");

        // Half a slice round, so the needle starts over the middle of the first prize and not on an edge.
        wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f * MathF.Tau / LuckyWheelManager.Prizes.Count);
        var rotation = wheel.AddComponent<Rotator2D>();
        rotation.DegreesPerSecond = WheelSpeed;
        rotation.Enabled = false;
        manager.Wheel = wheel;
        var art = wheel.AddComponent<LuckyWheelArt>();
        art.Wheel = wheel.Transform;
        art.MarkRadius = WheelSize * 0.31f;
        var sweep = 360f / LuckyWheelManager.Prizes.Count;
        for (var i = 0; i < LuckyWheelManager.Prizes.Count; i++)
        {
            var prize = LuckyWheelManager.Prizes[i];
            var slice = ui.FillNode(wheel.Transform, prize.Zone);
            var pie = slice.AddComponent<Image>();
            pie.Shape = Shape.Circle;
            pie.FillAmount = 1f / LuckyWheelManager.Prizes.Count;
            pie.Color = SliceColours[i % SliceColours.Length];
            pie.RaycastTarget = false;
            art.Slices.Add(pie);
            var zone = slice.AddComponent<PolygonCollider2D>();
            zone.Points = PolygonCollider2D.Sector(1f, -90f + (i * sweep), -90f + ((i + 1) * sweep), 8);
            zone.IsTrigger = true;
            art.Marks.Add(Mark(ui, wheel.Transform, prize));
        }

        var hub = ui.Icon(area, "Hub", Shape.Circle, Anchor.Center, Vector2.Zero, new Vector2(84, 84), Theme.Gold);
        ui.Icon(hub.Transform, "HubStar", Shape.Star, Anchor.Center, Vector2.Zero, new Vector2(52, 52), Theme.Primary);
        Needle(ui, area, glow.GameObject);

        var spin = ui.Button(box, "Spin", "SPIN", Anchor.Center, new Vector2(250, -40), new Vector2(300, 100), Theme.Primary, manager.OnClickSpin, Shape.Wheel, 44f);
        manager.SpinButton = spin;
        offers.SpinEarned += manager.GrantSpin;
        ui.Button(box, "SpinVideo", "WATCH VIDEO", Anchor.Center, new Vector2(250, 80), new Vector2(300, 76), Theme.Success, offers.SpinRewardedVideo, Shape.Play, 26f);
        ui.Label(box, "SpinHint", "A short video unlocks the spin.", 20f, Anchor.Center, new Vector2(250, 146), new Vector2(340, 32), Theme.MutedText);
        ui.Button(box, "WheelClose", string.Empty, Anchor.TopRight, new Vector2(-16, 16), new Vector2(60, 60), Theme.Neutral, screen.CloseAll, Shape.Cross);

        manager.RewardPanel = RewardPanel(ui, canvas, out manager.Reward);
        screen.Panels.Add(panel);
        screen.Panels.Add(manager.RewardPanel);
        return panel;
    }

    // A slice's prize: its picture over its amount, or the try-again sign.
    private static RectTransform Mark(UiKit ui, Transform wheel, LuckyPrize prize)
    {
        var mark = ui.Node(wheel, prize.Zone + "Mark", Anchor.Center, Vector2.Zero, new Vector2(104, 92));
        var (shape, colour, label) = prize.Kind switch
        {
            LuckyPrizeKind.Coins => (Shape.Coin, Theme.Gold, Format.Integer(prize.Amount)),
            LuckyPrizeKind.Diamonds => (Shape.Diamond, Theme.Diamond, Format.Integer(prize.Amount)),
            _ => (Shape.Restart, Color.White, "TRY AGAIN"),
        };
        ui.Icon(mark.Transform, "Picture", shape, Anchor.Top, new Vector2(0, 4), new Vector2(48, 48), colour);
        ui.Label(mark.Transform, "Amount", label, prize.Kind == LuckyPrizeKind.Nothing ? 17f : 26f, Anchor.Bottom, Vector2.Zero, new Vector2(104, 34));
        return mark.GetComponent<RectTransform>()!;
    }

    // The needle points down at the top of the wheel. It ticks as slice edges pass, and the top prize lights the rim.
    private static void Needle(UiKit ui, Transform area, GameObject glow)
    {
        var needle = ui.Icon(area, "Needle", Shape.Triangle, Anchor.Top, new Vector2(0, -30), new Vector2(48, 60), Color.White);
        needle.Rotation = 180f;
        needle.GameObject.Transform.LocalPosition = new Vector3(0f, -NeedleReach, 0f);
        needle.GameObject.AddComponent<CircleCollider2D>().Radius = 0.004f;
        needle.GameObject.AddComponent<NeedlePointer>();
        var flick = needle.GameObject.AddComponent<NeedleFlick>();
        flick.Needle = needle;
        var events = needle.GameObject.AddComponent<TriggerRelay>();
        events.Name = LuckyWheelManager.Prizes[3].Zone;
        events.CheckOthers = true;
        events.TriggerEvent.AddListener(flick.Flick);
        events.TriggerEvent.AddListener(() => glow.SetActive(true));
        events.TriggerExit.AddListener(() => glow.SetActive(false));
        events.TriggerEnterWrong.AddListener(flick.Flick);
        events.TriggerEnterWrong.AddListener(() => needle.GameObject.Game.Registry.Get<SoundManager>()?.PlayClip(0));
        events.Disable.AddListener(() => glow.SetActive(false));
    }

    private static GameObject RewardPanel(UiKit ui, Transform canvas, out Text? reward)
    {
        var panel = ui.ModalPanel(canvas, "WheelRewardPanel", new Vector2(620, 340), "YOUR PRIZE", out var box);
        ui.Icon(box, "Icon", Shape.Gift, Anchor.Top, new Vector2(0, 92), new Vector2(76, 76), Theme.Gold);
        reward = ui.Label(box, "WheelReward", "NO PRIZE THIS TIME", 34f, Anchor.Top, new Vector2(0, 180), new Vector2(580, 50), Theme.Text);
        ui.Button(box, "WheelRewardOk", "OK", Anchor.Bottom, new Vector2(0, -28), new Vector2(200, 70), Theme.Success, () => panel.SetActive(false), Shape.Check);
        return panel;
    }
}

/// <summary>
/// The daily-reward windows: the calendar of day cells with the claim button and countdown line, the double-reward
/// offer and its result, the prize panel with the new totals, and, with --debug, the calendar's debug controls.
/// </summary>
internal static class DailyRewardsScreen
{
    private static readonly Vector2 CellSize = new(134, 240);

    // Space round the cells inside the scrolling list, so a claimed day's glow is not clipped.
    private const float GlowRoom = 6f;

    public static DailyRewardsInterface Build(UiKit ui, Transform canvas, RewardedVideoManager offers, MainMenuScreen screen, bool debug, Button dailyButton)
    {
        var game = ui.Game;
        var root = game.CreateObject("DailyRewards");
        var calendar = root.AddComponent<DailyRewardsCalendar>();
        var content = DailyRewardsContent.Default;
        foreach (var problem in content.Problems)
        {
            game.Log.Log("Content: " + problem);
        }

        foreach (var day in content.Days)
        {
            calendar.rewards.Add(new DailyReward { unit = day.Unit, reward = day.Amount, sprite = Picture(day.Unit) });
        }

        var window = root.AddComponent<DailyRewardsInterface>();
        window.isDebug = debug;
        window.openWhenDue = true;
        window.canvas = canvas.GameObject.GetComponent<Canvas>();
        window.panelDailyReward = Calendar(ui, canvas, window);
        window.panelDoubleReward = Offer(ui, canvas, window, offers);
        offers.DoubleRewardPanel = Doubled(ui, canvas, window);
        window.panelReward = Prize(ui, canvas, window);
        if (debug)
        {
            window.panelDebug = DebugControls(ui, window.panelDailyReward.Transform, window);
        }

        // The offer is answered by either claim; neither leaves it standing behind the prize.
        window.buttonClaim2!.OnClick.AddListener(() => window.panelDoubleReward.SetActive(false));
        window.buttonClaimDoubleReward!.OnClick.AddListener(() => offers.DoubleRewardPanel.SetActive(false));

        var badge = ui.Icon(dailyButton.Transform, "DailyReady", Shape.Circle, Anchor.TopRight, new Vector2(12, -12), new Vector2(34, 34), Theme.Gold);
        ui.Label(badge.Transform, "Mark", "!", 26f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Ink);
        badge.GameObject.SetActive(false);
        window.readyBadge = badge.GameObject;

        screen.Panels.AddRange([window.panelDailyReward, window.panelDoubleReward, offers.DoubleRewardPanel, window.panelReward]);
        return window;
    }

    private static Sprite? Picture(string unit) => unit switch
    {
        "Coins" => new Sprite("Coins", Shape.Coin, Theme.Gold),
        "Diamonds" => new Sprite("Diamonds", Shape.Diamond, Theme.Diamond),
        _ => null,
    };

    private static GameObject Calendar(UiKit ui, Transform canvas, DailyRewardsInterface window)
    {
        var panel = ui.ModalPanel(canvas, "DailyRewardPanel", new Vector2(1120, 560), "DAILY REWARDS", out var box);
        var view = ui.Node(box, "DailyDays", Anchor.Top, new Vector2(0, 92), new Vector2(1040, CellSize.Y + (2 * GlowRoom)));
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var days = ui.Node(view.Transform, "DailyDaysContent", Anchor.TopLeft, Vector2.Zero, new Vector2(0, CellSize.Y + (2 * GlowRoom))).GetComponent<RectTransform>()!;
        scroll.Content = days;
        window.scrollRect = scroll;
        window.dailyRewardsGroup = days;
        window.dailyRewardPrefab = Cell();

        // The window connects these buttons to its own actions when it starts.
        window.textTimeDue = ui.Label(box, "DailyStatus", string.Empty, 26f, Anchor.Top, new Vector2(0, 364), new Vector2(1040, 40), Theme.Gold);
        window.buttonClaim = ui.Button(box, "DailyClaim", "CLAIM", Anchor.Bottom, new Vector2(0, -32), new Vector2(280, 80), Theme.Success, static () => { }, Shape.Gift, 34f);
        window.buttonClose = ui.Button(box, "DailyClose", "CLOSE", Anchor.Bottom, new Vector2(0, -32), new Vector2(280, 80), Theme.Neutral, static () => { }, Shape.Check, 34f);
        window.buttonCloseWindow = ui.Button(box, "DailyCloseWindow", string.Empty, Anchor.TopRight, new Vector2(-16, 16), new Vector2(60, 60), Theme.Neutral, static () => { }, Shape.Cross);
        return panel;
    }

    // A day: its number on top, the prize's picture and amount, and a check with a green glow once claimed.
    private static Prefab Cell() => new("DailyRewardCell", (game, parent) =>
    {
        var ui = new UiKit(game);
        var go = ui.Node(parent!, "DailyRewardCell", Anchor.TopLeft, new Vector2(0, GlowRoom), CellSize);
        var cell = go.AddComponent<DailyRewardUI>();
        var glow = ui.Panel(go.Transform, "Glow", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Success.WithAlpha(0.55f), 22f);
        glow.GetComponent<RectTransform>()!.Fill(-5f);
        glow.RaycastTarget = false;
        var back = ui.Panel(go.Transform, "Back", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Neutral, 18f);
        back.GetComponent<RectTransform>()!.Fill();
        back.Outline = 2f;
        back.OutlineColor = Color.White.WithAlpha(0.35f);
        back.RaycastTarget = false;
        cell.glow = glow.GameObject;
        cell.imageRewardBackground = back;
        cell.textDay = ui.Label(go.Transform, "DayNumber", string.Empty, 26f, Anchor.Top, new Vector2(0, 14), new Vector2(CellSize.X - 12, 36));
        cell.imageReward = ui.Icon(go.Transform, "Picture", Shape.Coin, Anchor.Center, new Vector2(0, -4), new Vector2(76, 76), Theme.Gold);
        cell.textReward = ui.Label(go.Transform, "Amount", string.Empty, 21f, Anchor.Bottom, new Vector2(0, -16), new Vector2(CellSize.X - 8, 34));
        var mark = ui.Icon(go.Transform, "Claimed", Shape.Circle, Anchor.Center, new Vector2(36, 26), new Vector2(40, 40), Theme.Success);
        ui.Icon(mark.Transform, "Check", Shape.Check, Anchor.Center, Vector2.Zero, new Vector2(24, 24), Color.White);
        cell.imageClaimed = mark.GameObject;
        cell.colorClaim = Theme.Primary;
        cell.colorUnclaimed = Theme.Neutral.Scale(0.8f);
        cell.colorClaimed = Theme.Success.Scale(0.55f);
        return go;
    });

    private static GameObject Offer(UiKit ui, Transform canvas, DailyRewardsInterface window, RewardedVideoManager offers)
    {
        var panel = ui.ModalPanel(canvas, "DoubleRewardOffer", new Vector2(660, 400), "DOUBLE YOUR PRIZE?", out var box);
        ui.Label(box, "OfferText", "Watch a short video and today's prize pays twice.", 24f, Anchor.Top, new Vector2(0, 100), new Vector2(620, 40), Theme.MutedText);
        ui.Button(box, "DoubleVideo", "WATCH VIDEO ×2", Anchor.Top, new Vector2(0, 170), new Vector2(360, 84), Theme.Success, offers.DoubleRewardRewardedVideo, Shape.Play, 30f);
        window.buttonClaim2 = ui.Button(box, "DailyClaimSingle", "JUST CLAIM", Anchor.Bottom, new Vector2(0, -28), new Vector2(280, 70), Theme.Neutral, static () => { }, Shape.Gift, 26f);
        return panel;
    }

    private static GameObject Doubled(UiKit ui, Transform canvas, DailyRewardsInterface window)
    {
        var panel = ui.ModalPanel(canvas, "DoubleRewardPanel", new Vector2(580, 340), "PRIZE DOUBLED!", out var box);
        ui.Icon(box, "Icon", Shape.Star, Anchor.Top, new Vector2(0, 92), new Vector2(76, 76), Theme.Gold);
        ui.Label(box, "DoubledText", "Your claim now pays twice.", 24f, Anchor.Top, new Vector2(0, 178), new Vector2(540, 40), Theme.MutedText);
        window.buttonClaimDoubleReward = ui.Button(box, "DailyClaimDouble", "CLAIM ×2", Anchor.Bottom, new Vector2(0, -28), new Vector2(280, 72), Theme.Success, static () => { }, Shape.Gift, 30f);
        return panel;
    }

    private static GameObject Prize(UiKit ui, Transform canvas, DailyRewardsInterface window)
    {
        var panel = ui.ModalPanel(canvas, "DailyPrizePanel", new Vector2(620, 440), "DAILY PRIZE", out var box);
        window.imageReward = ui.Icon(box, "DailyPrizeImage", Shape.Coin, Anchor.Top, new Vector2(0, 88), new Vector2(96, 96), Color.White);
        window.textReward = ui.Label(box, "DailyPrizeText", string.Empty, 36f, Anchor.Top, new Vector2(0, 196), new Vector2(580, 50), Theme.Text);
        var totals = ui.Panel(box, "DailyTotals", Anchor.Top, new Vector2(0, 262), new Vector2(440, 64), Theme.Shade, 20f).Transform;
        ui.Icon(totals, "CoinIcon", Shape.Coin, Anchor.Left, new Vector2(24, 0), new Vector2(42, 42), Theme.Gold);
        window.totalCoinsText = ui.Label(totals, "DailyTotalCoins", "0", 28f, Anchor.Left, new Vector2(76, 0), new Vector2(130, 48), Theme.Text, TextAlign.MiddleLeft);
        ui.Icon(totals, "DiamondIcon", Shape.Diamond, Anchor.Left, new Vector2(236, 0), new Vector2(42, 42), Theme.Diamond);
        window.totalDiamondsText = ui.Label(totals, "DailyTotalDiamonds", "0", 28f, Anchor.Left, new Vector2(288, 0), new Vector2(130, 48), Theme.Text, TextAlign.MiddleLeft);
        window.buttonCloseReward = ui.Button(box, "DailyPrizeOk", "OK", Anchor.Bottom, new Vector2(0, -28), new Vector2(200, 70), Theme.Success, static () => { }, Shape.Check);
        return panel;
    }

    private static GameObject DebugControls(UiKit ui, Transform calendarPanel, DailyRewardsInterface window)
    {
        var row = ui.Panel(calendarPanel, "DailyDebug", Anchor.Bottom, new Vector2(0, -8), new Vector2(760, 60), Theme.Shade, 14f);
        ui.Label(row.Transform, "DebugLabel", "DEBUG", 18f, Anchor.Left, new Vector2(12, 0), new Vector2(70, 40), Theme.MutedText);
        window.buttonAdvanceDay = ui.Button(row.Transform, "DebugAdvanceDay", "+1 DAY", Anchor.Left, new Vector2(90, 0), new Vector2(150, 46), Theme.Secondary, static () => { }, null, 20f);
        window.buttonAdvanceHour = ui.Button(row.Transform, "DebugAdvanceHour", "+1 HOUR", Anchor.Left, new Vector2(256, 0), new Vector2(150, 46), Theme.Secondary, static () => { }, null, 20f);
        window.buttonReset = ui.Button(row.Transform, "DebugReset", "RESET", Anchor.Left, new Vector2(422, 0), new Vector2(150, 46), Theme.Danger, static () => { }, null, 20f);
        window.buttonReloadScene = ui.Button(row.Transform, "DebugReload", "RELOAD", Anchor.Left, new Vector2(588, 0), new Vector2(150, 46), Theme.Neutral, static () => { }, null, 20f);
        return row.GameObject;
    }
}
