namespace Railhaul.Platform.Input;

/// <summary>Buttons of a standard gamepad, named by position so every layout maps onto them.</summary>
public enum GamepadButton
{
    South, East, West, North,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, LeftStick, RightStick,
    Start, Select,
}
