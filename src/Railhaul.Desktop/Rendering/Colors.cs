namespace Railhaul.Desktop.Rendering;

/// <summary>Colour conversions between the game's 0..1 floats and Raylib's bytes.</summary>
internal static class Colors
{
    public static Raylib_cs.Color ToRaylib(this Platform.Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>The colour with its red, green and blue scaled (shading for icon parts); alpha stays.</summary>
    public static Raylib_cs.Color Shade(this Raylib_cs.Color c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0f, 255f), (byte)Math.Clamp(c.G * k, 0f, 255f), (byte)Math.Clamp(c.B * k, 0f, 255f), c.A);

    /// <summary>The colour moved toward white by <paramref name="t"/> (highlights); alpha stays.</summary>
    public static Raylib_cs.Color Lighten(this Raylib_cs.Color c, float t) =>
        new((byte)(c.R + ((255 - c.R) * t)), (byte)(c.G + ((255 - c.G) * t)), (byte)(c.B + ((255 - c.B) * t)), c.A);
}
