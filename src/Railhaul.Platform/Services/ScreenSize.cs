namespace Railhaul.Platform.Services;

/// <summary>A size in pixels, written "1280x720".</summary>
public readonly record struct ScreenSize(int Width, int Height)
{
    public const int MinWidth = 320;
    public const int MinHeight = 200;
    public const int MaxSide = 16384;

    /// <summary>Sizes players commonly pick, smallest first.</summary>
    public static readonly IReadOnlyList<ScreenSize> Common =
    [
        new(1024, 576), new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2560, 1440), new(3840, 2160),
    ];

    public bool IsUsable => Width is >= MinWidth and <= MaxSide && Height is >= MinHeight and <= MaxSide;

    public override string ToString() => $"{Width}x{Height}";

    /// <summary>Reads "WxH" (an upper-case X too); false for anything else, including sizes no window can have.</summary>
    public static bool TryParse(string? text, out ScreenSize size)
    {
        size = default;
        var parts = text?.Split('x', 'X');
        if (parts is not { Length: 2 }
            || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h))
        {
            return false;
        }

        size = new ScreenSize(w, h);
        return size.IsUsable;
    }

    /// <summary>The common sizes that fit on the monitor, with the current size added in its place when it is not one of them.</summary>
    public static IReadOnlyList<ScreenSize> Offer(ScreenSize monitor, ScreenSize current)
    {
        var list = new List<ScreenSize>();
        foreach (var size in Common)
        {
            if (size.Width <= monitor.Width && size.Height <= monitor.Height)
            {
                list.Add(size);
            }
        }

        if (current.IsUsable && !list.Contains(current))
        {
            var at = list.FindIndex(s => (s.Width * s.Height) > (current.Width * current.Height));
            list.Insert(at < 0 ? list.Count : at, current);
        }

        return list;
    }
}
