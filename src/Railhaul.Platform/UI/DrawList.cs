/*
 * Records a frame's drawing as a flat array of tagged structs. Each recording method fills the
 * fields its kind needs and hands the command to Add, which appends it. Items exposes the recorded
 * part, and Clear rewinds the count so the same array serves the next recording.
 */
using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.UI;

/// <summary>Draw commands of one frame in painting order; the backend paints them, tests read them.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    /// <summary>
    /// A view of the current array, not a copy: after an Add that grows the array, an earlier span
    /// still shows the old one, so take it once recording is done.
    /// </summary>
    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    /// <summary>
    /// Only the count is reset; old entries, and the strings they reference, stay in the array
    /// until overwritten.
    /// </summary>
    public void Clear() => Count = 0;

    public void Rect(Rect rect, Color color, float radius = 0f, float outline = 0f, Color outlineColor = default) =>
        Add(new DrawCommand { Kind = DrawKind.Rect, Rect = rect, Color = color, Radius = radius, Outline = outline, OutlineColor = outlineColor, Fill = 1f });

    public void Text(Rect rect, string text, float fontSize, Color color, TextAlign align) =>
        Add(new DrawCommand { Kind = DrawKind.Text, Rect = rect, Text = text, FontSize = fontSize, Color = color, Align = align });

    public void Shape(Rect rect, Shape shape, Color color, float rotation = 0f, float fill = 1f) =>
        Add(new DrawCommand { Kind = DrawKind.Shape, Rect = rect, Shape = shape, Color = color, Rotation = rotation, Fill = fill });

    public void PushClip(Rect rect) => Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = rect });

    public void PopClip() => Add(new DrawCommand { Kind = DrawKind.PopClip });

    /// <summary>True when some text command shows exactly this text.</summary>
    public bool ContainsText(string text)
    {
        foreach (ref readonly var c in Items)
        {
            if (c.Kind == DrawKind.Text && c.Text == text)
            {
                return true;
            }
        }

        return false;
    }

    private void Add(in DrawCommand command)
    {
        if (Count == _items.Length)
        {
            // Doubling keeps growth rare: command 257 takes the array from 256 to 512 slots, and
            // Clear keeps that size.
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = command;
    }
}
