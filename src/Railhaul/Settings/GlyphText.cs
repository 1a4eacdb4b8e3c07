using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.UI;

namespace Railhaul.Settings;

/// <summary>Keeps a text showing the bindings of some actions on the device the player used last.</summary>
public sealed class GlyphText : Component
{
    public Text? Text { get; set; }

    /// <summary>Composite format with one placeholder per action, e.g. "{0} / {1}".</summary>
    public string Format { get; set; } = "{0}";
    public string[] Actions { get; set; } = [];

    private int _version = -1;
    private InputDevice _device;

    // What the text was last written from, so showing the prompt again with nothing changed writes nothing.
    private string? _written;
    private string? _writtenFormat;
    private string[]? _writtenActions;

    /// <summary>The device the text was last written for.</summary>
    public InputDevice Device => _device;

    /// <summary>Points the component at a text and writes it at once, even while the text is still hidden.</summary>
    public void Show(Text target, string composite, params string[] shown)
    {
        Text = target;
        Format = composite;
        Actions = shown;
        Refresh();
    }

    // A prompt that was hidden while the bindings changed must not show the old key for a frame.
    protected override void OnEnable()
    {
        if (IsStale())
        {
            Refresh();
        }
    }

    protected override void Update()
    {
        var input = Game.Input;
        if (input.Bindings.Version != _version || input.LastDevice != _device)
        {
            Refresh();
        }
    }

    private bool IsStale()
    {
        var input = Game.Input;
        return input.Bindings.Version != _version || input.LastDevice != _device || Text is null
            || !ReferenceEquals(Text.Value, _written) || !ReferenceEquals(Format, _writtenFormat) || !ReferenceEquals(Actions, _writtenActions);
    }

    /// <summary>Rewrites the text now; it otherwise follows device and binding changes by itself.</summary>
    public void Refresh()
    {
        var input = Game.Input;
        _version = input.Bindings.Version;
        _device = input.LastDevice;
        if (Text is null)
        {
            return;
        }

        var labels = new object[Actions.Length];
        for (var i = 0; i < Actions.Length; i++)
        {
            labels[i] = Glyphs.For(input.Bindings, Actions[i], _device);
        }

        Text.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, labels);
        _written = Text.Value;
        _writtenFormat = Format;
        _writtenActions = Actions;
    }
}
