namespace Railhaul.Desktop.Rendering;

/// <summary>Widths of characters at a pixel size; the font bank answers for real fonts.</summary>
public interface IGlyphMetrics
{
    float Advance(char c, float size);
}
