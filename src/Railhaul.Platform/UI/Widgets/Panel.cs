using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.UI;

/// <summary>A background box; a modal panel keeps keyboard and gamepad focus inside itself.</summary>
public sealed class Panel : Graphic
{
    public Panel() => Color = new Color(0f, 0f, 0f, 0.6f);

    public float CornerRadius { get; set; }

    public float Outline { get; set; }

    public Color OutlineColor { get; set; } = Color.White;

    public bool Modal { get; set; }

    internal override void Paint(DrawList list, Rect screen, float scale, Color tint) =>
        list.Rect(screen, Image.Multiply(Color, tint), CornerRadius * scale, Outline * scale, OutlineColor);
}
