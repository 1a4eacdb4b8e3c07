using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Play;

/// <summary>The starting time of one level; the entry of the level being played is counted down in place.</summary>
public sealed class TimeSetting
{
    /// <summary>Seconds: the level's starting time, then the time left.</summary>
    public float timer;
}

/// <summary>
/// The level's clock: counts the time down, shows it as mm:ss and as a bar, freezes the game when it is up and
/// offers more time; the third time-out of a run shows the fail panel. Rates a completed run with stars.
/// </summary>
public sealed class CountDown : Component
{
    /// <summary>Time-outs happen in the last second, so the clock never shows a run at zero.</summary>
    public const float TimeUpAt = 1.0f;

    /// <summary>The time a revive grants, whatever was left.</summary>
    public const float ReviveTime = 30.0f;

    /// <summary>Time-outs in one run that turn the time-up panel into the fail panel.</summary>
    public const int TimeOutsToFail = 3;

    /// <summary>One entry per level number, entry n − 1 for level n.</summary>
    public List<TimeSetting> timeSetting = new();

    /// <summary>The level's starting time: the base of the bar and of the star rating.</summary>
    public float initializedTime;

    /// <summary>The time is up and the display is stopped until a revive.</summary>
    public bool isZeroTimer;

    /// <summary>The time-out has been handled; with <see cref="isZeroTimer"/> it makes a time-out act once.</summary>
    public bool loopingStopCheck;

    public Text? textObj;
    public Image? TimeBar;
    public GameObject? TimePopUp;
    public GameObject? FailPopUp;

    /// <summary>The more-time offer of the rewarded videos, shown at every time-out; empty until the offers are in the scene.</summary>
    public GameObject? MoreTimeOffer;

    // Texts of every whole second the run can show, made at the start so a running clock allocates nothing.
    private string[] _clockTexts = Array.Empty<string>();

    /// <summary>The entry of the level being played, or null when the list has none for it.</summary>
    public TimeSetting? Current
    {
        get
        {
            var index = Game.Registry.Require<Progress>().Level - 1;
            return index >= 0 && index < timeSetting.Count ? timeSetting[index] : null;
        }
    }

    protected override void Awake() => Game.Registry.Add(this);

    protected override void Start()
    {
        isZeroTimer = false;
        initializedTime = Current?.timer ?? 0f;
        var longest = (int)MathF.Min(MathF.Max(initializedTime, ReviveTime), 100f * 60f);
        _clockTexts = new string[longest + 1];
        for (var i = 0; i < _clockTexts.Length; i++)
        {
            _clockTexts[i] = ClockText(i / 60, i % 60);
        }
    }

    protected override void Update() => Timer();

    /// <summary>The per-frame step: counts down on scaled time, refreshes the display and handles the time-out.</summary>
    public void Timer()
    {
        var entry = Current;
        if (isZeroTimer || entry is null)
        {
            return;
        }

        if (entry.timer > 0f)
        {
            entry.timer -= Game.Clock.DeltaTime;
            var minutes = (int)MathF.Floor(entry.timer / 60f);
            var seconds = (int)MathF.Floor(entry.timer % 60f);
            if (textObj is not null)
            {
                textObj.Value = Display(minutes, seconds);
            }

            if (TimeBar is not null)
            {
                TimeBar.FillAmount = entry.timer / initializedTime;
            }
        }

        if (entry.timer <= TimeUpAt && !loopingStopCheck)
        {
            TimeUp();
        }
    }

    /// <summary>Gives the run 30 seconds, whatever was left, and lets the clock run; the offer hides its own panel.</summary>
    public void Revive()
    {
        Game.Clock.TimeScale = 1f;
        loopingStopCheck = false;
        isZeroTimer = false;
        Game.Registry.Require<LevelRun>().TimedOut = false;
        if (Current is not { } entry)
        {
            return;
        }

        entry.timer = ReviveTime;
        if (TimeBar is not null)
        {
            TimeBar.FillAmount = entry.timer / ReviveTime;
        }
    }

    /// <summary>
    /// The stars of the run from the share of the starting time left: more than half 3, more than a quarter 2,
    /// more than 12 % 1, and none below that.
    /// </summary>
    public int Stars() => Current is { } entry ? StarBands.Rate(entry.timer, initializedTime) : 0;

    private void TimeUp()
    {
        loopingStopCheck = true;
        isZeroTimer = true;
        var run = Game.Registry.Require<LevelRun>();
        run.TimeOuts++;
        if (run.TimeOuts >= TimeOutsToFail)
        {
            run.TimeOuts = 0;
            FailPopUp?.SetActive(true);
        }
        else
        {
            TimePopUp?.SetActive(true);
        }

        run.TimedOut = true;
        MoreTimeOffer?.SetActive(true);
        if (TimeBar is not null)
        {
            TimeBar.FillAmount = 0f;
        }

        Game.Clock.TimeScale = 0f;
    }

    private string Display(int minutes, int seconds)
    {
        var index = (minutes * 60) + seconds;
        return seconds < 60 && index >= 0 && index < _clockTexts.Length ? _clockTexts[index] : ClockText(minutes, seconds);
    }

    private static string ClockText(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes.ToString("00", CultureInfo.InvariantCulture), seconds.ToString("00", CultureInfo.InvariantCulture));
}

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

    /// <summary>
    /// A time as m:ss with hundredths only where they are not zero (1:00, 0:22.5, 0:13.25); negative times show 0:00.
    /// </summary>
    public static string Clock(double seconds)
    {
        var hundredths = (long)Math.Round(Math.Max(seconds, 0.0) * 100.0, MidpointRounding.AwayFromZero);
        return ClockOfHundredths(hundredths);
    }

    /// <summary>A time left as m:ss.hh, cut (not rounded) to the hundredth as the countdown cuts to the second.</summary>
    public static string ClockLeft(float seconds)
    {
        var hundredths = (long)Math.Floor(Math.Max(seconds, 0f) * 100.0);
        var whole = ClockOfHundredths(hundredths - (hundredths % 100));
        return whole + "." + (hundredths % 100).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the run earned the star of the band <paramref name="stars"/>.</summary>
    public static bool Earned(int stars, float left, float start) => stars <= Rate(left, start);

    /// <summary>The success panel's line for the band of <paramref name="stars"/>: the time left against the time needed.</summary>
    public static string Line(int stars, float left, float start) => Earned(stars, left, start)
        ? ClockLeft(left) + " left, more than the " + Clock(Floor(stars, start)) + " needed"
        : "Needed more than " + Clock(Floor(stars, start)) + " left";

    private static string ClockOfHundredths(long hundredths)
    {
        var minutes = hundredths / 6000;
        var rest = hundredths % 6000;
        var text = minutes.ToString(CultureInfo.InvariantCulture) + ":" + (rest / 100).ToString("00", CultureInfo.InvariantCulture);
        var fraction = rest % 100;
        if (fraction == 0)
        {
            return text;
        }

        return text + "." + (fraction % 10 == 0 ? (fraction / 10).ToString(CultureInfo.InvariantCulture) : fraction.ToString("00", CultureInfo.InvariantCulture));
    }
}
