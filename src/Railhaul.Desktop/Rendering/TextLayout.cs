using Railhaul.Platform.UI;

namespace Railhaul.Desktop.Rendering;

/// <summary>Breaks text into lines that fit a width and places the block in a rectangle by its alignment.</summary>
public static class TextLayout
{
    /// <summary>Distance between baselines, in font sizes.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>
    /// Splits at line feeds, then wraps at spaces where a line would pass <paramref name="maxWidth"/>; a word wider than
    /// the whole width is broken between letters. Returns the number of lines written (at most <paramref name="lines"/>' length).
    /// </summary>
    public static int Wrap(ReadOnlySpan<char> text, float size, float maxWidth, IGlyphMetrics metrics, Span<TextLine> lines)
    {
        var count = 0;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < text.Length && count < lines.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                lines[count++] = Line(text, start, i, size, metrics);
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            var advance = metrics.Advance(c, size);
            if (c == ' ')
            {
                lastSpace = i;
                width += advance;
                continue;
            }

            if (width + advance > maxWidth && i > start && Line(text, start, i, size, metrics).Width > 0f)
            {
                var end = lastSpace >= start ? lastSpace : i;
                lines[count++] = Line(text, start, end, size, metrics);
                start = lastSpace >= start ? lastSpace + 1 : i;
                width = Measure(text[start..i], size, metrics);
                lastSpace = -1;
                if (count == lines.Length)
                {
                    return count;
                }
            }

            width += advance;
        }

        if (count < lines.Length && (start < text.Length || count == 0 || text[^1] == '\n'))
        {
            lines[count++] = Line(text, start, text.Length, size, metrics);
        }

        return count;
    }

    /// <summary>Height of a block of <paramref name="lineCount"/> lines: the first line's box plus a line step for each further line.</summary>
    public static float BlockHeight(int lineCount, float size) => lineCount <= 0 ? 0f : size + ((lineCount - 1) * size * LineSpacing);

    /// <summary>Left edge of a line of <paramref name="width"/> in the rectangle.</summary>
    public static float LineX(Rect rect, float width, TextAlign align) => align switch
    {
        TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => rect.X,
        TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => rect.Right - width,
        _ => rect.X + ((rect.Width - width) * 0.5f),
    };

    /// <summary>Top edge of a block of <paramref name="height"/> in the rectangle.</summary>
    public static float BlockY(Rect rect, float height, TextAlign align) => align switch
    {
        TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => rect.Y,
        TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => rect.Bottom - height,
        _ => rect.Y + ((rect.Height - height) * 0.5f),
    };

    public static float Measure(ReadOnlySpan<char> text, float size, IGlyphMetrics metrics)
    {
        var width = 0f;
        foreach (var c in text)
        {
            width += metrics.Advance(c, size);
        }

        return width;
    }

    private static TextLine Line(ReadOnlySpan<char> text, int start, int end, float size, IGlyphMetrics metrics)
    {
        var trimmed = end;
        while (trimmed > start && text[trimmed - 1] is ' ' or '\r')
        {
            trimmed--;
        }

        return new TextLine(start, end, Measure(text[start..trimmed], size, metrics));
    }
}
