using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.UI;
using Railhaul.Ui;

namespace Railhaul.Settings;

/// <summary>The live state of the controls page: rewrites every slot's label when the bindings change.</summary>
public sealed class ControlsPageView : Component
{
    public readonly List<Slot> Slots = new();
    private int _version = -1;

    protected override void Update()
    {
        if (Game.Input.Bindings.Version != _version)
        {
            Refresh();
        }
    }

    public void Refresh()
    {
        var bindings = Game.Input.Bindings;
        _version = bindings.Version;
        foreach (var slot in Slots)
        {
            var index = IndexOf(bindings, slot.Action, slot.Device, slot.Number);
            slot.Label.Value = index >= 0 ? Glyphs.Label(bindings.Tokens(slot.Action)[index]) : "+";
            slot.Label.Color = index >= 0 ? Theme.Text : Theme.MutedText;
        }
    }

    /// <summary>Position in the action's binding list of its <paramref name="number"/>-th binding on the device; -1 if it has fewer.</summary>
    public static int IndexOf(InputBindings bindings, string action, InputDevice device, int number)
    {
        var tokens = bindings.Tokens(action);
        for (var i = 0; i < tokens.Count; i++)
        {
            if (InputBindings.DeviceOf(tokens[i]) == device && number-- == 0)
            {
                return i;
            }
        }

        return -1;
    }

    public sealed record Slot(string Action, InputDevice Device, int Number, Text Label);
}
