using System.Globalization;

namespace Railhaul.Play;

/// <summary>
/// The star rule of a completed run, shared by the countdown, the briefing and the success panel: each star needs
/// strictly more than its share of the level's starting time left at the goal.
/// </summary>
public static class StarBands
{
    /// <summary>Percent of the starting time that must be beaten for 1, 2 and 3 stars, at index stars − 1.</summary>
    private static readonly float[] Percents = { 12f, 25f, 50f };

    /// <summary>The most stars a run can earn.</summary>
    public const int Most = 3;

    /// <summary>The percent of the starting time that <paramref name="stars"/> (1 to 3) must beat.</summary>
    public static float Percent(int stars) => Percents[Math.Clamp(stars, 1, Most) - 1];

    /// <summary>Stars earned with <paramref name="left"/> of <paramref name="start"/> seconds left, or 0 when not even the first band is beaten.</summary>
    public static int Rate(float left, float start)
    {
        // In double, a float time just past a band's floor is never rounded back onto it.
        var percent = (double)left / start * 100.0;
        for (var stars = Most; stars >= 1; stars--)
        {
            if (percent > Percents[stars - 1])
            {
                return stars;
            }
        }

        return 0;
    }

    /// <summary>Seconds left that <paramref name="stars"/> needs more than, for a level of <paramref name="start"/> seconds.</summary>
    public static double Floor(int stars, float start) => (double)start * Percent(stars) / 100.0;

    /// <summary>A time as m:ss.t, rounded to the tenth (1:00.0, 0:22.5, 0:13.3); negative times show 0:00.0.</summary>
    public static string Clock(double seconds) =>
        ClockOfTenths((long)Math.Round(Math.Max(seconds, 0.0) * 10.0, MidpointRounding.AwayFromZero));

    /// <summary>A time left as m:ss.t, cut (not rounded) to the tenth, as the countdown shows it.</summary>
    public static string ClockLeft(float seconds) => ClockOfTenths((long)Math.Floor(Math.Max(seconds, 0f) * 10.0));

    /// <summary>The one way the game writes a time: whole minutes, two-digit seconds and tenths, "0:38.7".</summary>
    public static string ClockOfTenths(long tenths) =>
        (tenths / 600).ToString(CultureInfo.InvariantCulture) + ":" + (tenths % 600 / 10).ToString("00", CultureInfo.InvariantCulture) + "." + (tenths % 10).ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the run earned the star of the band <paramref name="stars"/>.</summary>
    public static bool Earned(int stars, float left, float start) => stars <= Rate(left, start);

    /// <summary>The success panel's line for the band of <paramref name="stars"/>: the time left against the time needed.</summary>
    public static string Line(int stars, float left, float start) => Earned(stars, left, start)
        ? ClockLeft(left) + " left, more than the " + Clock(Floor(stars, start)) + " needed"
        : "Needed more than " + Clock(Floor(stars, start)) + " left";
}
