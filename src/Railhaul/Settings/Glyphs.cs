/*
 * Turns binding tokens into the short text shown to the player. Label does the work for a single
 * token: it normalises it, splits it at the colon and hands the name to the key, button or axis
 * table. For picks which token of an action to show on a device, and GlyphText calls it for each
 * action whenever the device or the bindings change. Badge builds a small panel with such a
 * GlyphText on it, so callers need not refresh it themselves.
 */
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.UI;
using Railhaul.Ui;

namespace Railhaul.Settings;

/// <summary>Short labels for bindings, so prompts name the key or pad control the player will actually press.</summary>
public static class Glyphs
{
    /// <summary>Shown for an action with nothing bound on the device.</summary>
    public const string Unbound = "—";

    /// <summary>The label of the action's first binding on <paramref name="device"/>.</summary>
    public static string For(InputBindings bindings, string action, InputDevice device)
    {
        // The order of the tokens decides: JunctionLeft has A, Q and Left on the keyboard by
        // default, and only "A" is shown.
        foreach (var token in bindings.Tokens(action))
        {
            if (InputBindings.DeviceOf(token) == device)
            {
                return Label(token);
            }
        }

        return Unbound;
    }

    /// <summary>A binding token as the player reads it: "Key:Space" is SPACE, "Pad:South" is A, "Axis:RightTrigger+" is RT.</summary>
    public static string Label(string token)
    {
        // The parsing below relies on this check, as Enum.Parse throws on a name it does not know.
        // A malformed token shows as "?" instead.
        if (!InputBindings.TryNormalize(token, out var normal))
        {
            return "?";
        }

        var colon = normal.IndexOf(':');
        // For "Axis:LeftY-" the name is "LeftY-"; its last character is the direction and the rest
        // is the axis, which gives "L-STICK ↑".
        var name = normal[(colon + 1)..];
        return normal[..colon] switch
        {
            "Key" => KeyLabel(Enum.Parse<Key>(name)),
            "Pad" => ButtonLabel(Enum.Parse<GamepadButton>(name)),
            _ => AxisLabel(Enum.Parse<GamepadAxis>(name[..^1]), name[^1] == '+'),
        };
    }

    /// <summary>A small key cap that follows the last used device, for a prompt next to a button.</summary>
    public static GlyphText Badge(UiKit ui, Transform parent, string name, Anchor anchor, Vector2 position, float width, string format, params string[] actions)
    {
        var cap = ui.Panel(parent, name, anchor, position, new Vector2(width, 28), Theme.Ink.WithAlpha(0.85f), 10f);
        cap.RaycastTarget = false;
        var text = ui.Label(cap.Transform, name + "Text", string.Empty, 18f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Gold);
        var glyph = cap.GameObject.AddComponent<GlyphText>();
        // Writes the text at once, so the cap does not start out empty.
        glyph.Show(text, format, actions);
        return glyph;
    }

    /// <summary>
    /// Digits are worked out by their distance from Digit0, so Digit7 gives '0' + 7, "7", where the
    /// enum name would read "DIGIT7". Keys without an entry show their enum name in capitals, such
    /// as "SPACE".
    /// </summary>
    private static string KeyLabel(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Escape => "ESC",
        Key.Backspace => "BKSP",
        Key.Delete => "DEL",
        Key.Insert => "INS",
        Key.PageUp => "PG UP",
        Key.PageDown => "PG DN",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.LeftShift => "L-SHIFT",
        Key.RightShift => "R-SHIFT",
        Key.LeftControl => "L-CTRL",
        Key.RightControl => "R-CTRL",
        Key.LeftAlt => "L-ALT",
        Key.RightAlt => "R-ALT",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// A button with no entry of its own reads "BACK", so a new GamepadButton value needs a line
    /// here.
    /// </summary>
    private static string ButtonLabel(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.DpadUp => "D-PAD ↑",
        GamepadButton.DpadDown => "D-PAD ↓",
        GamepadButton.DpadLeft => "D-PAD ←",
        GamepadButton.DpadRight => "D-PAD →",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftStick => "LS",
        GamepadButton.RightStick => "RS",
        GamepadButton.Start => "START",
        _ => "BACK",
    };

    /// <summary>
    /// Triggers ignore the sign, as they are pulled one way only. On the sticks a positive Y is
    /// down, which is why THROTTLE UP is bound to "Axis:LeftY-".
    /// </summary>
    private static string AxisLabel(GamepadAxis axis, bool positive) => axis switch
    {
        GamepadAxis.LeftTrigger => "LT",
        GamepadAxis.RightTrigger => "RT",
        GamepadAxis.LeftX => positive ? "L-STICK →" : "L-STICK ←",
        GamepadAxis.LeftY => positive ? "L-STICK ↓" : "L-STICK ↑",
        GamepadAxis.RightX => positive ? "R-STICK →" : "R-STICK ←",
        _ => positive ? "R-STICK ↓" : "R-STICK ↑",
    };
}
