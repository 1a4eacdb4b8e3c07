using System.Globalization;
using Railhaul.Platform.Engine;

namespace Railhaul.Menus;

/// <summary>
/// The daily-reward calendar: one prize a day, claimed in order. A new day begins at local midnight of the
/// injected clock's time zone, and the next prize is due once the date has passed the date of the last claim.
/// A missed day costs nothing but that day: the sequence goes on where it stopped. After the last day it starts
/// again at day 1. Claims are kept in the save store, so they survive a restart; a clock set back shows no
/// prize until the date of the last claim has passed again.
/// </summary>
public sealed class DailyRewardsCalendar : Component
{
    /// <summary>Stored integer: the last day claimed, 0 before the first claim.</summary>
    public const string SAVEKEY_LAST_DAY = "DailyRewardLastDay";

    /// <summary>Stored text: the local date of the last claim, "yyyy-MM-dd".</summary>
    public const string SAVEKEY_LAST_DATE = "DailyRewardLastDate";

    /// <summary>Stored text: the local date on which the window last opened by itself.</summary>
    public const string SAVEKEY_OFFERED_ON = "DailyRewardOfferedOn";

    private const string DateFormat = "yyyy-MM-dd";

    private DateTimeOffset _now;
    private string? _badDateLogged;

    /// <summary>The clock the calendar reads the date from; the game's unless one is set.</summary>
    public TimeProvider? clock { get; set; }

    private TimeProvider Clock => clock ??= Game.Registry.Get<TimeProvider>() ?? TimeProvider.System;

    /// <summary>The prizes: day d is entry d - 1.</summary>
    public List<DailyReward> Rewards { get; set; } = new();

    /// <summary>Added to the clock by the debug controls.</summary>
    public TimeSpan DebugTime { get; set; }

    /// <summary>The day that can be claimed now, counted from 1; 0 when nothing can be.</summary>
    public int availableReward { get; private set; }

    /// <summary>The last day claimed in the round shown now; 0 when a new round is due.</summary>
    public int lastReward { get; private set; }

    /// <summary>Raised with the day's number when a claim is made, before the claim is recorded.</summary>
    public event Action<int>? onClaimPrize;

    /// <summary>Raised at start with an error flag and message; the error is that no prize is set.</summary>
    public event Action<bool, string>? onInitialize;

    /// <summary>The time the calendar goes by: the clock plus the debug offset, as of the last tick.</summary>
    public DateTimeOffset Now => _now;

    protected override void Awake() => TickTime();

    protected override void Start()
    {
        RefreshRewardsState();
        var empty = Rewards.Count == 0;
        onInitialize?.Invoke(empty, empty ? "no daily rewards are set" : string.Empty);
    }

    /// <summary>Reads the clock again.</summary>
    public void TickTime() => _now = Clock.GetUtcNow() + DebugTime;

    /// <summary>Works out from the stored claims which day is due now and which was claimed last.</summary>
    public void RefreshRewardsState()
    {
        TickTime();
        var count = Rewards.Count;
        var last = Math.Clamp(Game.Store.GetInt(SAVEKEY_LAST_DAY), 0, count);
        if (count > 0 && IsDue())
        {
            availableReward = last >= count ? 1 : last + 1;
            lastReward = availableReward == 1 ? 0 : last;
        }
        else
        {
            availableReward = 0;
            lastReward = last;
        }
    }

    /// <summary>The prize of day <paramref name="day"/>, counted from 1.</summary>
    public DailyReward GetDailyReward(int day) => Rewards[day - 1];

    /// <summary>Claims the due day: the listeners hear it first, then the claim is stored. With nothing due it does nothing.</summary>
    public void ClaimPrize()
    {
        RefreshRewardsState();
        var day = availableReward;
        if (day == 0)
        {
            return;
        }

        onClaimPrize?.Invoke(day);
        Game.Store.SetInt(SAVEKEY_LAST_DAY, day);
        Game.Store.SetString(SAVEKEY_LAST_DATE, Today().ToString(DateFormat, CultureInfo.InvariantCulture));
        RefreshRewardsState();
    }

    /// <summary>Time until the next prize is due; zero while one is.</summary>
    public TimeSpan GetTimeDifference()
    {
        if (Rewards.Count > 0 && IsDue())
        {
            return TimeSpan.Zero;
        }

        // With no prize set, every day counts as claimed, so the line still counts down to midnight.
        var from = LastClaimDate() ?? Today();
        var left = StartOf(from.AddDays(1)) - _now;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>
    /// A time as hours, minutes and seconds, two digits each at least. The hours count whole hours, not hours within
    /// a day: after the clock was set back the wait can pass a day, and 36 hours must not read 12.
    /// </summary>
    public static string GetFormattedTime(TimeSpan time)
    {
        if (time < TimeSpan.Zero)
        {
            time = TimeSpan.Zero;
        }

        var hours = (long)time.TotalHours;
        return string.Create(CultureInfo.InvariantCulture, $"{hours:00}:{time.Minutes:00}:{time.Seconds:00}");
    }

    public void AdvanceDay() => DebugTime += TimeSpan.FromDays(1);

    public void AdvanceHour() => DebugTime += TimeSpan.FromHours(1);

    /// <summary>Forgets every claim and the debug offset, so day 1 is due again.</summary>
    public void Reset()
    {
        Game.Store.DeleteKey(SAVEKEY_LAST_DAY);
        Game.Store.DeleteKey(SAVEKEY_LAST_DATE);
        DebugTime = TimeSpan.Zero;
        RefreshRewardsState();
    }

    /// <summary>
    /// True the first time it is asked on a day, so the window opens by itself at most once a day. On the very
    /// first run it only notes the day: a new player meets the menu before any pop-up.
    /// </summary>
    public bool OfferToday()
    {
        var store = Game.Store;
        var firstRun = !store.HasKey(SAVEKEY_OFFERED_ON);
        var today = Today().ToString(DateFormat, CultureInfo.InvariantCulture);
        if (store.GetString(SAVEKEY_OFFERED_ON) == today)
        {
            return false;
        }

        store.SetString(SAVEKEY_OFFERED_ON, today);
        return !firstRun;
    }

    private bool IsDue() => LastClaimDate() is not { } last || Today() > last;

    private DateOnly Today() => DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(_now, Clock.LocalTimeZone).DateTime);

    // The instant local midnight begins that date; where a clock change skips midnight, the offset before it is used.
    private DateTimeOffset StartOf(DateOnly date)
    {
        var midnight = date.ToDateTime(TimeOnly.MinValue, DateTimeKind.Unspecified);
        return new DateTimeOffset(midnight, Clock.LocalTimeZone.GetUtcOffset(midnight));
    }

    private DateOnly? LastClaimDate()
    {
        var text = Game.Store.GetString(SAVEKEY_LAST_DATE);
        if (text.Length == 0)
        {
            return null;
        }

        if (DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            return date;
        }

        // A damaged date must not lock the calendar: it counts as no claim, and is said once.
        if (_badDateLogged != text)
        {
            _badDateLogged = text;
            Game.Log.Log($"DailyRewards: the stored claim date \"{text}\" cannot be read; the next prize is due");
        }

        return null;
    }
}
