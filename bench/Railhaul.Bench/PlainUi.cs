/*
 * Turns the engine's UI draw lists into tuples of Raylib types once, in the constructor, so Draw
 * does little more than one switch and one Raylib call per item. The copy also keeps a replay
 * unchanged while the same instance is drawn many times; showing a newer frame takes a new
 * instance. Items stay in list order, which decides what covers what and which draws fall between
 * a clip's push and pop.
 */
using System.Numerics;
using Railhaul.Desktop.Rendering;
using Railhaul.Platform.UI;
using Raylib_cs;

namespace Railhaul.Bench;

/// <summary>
/// The plain loop's UI: a copy of one frame's UI commands drawn with Raylib's own shapes and its built-in font, not
/// the game's painter (rounded panels, DejaVu text and icons), so the painter's cost shows in the ratio.
/// </summary>
internal sealed class PlainUi
{
    private readonly List<(DrawKind Kind, Rectangle Rect, Raylib_cs.Color Colour, float Radius, string Text, int Size)> _items = new();

    public PlainUi(params DrawList[] lists)
    {
        foreach (var list in lists)
        {
            foreach (ref readonly var c in list.Items)
            {
                var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
                // Raylib takes roundness as a share of the shorter side, not pixels: radius 8 on a
                // 200x40 panel gives 8 * 2 / 40 = 0.4. Zero height gives 0, which Draw treats as a
                // square corner.
                var radius = c.Rect.Height > 0f ? Math.Clamp(c.Radius * 2f / MathF.Min(c.Rect.Width, c.Rect.Height), 0f, 1f) : 0f;
                _items.Add((c.Kind, rect, c.Color.ToRaylib(), radius, c.Text ?? string.Empty, (int)c.FontSize));
            }
        }
    }

    public void Draw()
    {
        foreach (var (kind, rect, colour, radius, text, size) in _items)
        {
            switch (kind)
            {
                case DrawKind.Rect when radius > 0f:
                    Raylib.DrawRectangleRounded(rect, radius, 6, colour);
                    break;
                case DrawKind.Rect:
                    Raylib.DrawRectangleRec(rect, colour);
                    break;
                case DrawKind.Text:
                    // Centres the text vertically by font size: a 40-high box at y 100 with size
                    // 20 draws at y 110.
                    Raylib.DrawText(text, (int)rect.X, (int)(rect.Y + ((rect.Height - size) / 2f)), size, colour);
                    break;
                case DrawKind.Shape:
                    Raylib.DrawCircleV(new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f)), MathF.Min(rect.Width, rect.Height) / 2f, colour);
                    break;
                case DrawKind.PushClip:
                    Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
                    break;
                case DrawKind.PopClip:
                    Raylib.EndScissorMode();
                    break;
            }
        }
    }
}
