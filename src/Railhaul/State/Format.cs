using System.Globalization;

namespace Railhaul.State;

/// <summary>Number texts as the displays show them, in invariant culture, cached for the small values shown every frame.</summary>
public static class Format
{
    private static readonly string[] Small = Enumerable.Range(-100, 1101).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Integer(int value) => value is >= -100 and <= 1000 ? Small[value + 100] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>General float format: up to seven significant digits, no trailing zeros (37, 45.5, 0.05).</summary>
    public static string General(float value)
    {
        // Whole numbers are the common case (fuel, percentages): serve them from the cache.
        var rounded = MathF.Round(value);
        if (rounded == value && rounded is >= -100f and <= 1000f)
        {
            return Small[(int)rounded + 100];
        }

        return value.ToString("G7", CultureInfo.InvariantCulture);
    }
}
