namespace Railhaul.Platform.Input;

/// <summary>The device the player touched last, so prompts can show matching glyphs.</summary>
public enum InputDevice
{
    KeyboardMouse,
    Gamepad,
}
