using System.Numerics;
using Raylib_cs;

namespace Railhaul.Desktop.Rendering;

/// <summary>One loaded font at one size, with a quick character-to-glyph table and glyph drawing that allocates nothing.</summary>
public sealed unsafe class FontFace : IDisposable
{
    private const int Skip = -1;

    private readonly Font _font;
    private readonly bool _owned;
    private readonly int[] _latin = new int[256];
    private readonly int[] _otherCodes;
    private readonly int[] _otherGlyphs;
    private readonly float[] _advance;
    private readonly int _fallback;

    public FontFace(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
        BaseSize = Math.Max(font.BaseSize, 1);

        // Raylib's built-in font has no advances of its own and wants a pixel between letters.
        Spacing = owned ? 0f : 1f;
        Array.Fill(_latin, Skip);
        _advance = new float[font.GlyphCount];
        var others = new SortedList<int, int>();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            _advance[i] = glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[i].Width;
            if (glyph.Value is >= 0 and < 256)
            {
                _latin[glyph.Value] = i;
            }
            else
            {
                others.TryAdd(glyph.Value, i);
            }
        }

        _otherCodes = others.Keys.ToArray();
        _otherGlyphs = others.Values.ToArray();
        _fallback = _latin['?'] >= 0 ? _latin['?'] : 0;
    }

    public Texture2D Texture => _font.Texture;

    /// <summary>The Raylib font behind this face, for drawing it with Raylib's own text calls.</summary>
    internal Font Font => _font;

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int BaseSize { get; }

    /// <summary>Extra room between letters, in base-size pixels.</summary>
    public float Spacing { get; }

    /// <summary>The glyph for a character; characters the font lacks show as '?', and the first half of a surrogate pair as nothing.</summary>
    public int GlyphOf(char c)
    {
        if (c < 256)
        {
            var g = _latin[c];
            return g >= 0 ? g : c < ' ' ? Skip : _fallback;
        }

        if (char.IsHighSurrogate(c))
        {
            return Skip;
        }

        var at = Array.BinarySearch(_otherCodes, (int)c);
        return at >= 0 ? _otherGlyphs[at] : _fallback;
    }

    /// <summary>How far the pen moves after the character, in pixels at <paramref name="scale"/>.</summary>
    public float Advance(char c, float scale)
    {
        var g = GlyphOf(c);
        return g == Skip ? 0f : (_advance[g] + Spacing) * scale;
    }

    /// <summary>Draws a character with its line box's top-left corner at <paramref name="pen"/>.</summary>
    public void Draw(char c, Vector2 pen, float scale, Raylib_cs.Color tint)
    {
        var g = GlyphOf(c);
        if (g == Skip || c == ' ')
        {
            return;
        }

        var rec = _font.Recs[g];
        var glyph = _font.Glyphs[g];
        // The atlas pads each glyph with clear texels; smooth filtering reads at most one of them, and drawing the rest
        // only costs the rasteriser transparent pixels.
        float pad = MathF.Min(_font.GlyphPadding, 1);
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2f * pad), rec.Height + (2f * pad));
        var target = new Rectangle(pen.X + ((glyph.OffsetX - pad) * scale), pen.Y + ((glyph.OffsetY - pad) * scale), source.Width * scale, source.Height * scale);
        Raylib.DrawTexturePro(_font.Texture, source, target, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(_font);
        }
    }
}
