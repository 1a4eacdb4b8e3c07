using Railhaul.Platform.Engine;
using Railhaul.Platform.Gui;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;

namespace Railhaul.Menus;

/// <summary>
/// A banner across the top of every screen while the save cannot be written: what failed and where. The game tries
/// again at the end of every frame while changes are unsaved, and the last good file stays as it was, so the banner
/// goes as soon as a write gets through.
/// </summary>
public sealed class SaveWarning : Component
{
    public const string Heading = "YOUR PROGRESS IS NOT BEING SAVED";

    private static readonly GuiStyle BaseStyle = new(18f, Color.White, TextAlign.MiddleCenter, new Color(0.55f, 0.1f, 0.08f, 0.92f));
    private GuiStyle _style = BaseStyle;
    private string? _problem;
    private string _text = string.Empty;

    /// <summary>The text on show, or null while the save is written.</summary>
    public string? Shown => _problem is null ? null : _text;

    protected override void LateUpdate()
    {
        var problem = Game.Store.WriteProblem;
        if (problem == _problem)
        {
            return;
        }

        _problem = problem;
        _text = problem is null ? string.Empty : $"{Heading}: {problem}. The last good save is kept; trying again.";
        Game.Log.Log(problem is null ? "Save: writing again, the warning is gone" : "Save: the player is warned: " + problem);
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (_problem is null)
        {
            return;
        }

        var height = MathF.Max(28f, gui.ScreenHeight / 18f);
        if (_style.FontSize != height * 0.5f)
        {
            _style = BaseStyle with { FontSize = height * 0.5f };
        }

        gui.Box(new Rect(0, 0, gui.ScreenWidth, height * 1.6f), _text, _style);
    }
}
