/*
 * Tags each DrawCommand, telling a reader which of its fields were filled in.
 */
namespace Railhaul.Platform.UI;

public enum DrawKind
{
    Rect,
    Text,
    Shape,
    PushClip,
    PopClip,
}
