/*
 * Holds a colour as four floats that are stored unclamped, so Scale or a constructor call may
 * leave 0 to 1. The range is enforced only on the way out, when R8, G8, B8 and A8 go through
 * ToByte.
 */
namespace Railhaul.Platform.Rendering;

/// <summary>A colour with channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(0.9f, 0.15f, 0.12f);
    public static readonly Color Green = new(0.2f, 0.75f, 0.25f);
    public static readonly Color Yellow = new(1f, 0.85f, 0.1f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From a hex text such as "#ffaa00" or "ffaa00cc".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.AsSpan().TrimStart('#');
        if (h.Length is not (6 or 8))
        {
            throw new FormatException($"\"{hex}\" is not a colour: expected six or eight hex digits.");
        }

        // Two digits make one channel: "80" is 128 / 255, about 0.502. Non-hex characters make
        // Convert throw.
        static float Channel(ReadOnlySpan<char> s) => Convert.ToInt32(s.ToString(), 16) / 255f;
        return new Color(Channel(h[..2]), Channel(h[2..4]), Channel(h[4..6]), h.Length == 8 ? Channel(h[6..8]) : 1f);
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t)
    {
        // A t outside 0 to 1 returns an end colour instead of extrapolating.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    /// <summary>
    /// Alpha stays as it is, so scaling changes brightness but not opacity.
    /// </summary>
    public Color Scale(float k) => new(R * k, G * k, B * k, A);

    public byte R8 => ToByte(R);

    public byte G8 => ToByte(G);

    public byte B8 => ToByte(B);

    public byte A8 => ToByte(A);

    /// <summary>
    /// Rounds before clamping: 0.2 gives 51, and 1.2 gives 306, held to 255 rather than wrapping in
    /// the byte cast.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
