namespace Railhaul.Tests.Content;

/// <summary>The garage's upgrade arithmetic, as the campaign checks need it.</summary>
internal static class Garage
{
    /// <summary>
    /// Presses that lift a statistic from <paramref name="start"/> to at least <paramref name="required"/>,
    /// adding in 32-bit floats as the garage stores them; null when the bar fills first and the button goes.
    /// </summary>
    public static int? PressesToReach(float start, float required, float step)
    {
        var value = start;
        var presses = 0;
        while (value < required)
        {
            if (Math.Clamp(value, 0f, 1f) >= 1f)
            {
                return null;
            }

            value += step;
            presses++;
        }

        return presses;
    }
}
