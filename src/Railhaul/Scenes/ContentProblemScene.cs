using System.Numerics;
using Railhaul.Content;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>
/// What the game shows instead of its menus when its content cannot be used: what is wrong, file and field first,
/// the folder it read, and a button to quit. Nothing else opens, so nothing can fail on the missing content.
/// </summary>
public static class ContentProblemScene
{
    public const string Name = SceneNames.ContentProblem;

    // As many problems as fit the screen; the terminal and check-content list them all.
    private const int Shown = 8;

    public static void Build(Game game, ContentLibrary content)
    {
        var ui = new UiKit(game);
        var canvas = ui.Canvas("Canvas").Transform;
        var back = ui.FillNode(canvas, "Background").AddComponent<Image>();
        back.Color = Theme.Ink;
        ui.Icon(canvas, "Icon", Shape.Warning, Anchor.Top, new Vector2(0, 40), new Vector2(80, 80), Theme.Gold);
        ui.Label(canvas, "Title", "THE GAME'S CONTENT CANNOT BE USED", 44f, Anchor.Top, new Vector2(0, 130), new Vector2(1200, 56), Theme.Gold);
        ui.Label(canvas, "Folder", "Content folder: " + content.Root, 20f, Anchor.Top, new Vector2(0, 192), new Vector2(1200, 28), Theme.MutedText);

        var first = content.Unusable;
        var problems = (first is null ? content.Problems : content.Problems.Remove(first).Insert(0, first)).Take(Shown).ToList();
        var list = ui.Panel(canvas, "Problems", Anchor.Top, new Vector2(0, 236), new Vector2(1200, 360), Theme.PanelBack, 18f).Transform;
        for (var i = 0; i < problems.Count; i++)
        {
            var p = problems[i];
            ui.Label(list, "Problem" + Format.Integer(i + 1), $"{p.File}  {p.Path}: {p.Message}", 19f, Anchor.TopLeft, new Vector2(20, 14 + (i * 43f)), new Vector2(1160, 40), Theme.Text, TextAlign.MiddleLeft);
        }

        var more = content.Problems.Length - problems.Count;
        ui.Label(canvas, "Hint", (more > 0 ? $"and {Format.Integer(more)} more. " : string.Empty) + "Reinstall the game, or run \"railhaul check-content\" to see every problem.", 20f, Anchor.Top, new Vector2(0, 606), new Vector2(1200, 28), Theme.MutedText);
        ui.Button(canvas, "QuitButton", "QUIT", Anchor.Bottom, new Vector2(0, -20), new Vector2(260, 56), Theme.Primary, game.Services.App.Quit, Shape.Cross, 28f);
    }
}
