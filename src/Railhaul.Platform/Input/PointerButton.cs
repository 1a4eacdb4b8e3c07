/*
 * The values index InputState's three-slot pointer arrays, so they stay 0 to 2.
 */
namespace Railhaul.Platform.Input;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}
