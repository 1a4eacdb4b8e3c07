using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.UI;

/// <summary>
/// Rectangle of a UI object relative to its parent, in canvas units (the reference resolution), y down.
/// Anchors are fractions of the parent; the pivot is the point that <see cref="AnchoredPosition"/> places.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle on screen, in pixels, as of the last layout pass.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Frame of the last layout that placed this rectangle; stale when the object was hidden.</summary>
    public long LaidOutFrame { get; internal set; } = -1;

    /// <summary>Places the rectangle by a preset: a fixed size at an anchor, or stretched with margins.</summary>
    public RectTransform Set(Anchor anchor, Vector2 position, Vector2 size)
    {
        var a = AnchorPoint(anchor);
        if (anchor == Anchor.Stretch)
        {
            AnchorMin = Vector2.Zero;
            AnchorMax = Vector2.One;
            Pivot = new Vector2(0.5f, 0.5f);
        }
        else
        {
            AnchorMin = a;
            AnchorMax = a;
            Pivot = a;
        }

        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public RectTransform Fill(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * margin, -2f * margin);
        return this;
    }

    /// <summary>Stretches across the parent with distances from each of its edges.</summary>
    public RectTransform Inset(float left, float top, float right, float bottom)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        return this;
    }

    /// <summary>Computes the rectangle in canvas units inside a parent rectangle.</summary>
    public Rect Resolve(Rect parent)
    {
        var amin = new Vector2(parent.X + (AnchorMin.X * parent.Width), parent.Y + (AnchorMin.Y * parent.Height));
        var amax = new Vector2(parent.X + (AnchorMax.X * parent.Width), parent.Y + (AnchorMax.Y * parent.Height));
        var size = (amax - amin) + SizeDelta;
        var pivotPoint = amin + ((amax - amin) * Pivot) + AnchoredPosition;
        var min = pivotPoint - (size * Pivot);
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    private static Vector2 AnchorPoint(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => new(0f, 0f),
        Anchor.Top => new(0.5f, 0f),
        Anchor.TopRight => new(1f, 0f),
        Anchor.Left => new(0f, 0.5f),
        Anchor.Center => new(0.5f, 0.5f),
        Anchor.Right => new(1f, 0.5f),
        Anchor.BottomLeft => new(0f, 1f),
        Anchor.Bottom => new(0.5f, 1f),
        Anchor.BottomRight => new(1f, 1f),
        _ => new(0.5f, 0.5f),
    };
}
