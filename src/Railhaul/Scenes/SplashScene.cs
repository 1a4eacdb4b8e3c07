/*
 * Lays out the title, loading bar and progress text, then hands the bar, the text and the main
 * menu's scene name to a LoadScene component. Build only creates and connects objects; it does not
 * load the menu itself.
 */
using System.Numerics;
using Railhaul.Menus;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>The first screen: the title and a loading bar while the main menu is built.</summary>
public static class SplashScene
{
    public const string Name = SceneNames.Splash;

    public static void Build(Game game)
    {
        var ui = new UiKit(game);
        var canvas = ui.Canvas("Canvas").Transform;
        var back = ui.FillNode(canvas, "Background").AddComponent<Image>();
        back.Color = Theme.Ink;
        ui.Label(canvas, "Title", "RAILHAUL", 96f, Anchor.Center, new Vector2(0, -80), new Vector2(900, 120), Theme.Gold);
        // The loader sits on its own object, outside the canvas, and reaches the widgets through
        // the properties set below.
        var loader = game.CreateObject("Loader").AddComponent<LoadScene>();
        loader.LoadSceneName = MainMenuScene.Name;
        loader.LoadingBar = ui.Bar(canvas, "LoadingBar", Anchor.Center, new Vector2(0, 60), new Vector2(520, 28), Theme.Primary);
        loader.LoadingProgress = ui.Label(canvas, "LoadingProgress", "0", 26f, Anchor.Center, new Vector2(0, 110), new Vector2(200, 40), Theme.MutedText);
    }
}
