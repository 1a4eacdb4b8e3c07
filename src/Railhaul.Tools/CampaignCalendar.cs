using Railhaul.Driving;

namespace Railhaul.Tools;

/// <summary>
/// The calendar a campaign run lives by: it stands still until the player's day is over, then moves on to the
/// next morning. The daily rewards read it in place of the wall clock, in UTC so no time zone moves a day.
/// </summary>
public sealed class CampaignCalendar(DateTimeOffset start) : TimeProvider
{
    /// <summary>Nine in the morning of an ordinary Monday: far from midnight, so a day's play never spans two dates.</summary>
    public static readonly DateTimeOffset FirstMorning = new(2027, 1, 4, 9, 0, 0, TimeSpan.Zero);

    public CampaignCalendar()
        : this(FirstMorning)
    {
    }

    public DateTimeOffset Now { get; private set; } = start;

    /// <summary>The day of the run, counted from 1.</summary>
    public int Day { get; private set; } = 1;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => Now;

    public void NextDay()
    {
        Now = Now.AddDays(1);
        Day++;
    }
}
