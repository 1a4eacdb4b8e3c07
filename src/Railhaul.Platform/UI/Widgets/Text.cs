/*
 * Draws its string in the given screen rectangle, scaling the font size from canvas units and
 * multiplying its colour by the tint; an empty string draws nothing.
 */
using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.UI;

/// <summary>A line or block of text.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = string.Empty;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlign Align { get; set; } = TextAlign.MiddleCenter;

    internal override void Paint(DrawList list, Rect screen, float scale, Color tint)
    {
        if (Value.Length > 0)
        {
            list.Text(screen, Value, FontSize * scale, Image.Multiply(Color, tint), Align);
        }
    }
}
