using Xunit.Sdk;

namespace Railhaul.Desktop.Tests.Window;

/// <summary>A rectangle of pixels, x right and y down from the top-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public override string ToString() => $"({X},{Y} {Width}x{Height})";
}

/// <summary>
/// Checks on a captured picture that hold for a good frame whatever the exact art: sizes, colours present in a region,
/// variety. Failures name the region and what it held instead.
/// </summary>
public static class PixelAssert
{
    public static void HasSize(PngImage image, int width, int height)
    {
        if (image.Width != width || image.Height != height)
        {
            throw new XunitException($"expected a {width}x{height} picture, got {image.Width}x{image.Height}");
        }
    }

    /// <summary>The whole picture holds at least <paramref name="minColors"/> distinct colours: not blank, not one flat fill.</summary>
    public static void IsNotBlank(PngImage image, int minColors = 16)
    {
        var whole = new PixelRect(0, 0, image.Width, image.Height);
        var count = DistinctColors(image, whole);
        if (count < minColors)
        {
            throw new XunitException($"the picture looks blank: {count} distinct colours (wanted {minColors} or more), mostly {Dominant(image, whole)}");
        }
    }

    /// <summary>At least <paramref name="minShare"/> of the region (any single pixel when 0) is within <paramref name="tolerance"/> of the colour.</summary>
    public static void RegionHasColorNear(PngImage image, PixelRect region, Rgba color, int tolerance, double minShare = 0.0)
    {
        var share = ShareNear(image, region, color, tolerance);
        if (share <= 0.0 || share < minShare)
        {
            throw new XunitException(
                $"region {region} has {share:P1} of pixels near {color} (±{tolerance}), wanted {(minShare > 0 ? $"{minShare:P1}" : "some")}; it is mostly {Dominant(image, region)}");
        }
    }

    /// <summary>No pixel of the region is within <paramref name="tolerance"/> of the colour.</summary>
    public static void RegionLacksColor(PngImage image, PixelRect region, Rgba color, int tolerance)
    {
        var share = ShareNear(image, region, color, tolerance);
        if (share > 0.0)
        {
            throw new XunitException($"region {region} has {share:P2} of pixels near {color} (±{tolerance}), wanted none");
        }
    }

    /// <summary>The region holds at least <paramref name="minColors"/> distinct colours: something is drawn there (text, an icon, an edge).</summary>
    public static void RegionIsNotUniform(PngImage image, PixelRect region, int minColors = 2)
    {
        var count = DistinctColors(image, region);
        if (count < minColors)
        {
            throw new XunitException($"region {region} has {count} distinct colours (wanted {minColors} or more): all {Dominant(image, region)}");
        }
    }

    /// <summary>Nothing in the region is near black: a region that should show the game shows it, not an undrawn buffer.</summary>
    public static void RegionIsNotBlack(PngImage image, PixelRect region, double maxShare = 0.02) =>
        RegionIsMostlyNot(image, region, new Rgba(0, 0, 0), 12, maxShare);

    public static void RegionIsMostlyNot(PngImage image, PixelRect region, Rgba color, int tolerance, double maxShare)
    {
        var share = ShareNear(image, region, color, tolerance);
        if (share > maxShare)
        {
            throw new XunitException($"region {region} is {share:P1} near {color} (±{tolerance}), wanted at most {maxShare:P1}");
        }
    }

    public static double ShareNear(PngImage image, PixelRect region, Rgba color, int tolerance)
    {
        var r = Clip(image, region);
        var near = 0;
        for (var y = r.Y; y < r.Bottom; y++)
        {
            for (var x = r.X; x < r.Right; x++)
            {
                if (image[x, y].DistanceTo(color) <= tolerance)
                {
                    near++;
                }
            }
        }

        return r.Width * r.Height == 0 ? 0.0 : near / (double)(r.Width * r.Height);
    }

    public static int DistinctColors(PngImage image, PixelRect region)
    {
        var r = Clip(image, region);
        var seen = new HashSet<Rgba>();
        for (var y = r.Y; y < r.Bottom; y++)
        {
            for (var x = r.X; x < r.Right; x++)
            {
                seen.Add(image[x, y]);
            }
        }

        return seen.Count;
    }

    /// <summary>The most common colour of the region and the share of it that colour covers.</summary>
    public static (Rgba Colour, double Share) Commonest(PngImage image, PixelRect region)
    {
        var r = Clip(image, region);
        return MostCommon(image, r) is { } top ? (top.Color, top.Count / (double)(r.Width * r.Height)) : (default, 0.0);
    }

    /// <summary>The most common colour of the region, with its share, for failure messages.</summary>
    public static string Dominant(PngImage image, PixelRect region)
    {
        var (colour, share) = Commonest(image, region);
        return share == 0.0 ? "nothing (the region is outside the picture)" : $"{colour} ({share:P0})";
    }

    /// <summary>The most common colour of the region, such as the ground a view shows beside the line.</summary>
    public static Rgba DominantColor(PngImage image, PixelRect region) =>
        MostCommon(image, Clip(image, region))?.Color ?? throw new XunitException($"region {region} is outside the picture");

    private static (Rgba Color, int Count)? MostCommon(PngImage image, PixelRect r)
    {
        var counts = new Dictionary<Rgba, int>();
        for (var y = r.Y; y < r.Bottom; y++)
        {
            for (var x = r.X; x < r.Right; x++)
            {
                counts[image[x, y]] = counts.GetValueOrDefault(image[x, y]) + 1;
            }
        }

        if (counts.Count == 0)
        {
            return null;
        }

        var top = counts.MaxBy(kv => kv.Value);
        return (top.Key, top.Value);
    }

    private static PixelRect Clip(PngImage image, PixelRect r)
    {
        var x = Math.Clamp(r.X, 0, image.Width);
        var y = Math.Clamp(r.Y, 0, image.Height);
        return new PixelRect(x, y, Math.Clamp(r.Right, x, image.Width) - x, Math.Clamp(r.Bottom, y, image.Height) - y);
    }
}
