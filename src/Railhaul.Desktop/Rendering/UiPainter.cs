using System.Numerics;
using Railhaul.Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Railhaul.Desktop.Rendering;

/// <summary>Paints a frame's UI draw commands with Raylib: rounded boxes, text, icons and clipping. Painting allocates nothing.</summary>
/// <remarks>
/// Boxes and icons draw from Raylib's plain white texel, not a white spot in the font atlas: the batch then breaks
/// between text and shapes, but a software rasteriser pays for the atlas' smooth filtering on every pixel it fills.
/// </remarks>
public sealed class UiPainter(FontBank fonts)
{
    private const int MaxLines = 128;

    private readonly TextLine[] _lines = new TextLine[MaxLines];
    private readonly Rect[] _clips = new Rect[32];
    private int _clipDepth;

    public FontBank Fonts { get; } = fonts;

    /// <summary>Paints the commands in order. Clips left open by the list are closed at its end.</summary>
    public void Paint(DrawList list)
    {
        // Icons are flat fans whose winding nobody checks; with culling on, half of them would vanish.
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var command in list.Items)
        {
            switch (command.Kind)
            {
                case DrawKind.Rect:
                    PaintRect(command);
                    break;
                case DrawKind.Text:
                    PaintText(command);
                    break;
                case DrawKind.Shape:
                    IconPainter.Draw(command);
                    break;
                case DrawKind.PushClip:
                    PushClip(command.Rect);
                    break;
                case DrawKind.PopClip:
                    PopClip();
                    break;
            }
        }

        if (_clipDepth > 0)
        {
            _clipDepth = 0;
            Raylib.EndScissorMode();
        }
    }

    private static void PaintRect(in DrawCommand c)
    {
        var r = c.Rect;
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        var radius = MathF.Min(MathF.Max(c.Radius, 0f), MathF.Min(r.Width, r.Height) * 0.5f);
        if (c.Color.A > 0f)
        {
            var fill = c.Color.ToRaylib();
            var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
            if (radius >= 0.5f)
            {
                Raylib.DrawRectangleRounded(rec, Roundness(radius, r), 0, fill);
            }
            else
            {
                Raylib.DrawRectangleRec(rec, fill);
            }
        }

        if (c.Outline > 0f && c.OutlineColor.A > 0f)
        {
            PaintOutline(r, radius, MathF.Min(c.Outline, MathF.Min(r.Width, r.Height) * 0.5f), c.OutlineColor.ToRaylib());
        }
    }

    // The line runs inside the rectangle's edge, so an outlined box keeps its size.
    private static void PaintOutline(Rect r, float radius, float thickness, RColor color)
    {
        if (radius >= 0.5f)
        {
            var inner = r.Inset(thickness);
            var innerRadius = MathF.Max(radius - thickness, 0.5f);
            if (inner.Width > 0f && inner.Height > 0f)
            {
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(inner.X, inner.Y, inner.Width, inner.Height), Roundness(innerRadius, inner), 0, thickness, color);
                return;
            }
        }

        Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), thickness, color);
    }

    // Raylib sizes corners as a share of half the shorter side.
    private static float Roundness(float radius, Rect r) => Math.Clamp(radius * 2f / MathF.Min(r.Width, r.Height), 0f, 1f);

    private void PaintText(in DrawCommand c)
    {
        var text = c.Text;
        if (string.IsNullOrEmpty(text) || c.FontSize <= 0f || c.Color.A <= 0f)
        {
            return;
        }

        var size = c.FontSize;
        var face = Fonts.Pick(size);
        var scale = size / face.BaseSize;
        var count = TextLayout.Wrap(text, size, MathF.Max(c.Rect.Width, 1f), Fonts, _lines);
        var y = TextLayout.BlockY(c.Rect, TextLayout.BlockHeight(count, size), c.Align);
        var color = c.Color.ToRaylib();
        for (var i = 0; i < count; i++)
        {
            var line = _lines[i];

            // Whole-pixel line starts keep text crisp at the atlas' own size.
            var pen = new Vector2(MathF.Round(TextLayout.LineX(c.Rect, line.Width, c.Align)), MathF.Round(y));
            for (var k = line.Start; k < line.End; k++)
            {
                var ch = text[k];
                face.Draw(ch, pen, scale, color);
                pen.X += face.Advance(ch, scale);
            }

            y += size * TextLayout.LineSpacing;
        }
    }

    private void PushClip(Rect rect)
    {
        var clip = _clipDepth > 0 ? _clips[_clipDepth - 1].Intersect(rect) : rect;
        if (_clipDepth < _clips.Length)
        {
            _clips[_clipDepth] = clip;
        }

        _clipDepth++;
        Scissor(clip);
    }

    private void PopClip()
    {
        if (_clipDepth == 0)
        {
            return;
        }

        _clipDepth--;
        if (_clipDepth == 0)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            Scissor(_clips[Math.Min(_clipDepth, _clips.Length) - 1]);
        }
    }

    private static void Scissor(Rect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(MathF.Max(r.Width, 0f)), (int)MathF.Ceiling(MathF.Max(r.Height, 0f)));
}
