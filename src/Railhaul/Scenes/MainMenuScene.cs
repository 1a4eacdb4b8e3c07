using System.Numerics;
using Railhaul.Menus;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Scenes;

/// <summary>Builds the main menu: backdrop, profile, wallet, title, the menu buttons and the settings, name and exit panels.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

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
        var economy = game.CreateObject("EconomyManager").AddComponent<EconomyManager>();
        Wallet(ui, canvas, economy);
        var profile = Profile(ui, canvas);

        ui.Label(canvas, "Title", "RAILHAUL", 104f, Anchor.Top, new Vector2(0, 118), new Vector2(900, 120), Theme.Gold);
        ui.Label(canvas, "Subtitle", "CARGO TRAIN DRIVER", 30f, Anchor.Top, new Vector2(0, 228), new Vector2(900, 44), Theme.Ink);

        var screen = game.CreateObject("MainMenuScreen").AddComponent<MainMenuScreen>();
        ui.Button(canvas, "Play", "PLAY", Anchor.Center, new Vector2(0, 20), new Vector2(360, 104), Theme.Primary, manager.PlayBtnPressed, Shape.Play, 48f);
        ui.Button(canvas, "Garage", "GARAGE", Anchor.Center, new Vector2(0, 146), new Vector2(300, 80), Theme.Secondary, manager.OnClickGarage, Shape.Train, 32f);

        var row = ui.Node(canvas, "BottomRow", Anchor.Bottom, new Vector2(0, -34), new Vector2(1000, 72)).Transform;
        var linkUrl = settings.LinkButtonUrl;
        var buttons = new (string Name, string Label, Shape Icon, Color Color, Action Click)[]
        {
            ("Rate", "RATE", Shape.Star, Theme.Success, manager.FeedBackRateBtn),
            ("MoreApps", "MORE APPS", Shape.Gift, Theme.Secondary, manager.MoreAppsBtnPressed),
            ("Link", "FOLLOW +10", Shape.Heart, Theme.Danger.Scale(0.95f), () => manager.OpenUrl(linkUrl)),
            ("Settings", "SETTINGS", Shape.Gear, Theme.Neutral, () => screen.Show(screen.SettingsPanel)),
            ("Exit", "EXIT", Shape.Cross, Theme.Neutral.Scale(0.8f), () => screen.Show(screen.ExitPanel)),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            var x = (i - ((buttons.Length - 1) / 2f)) * 196f;
            ui.Button(row, b.Name, b.Label, Anchor.Center, new Vector2(x, 0), new Vector2(184, 64), b.Color, b.Click, b.Icon, 20f);
        }

        screen.SettingsPanel = SettingsPanel(ui, canvas, sound, screen);
        screen.ExitPanel = ExitPanel(ui, canvas, manager, screen);
        screen.NamePanel = NamePanel(ui, canvas, profile, screen);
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
        ui.Icon(canvas, "Train", Shape.Train, Anchor.BottomLeft, new Vector2(90, -146), new Vector2(190, 120), Color.FromHex("#b83b2e"));
    }

    private static void Wallet(UiKit ui, Transform canvas, EconomyManager economy)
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

    private static GameObject SettingsPanel(UiKit ui, Transform canvas, SoundManager sound, MainMenuScreen screen)
    {
        var panel = ui.ModalPanel(canvas, "SettingsPanel", new Vector2(640, 400), "SETTINGS", out var box);
        ui.VolumeSliders(box, sound, 120f);
        ui.Button(box, "SettingsClose", "CLOSE", Anchor.Bottom, new Vector2(0, -30), new Vector2(220, 70), Theme.Success, screen.CloseAll, Shape.Check);
        return panel;
    }

    private static GameObject ExitPanel(UiKit ui, Transform canvas, MainMenuManager manager, MainMenuScreen screen)
    {
        var panel = ui.ModalPanel(canvas, "ExitPanel", new Vector2(600, 320), "EXIT", out var box);
        ui.Label(box, "Question", "Leave Railhaul? Your progress is saved.", 26f, Anchor.Center, new Vector2(0, -20), new Vector2(540, 60), Theme.MutedText);
        ui.Button(box, "ExitYes", "YES", Anchor.Bottom, new Vector2(-130, -30), new Vector2(220, 70), Theme.Danger, manager.ExitYesBtn, Shape.Check);
        ui.Button(box, "ExitNo", "NO", Anchor.Bottom, new Vector2(130, -30), new Vector2(220, 70), Theme.Neutral, screen.CloseAll, Shape.Cross);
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
