/*
 * Lays out the classic flow's menu in code: a night backdrop, a coin counter, the main panel, the
 * level panel and a loading panel, all on one canvas. Build creates the MainUI component before
 * the panels because their buttons bind to its methods, then gives it the panels, the coin label
 * and the level buttons to work with. The level panel is built switched off, so the main panel is
 * the one in view at the start. Leaving for the main menu goes through the scene loader.
 */
using System.Globalization;
using System.Numerics;
using Railhaul.Classic;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>Builds the classic flow's menu: the coin total, the sound toggle, and the list of its ten levels.</summary>
public static class LiveSceenScene
{
    public const string Name = MainUI.MenuScene;

    private static readonly Color Night = Color.FromHex("#1f2b45");

    /// <summary>
    /// An iterator: the body does not run until the caller starts stepping through it. The value it
    /// yields is the loading progress, and all the work is done before the single step to 1.
    /// </summary>
    public static IEnumerable<float> Build(Game game, GameSettings settings)
    {
        game.CreateObject("GameManager").AddComponent<GameManager>();
        var ui = new UiKit(game);
        var canvas = ui.Canvas("Canvas").Transform;
        var back = ui.FillNode(canvas, "Backdrop").AddComponent<Image>();
        back.Color = Night;
        // The backdrop fills the canvas, so it is taken out of pointer hits and stays pure
        // decoration.
        back.RaycastTarget = false;
        ui.Icon(canvas, "Moon", Shape.Circle, Anchor.TopLeft, new Vector2(120, 90), new Vector2(110, 110), Color.FromHex("#f4efd0"));
        var ground = ui.Node(canvas, "Ground", Anchor.Bottom, Vector2.Zero, new Vector2(4000, 120)).AddComponent<Image>();
        ground.Color = Color.FromHex("#2d3a2a");
        ground.RaycastTarget = false;
        ui.Icon(canvas, "Train", Shape.Train, Anchor.BottomRight, new Vector2(-90, -110), new Vector2(180, 110), Theme.Primary);

        var menu = game.CreateObject("MainUI").AddComponent<MainUI>();
        menu.MoreAppsUrl = settings.MoreAppsAndroid;

        var coins = ui.Panel(canvas, "CoinTotal", Anchor.TopRight, new Vector2(-24, 24), new Vector2(220, 60), Theme.Shade, 28f).Transform;
        ui.Icon(coins, "Icon", Shape.Coin, Anchor.Left, new Vector2(10, 0), new Vector2(44, 44), Theme.Gold);
        menu.TotalCoin = ui.Label(coins, "TotalCoin", "0", 30f, Anchor.Right, new Vector2(-18, 0), new Vector2(140, 50), Theme.Text, TextAlign.MiddleRight);

        menu.MainPanel = MainPanel(ui, canvas, menu);
        menu.LevelSelectionPanel = LevelPanel(ui, canvas, menu);
        // Built after the other two panels so that it lies over them; its content box is not
        // needed here.
        var loading = ui.ModalPanel(canvas, "LoadingPanel", new Vector2(520, 200), "LOADING...", out _);
        menu.LoadingPanel = loading;
        yield return 1f;
    }

    private static GameObject MainPanel(UiKit ui, Transform canvas, MainUI menu)
    {
        var panel = ui.FillNode(canvas, "MainPanel");
        var root = panel.Transform;
        ui.Label(root, "Title", "RAILHAUL CLASSIC", 84f, Anchor.Top, new Vector2(0, 120), new Vector2(1000, 110), Theme.Gold);
        ui.Label(root, "Subtitle", "TEN RUNS AGAINST THE CLOCK AND THE TANK", 26f, Anchor.Top, new Vector2(0, 226), new Vector2(1000, 40), Theme.MutedText);
        ui.Button(root, "ClassicPlay", "PLAY", Anchor.Center, new Vector2(0, 20), new Vector2(340, 100), Theme.Primary, menu.OnplayClick, Shape.Play, 46f);

        // Declared before it is assigned because the click handler refers to the button itself,
        // and C# rejects a captured local that has no value yet.
        Button? sound = null;
        sound = ui.Button(root, "SoundToggle", "SOUND", Anchor.Center, new Vector2(-270, 150), new Vector2(240, 80), Theme.Secondary, () =>
        {
            // Both are looked up at the click. With no manager or no label the click does nothing;
            // otherwise the label, plain "SOUND" until then, takes on the state that Sound
            // returns.
            if (ui.Game.Registry.Get<GameManager>() is { } manager && sound?.GameObject.GetComponentInChildren<Text>() is { } label)
            {
                label.Value = "SOUND " + manager.Sound().ToUpperInvariant();
            }
        }, Shape.Sound, 28f);
        ui.Button(root, "MoreApps", "MORE", Anchor.Center, new Vector2(0, 150), new Vector2(240, 80), Theme.Success, menu.moreapps, Shape.Star, 28f);
        ui.Button(root, "ClassicMainMenu", "MENU", Anchor.Center, new Vector2(270, 150), new Vector2(240, 80), Theme.Neutral, () => menu.Game.Scenes.LoadScene(MainMenuScene.Name), Shape.Home, 28f);

        // Starting the menu over shows what the store holds now; quitting closes the game after a short wait.
        var values = ui.Game.CreateObject("GameValues").AddComponent<GameValues>();
        ui.Button(root, "ClassicRefresh", "REFRESH", Anchor.Center, new Vector2(-135, 250), new Vector2(240, 70), Theme.Secondary, values.ClearData, Shape.Restart, 24f);
        ui.Button(root, "ClassicQuit", "QUIT", Anchor.Center, new Vector2(135, 250), new Vector2(240, 70), Theme.Danger, menu.exit, Shape.Cross, 24f);
        return panel;
    }

    // Two rows of five; a locked level shows its lock.
    private static GameObject LevelPanel(UiKit ui, Transform canvas, MainUI menu)
    {
        var panel = ui.FillNode(canvas, "LevelSelectionPanel");
        var root = panel.Transform;
        ui.Label(root, "LevelsTitle", "CHOOSE A LEVEL", 56f, Anchor.Top, new Vector2(0, 60), new Vector2(900, 80), Theme.Gold);
        for (var i = 0; i < ClassicSaveKeys.Levels; i++)
        {
            // A fresh local for each pass. The handler below would otherwise capture the shared
            // loop variable, and all the buttons would open the same level.
            var level = i + 1;
            // Columns run from -340 to 340 and rows start at -120, with y growing downwards. The
            // integer division comes first: for i = 7 the column is 2 and the row 1, so level 8
            // stands at (0, 50).
            var x = ((i % 5) - 2) * 170f;
            var y = (i / 5 * 170f) - 120f;
            var text = level.ToString(CultureInfo.InvariantCulture);
            var button = ui.Button(root, "LevelButton" + text, text, Anchor.Center, new Vector2(x, y), new Vector2(140, 140), Theme.Primary, () => menu.OnLevelSelected(level), null, 52f);
            var padlock = ui.Icon(button.Transform, "Lock" + text, Shape.Lock, Anchor.BottomRight, new Vector2(-8, -8), new Vector2(40, 40), Theme.Ink);
            button.GameObject.AddComponent<LockBadge>().Badge = padlock.GameObject;
            // Added in level order, so the button at index i belongs to level i + 1.
            menu.ButtonArray.Add(button);
        }

        ui.Button(root, "LevelsBack", "BACK", Anchor.Bottom, new Vector2(0, -40), new Vector2(260, 80), Theme.Neutral, menu.back, null, 30f);
        panel.SetActive(false);
        return panel;
    }
}
