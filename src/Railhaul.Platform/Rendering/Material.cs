namespace Railhaul.Platform.Rendering;

/// <summary>A named surface colour; the level vehicles' skins are materials swapped by name.</summary>
public sealed class Material(string name, Color color)
{
    public string Name { get; } = name;

    public Color Color { get; set; } = color;

    /// <summary>Lit materials take the sun and ambient light; unlit ones (sky, glow) show their colour as is.</summary>
    public bool Lit { get; init; } = true;

    /// <summary>Fogged materials fade into the fog with distance; the sky, which is the fog's colour already, is not.</summary>
    public bool Fogged { get; init; } = true;
}
