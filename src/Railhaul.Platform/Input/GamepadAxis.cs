/*
 * Analog gamepad axes that input bindings poll.
 */
namespace Railhaul.Platform.Input;

public enum GamepadAxis
{
    /// <summary>
    /// Keep values gapless from 0; InputBindings computes token indexes from them.
    /// </summary>
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}
