using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.UI;

namespace Railhaul.Settings;

/// <summary>Keeps a text showing the bindings of some actions on the device the player used last.</summary>
public sealed class GlyphText : Component
{
    public Text? text;

    /// <summary>Composite format with one placeholder per action, e.g. "{0} / {1}".</summary>
    public string format = "{0}";
    public string[] actions = [];

    private int _version = -1;
    private InputDevice _device;

    /// <summary>The device the text was last written for.</summary>
    public InputDevice Device => _device;

    /// <summary>Points the component at a text and writes it at once, even while the text is still hidden.</summary>
    public void Show(Text target, string composite, params string[] shown)
    {
        text = target;
        format = composite;
        actions = shown;
        Refresh();
    }

    // A prompt that was hidden while the bindings changed must not show the old key for a frame.
    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        var input = Game.Input;
        if (input.Bindings.Version != _version || input.LastDevice != _device)
        {
            Refresh();
        }
    }

    /// <summary>Rewrites the text now; it otherwise follows device and binding changes by itself.</summary>
    public void Refresh()
    {
        var input = Game.Input;
        _version = input.Bindings.Version;
        _device = input.LastDevice;
        if (text is null)
        {
            return;
        }

        var labels = new object[actions.Length];
        for (var i = 0; i < actions.Length; i++)
        {
            labels[i] = Glyphs.For(input.Bindings, actions[i], _device);
        }

        text.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, labels);
    }
}
