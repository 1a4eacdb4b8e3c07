using System.Globalization;

namespace Railhaul.State;

/// <summary>Number texts as the displays show them, in invariant culture, cached for the small values shown every frame.</summary>
public static class Format
{
    private static readonly string[] Small = Enumerable.Range(-100, 1101).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Integer(int value) => value is >= -100 and <= 1000 ? Small[value + 100] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A statistic on the 0 to 1 scale as a whole percent. Worked in double and rounded to the nearest, so the
    /// float nearest 0.3 shows 30 everywhere and sums of upgrades never show 80.00001.
    /// </summary>
    public static string Percent(float fraction) => Integer(PercentOf(fraction));

    /// <summary>The whole percent <see cref="Percent"/> shows.</summary>
    public static int PercentOf(float fraction) =>
        float.IsFinite(fraction) ? (int)Math.Clamp(Math.Round((double)fraction * 100.0, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue) : 0;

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
