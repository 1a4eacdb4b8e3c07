/*
 * Translates Raylib's device state into InputState through tables that pair game keys, buttons and
 * stick axes with Raylib codes. Poll is the entry point: it writes the keys, typed characters,
 * pointer and wheel, then lets PollGamepad read a pad if GamepadSlots reports one. The tables and
 * delegates are static and built once; what carries over between frames is the slot that
 * GamepadSlots holds.
 */
using System.Text;
using Railhaul.Platform.Input;
using Railhaul.Platform.Services;
using Raylib_cs;
using Key = Railhaul.Platform.Input.Key;
using PadAxis = Railhaul.Platform.Input.GamepadAxis;
using PadButton = Railhaul.Platform.Input.GamepadButton;

namespace Railhaul.Desktop.Input;

/// <summary>Copies Raylib's keyboard, mouse and the first connected gamepad into the game's input state once a frame.</summary>
public sealed class RaylibInput(IDebugLog log)
{
    private static readonly (Key Key, KeyboardKey Code)[] Keys = BuildKeys();

    /// <summary>
    /// Face buttons are matched by position, so South is the lowest of the four. LeftTrigger1 and
    /// RightTrigger1 are the shoulder buttons; the analogue triggers are read as axes in
    /// PollGamepad.
    /// </summary>
    private static readonly (PadButton Button, Raylib_cs.GamepadButton Code)[] Buttons =
    [
        (PadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (PadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (PadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (PadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (PadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
    ];

    /// <summary>
    /// The two triggers are left out because their range has to be converted first, while stick
    /// values pass through unchanged.
    /// </summary>
    private static readonly (PadAxis Axis, Raylib_cs.GamepadAxis Code)[] Sticks =
    [
        (PadAxis.LeftX, Raylib_cs.GamepadAxis.LeftX),
        (PadAxis.LeftY, Raylib_cs.GamepadAxis.LeftY),
        (PadAxis.RightX, Raylib_cs.GamepadAxis.RightX),
        (PadAxis.RightY, Raylib_cs.GamepadAxis.RightY),
    ];

    // Cached so the per-frame poll allocates no delegates.
    private static readonly Func<int, bool> PadAvailable = static pad => Raylib.IsGamepadAvailable(pad);
    private static readonly Func<int, string> PadNameOf = PadName;

    /// <summary>
    /// Must live as long as this object: it remembers the slot in use, so a pad is kept and logged
    /// once rather than found anew each frame.
    /// </summary>
    private readonly GamepadSlots _pads = new(log);

    /// <summary>Writes this frame's state; the game derives presses and releases from the change to the last frame.</summary>
    public void Poll(InputState input)
    {
        // Keys that are up are written too; without that a released key would stay down in the
        // input state.
        foreach (var (key, code) in Keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(code));
        }

        // Each call takes one codepoint off Raylib's queue and 0 means it is empty, so several
        // characters typed within one frame arrive in order.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            AddCodepoint(input, c);
        }

        input.SetPointer(
            Raylib.GetMousePosition(),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Right),
            Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.SetWheel(Raylib.GetMouseWheelMove());
        PollGamepad(input);
    }

    private void PollGamepad(InputState input)
    {
        // Has to run before Slot is read, since it may move to another pad. On false, it has
        // already told the input state about a lost pad, and Slot is -1, so nothing may be read.
        if (!_pads.Poll(input, PadAvailable, PadNameOf))
        {
            return;
        }

        var pad = _pads.Slot;
        foreach (var (button, code) in Buttons)
        {
            input.SetButton(button, Raylib.IsGamepadButtonDown(pad, code));
        }

        foreach (var (axis, code) in Sticks)
        {
            input.SetPadAxis(axis, Raylib.GetGamepadAxisMovement(pad, code));
        }

        // Triggers rest at -1 and read 1 fully pressed; the game wants 0 to 1.
        input.SetPadAxis(PadAxis.LeftTrigger, TriggerValue(pad, Raylib_cs.GamepadAxis.LeftTrigger));
        input.SetPadAxis(PadAxis.RightTrigger, TriggerValue(pad, Raylib_cs.GamepadAxis.RightTrigger));
    }

    /// <summary>
    /// Shifts and halves the range: -1 gives 0, 0 gives 0.5 and 1 gives 1. The clamp holds readings
    /// slightly outside that range to 0 to 1.
    /// </summary>
    private static float TriggerValue(int pad, Raylib_cs.GamepadAxis axis) => Math.Clamp((Raylib.GetGamepadAxisMovement(pad, axis) + 1f) * 0.5f, 0f, 1f);

    /// <summary>
    /// A null name pointer becomes "gamepad", so the log and the input state get a usable text.
    /// </summary>
    private static unsafe string PadName(int pad)
    {
        var name = Raylib.GetGamepadName(pad);
        return name is null ? "gamepad" : Marshal(name);
    }

    /// <summary>
    /// Counts bytes up to the terminating zero and decodes them as UTF-8, so the text must be
    /// non-null and zero-terminated. The length is in bytes, not characters.
    /// </summary>
    private static unsafe string Marshal(sbyte* text)
    {
        var length = 0;
        while (text[length] != 0)
        {
            length++;
        }

        return Encoding.UTF8.GetString((byte*)text, length);
    }

    private static void AddCodepoint(InputState input, int codepoint)
    {
        // Drops control characters, lone surrogate values and numbers beyond Unicode's last
        // codepoint, none of which can be passed on as typed text.
        if (codepoint < 0x20 || codepoint is >= 0xD800 and <= 0xDFFF || codepoint > 0x10FFFF)
        {
            return;
        }

        if (codepoint < 0x10000)
        {
            input.AddTypedChar((char)codepoint);
            return;
        }

        // Beyond 16 bits a character needs two UTF-16 halves, high one first. For 0x1F600, v is
        // 0xF600: its upper bits 0x3D give 0xD83D and its lower ten bits 0x200 give 0xDE00.
        var v = codepoint - 0x10000;
        input.AddTypedChar((char)(0xD800 + (v >> 10)));
        input.AddTypedChar((char)(0xDC00 + (v & 0x3FF)));
    }

    /// <summary>
    /// The three loops count through both enums in step, so they rely on letters, digits and
    /// function keys being numbered consecutively in each. A key added to the game's enum needs an
    /// entry here or it is never read.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            keys.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            keys.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            keys.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        keys.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
        ]);
        return keys.ToArray();
    }

    /// <summary>Every game key and the Raylib key it reads, for tests that check the table is complete and one-to-one.</summary>
    internal static IReadOnlyList<(Key Key, KeyboardKey Code)> KeyTable => Keys;
}
