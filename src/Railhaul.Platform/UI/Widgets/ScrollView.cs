/*
 * Turns drag, wheel and key input into a scroll offset and moves the content child by it. The
 * three inputs meet in ScrollTo, which limits the offset to the part of the content that overflows
 * the view.
 */
using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.UI;

/// <summary>A clipped viewport over a taller or wider content child, scrolled by drag, wheel and keys.</summary>
public sealed class ScrollView : Selectable
{
    private Vector2 _dragStart;
    private Vector2 _offsetAtDragStart;

    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>How far the content is scrolled, in canvas units.</summary>
    public Vector2 Offset { get; set; }

    internal override void OnPointerDown(Vector2 canvasPoint)
    {
        _dragStart = canvasPoint;
        _offsetAtDragStart = Offset;
    }

    internal override void OnDrag(Vector2 canvasPoint)
    {
        // Measured from the press point rather than the last drag, so a pointer that overshoots an
        // end and returns finds the content where it was.
        var d = canvasPoint - _dragStart;
        ScrollTo(_offsetAtDragStart - new Vector2(Horizontal ? d.X : 0f, Vertical ? d.Y : 0f));
    }

    internal override bool OnMove(int direction)
    {
        ScrollTo(Offset + (Horizontal && !Vertical ? new Vector2(direction * 80f, 0f) : new Vector2(0f, direction * 80f)));
        return true;
    }

    internal void Wheel(float delta) => ScrollTo(Offset - (Vertical ? new Vector2(0f, delta * 60f) : new Vector2(delta * 60f, 0f)));

    public void ScrollTo(Vector2 offset)
    {
        if (Content is null || GetComponent<RectTransform>() is not { } view)
        {
            Offset = offset;
            return;
        }

        var scale = Game.Ui.ScaleOf(this);
        var viewSize = new Vector2(view.ScreenRect.Width, view.ScreenRect.Height) / MathF.Max(scale, 1e-6f);
        var contentSize = Content.SizeDelta;
        // Content smaller than the view gives 0, which pins it. Content 1000 high in a 600-pixel
        // view at scale 2 shows 300 units, so the offset stops at 700.
        var max = Vector2.Max(Vector2.Zero, contentSize - viewSize);
        Offset = Vector2.Clamp(offset, Vector2.Zero, max);
        Content.AnchoredPosition = -Offset;
    }
}
