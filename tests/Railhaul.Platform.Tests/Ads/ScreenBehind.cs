using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;

namespace Railhaul.Platform.Tests.Ads;

/// <summary>
/// Stands for the game's screen under an overlay: it notes every back or pause press it reads, by key and through
/// the UI's cancel, as a menu or the gameplay pause would.
/// </summary>
internal sealed class ScreenBehind : Component
{
    public List<string> Heard { get; } = new();

    protected internal override void Start() => Game.Ui.Cancel += OnCancel;

    protected internal override void OnDestroy() => Game.Ui.Cancel -= OnCancel;

    protected internal override void Update()
    {
        var input = Game.Input;
        foreach (var key in (Key[])[Key.Escape, Key.P])
        {
            if (input.GetKeyDown(key))
            {
                Heard.Add(key.ToString());
            }
        }

        foreach (var button in (GamepadButton[])[GamepadButton.East, GamepadButton.Start, GamepadButton.Select])
        {
            if (input.GetButtonDown(button))
            {
                Heard.Add(button.ToString());
            }
        }
    }

    private void OnCancel() => Heard.Add("cancel");

    public static ScreenBehind Add(AdFixture f)
    {
        var screen = f.Engine.Create("Screen").AddComponent<ScreenBehind>();
        f.Engine.Frames(1);
        return screen;
    }
}
