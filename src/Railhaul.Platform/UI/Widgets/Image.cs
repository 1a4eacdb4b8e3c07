using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.UI;

/// <summary>A filled rectangle, rounded box or icon shape, with an optional fill amount for bars.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private Sprite? _sprite;

    /// <summary>The picture shown; setting it takes its shape and colour.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            if (value is not null)
            {
                Shape = value.Shape;
                Color = value.Color;
            }
        }
    }

    public Shape Shape { get; set; } = Shape.Rectangle;

    /// <summary>Corner radius in canvas units (rectangles only).</summary>
    public float CornerRadius { get; set; }

    public float Outline { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Share of the image shown, 0 to 1, filled from the left (or clockwise for round shapes); values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float Rotation { get; set; }

    internal override void Paint(DrawList list, Rect screen, float scale, Color tint)
    {
        var color = Multiply(Color, tint);
        if (Shape == Shape.Rectangle)
        {
            var rect = _fillAmount < 1f ? screen with { Width = screen.Width * _fillAmount } : screen;
            if (rect.Width > 0f)
            {
                list.Rect(rect, color, CornerRadius * scale, Outline * scale, OutlineColor);
            }
        }
        else
        {
            list.Shape(screen, Shape, color, Rotation, _fillAmount);
        }
    }

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
