using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Play;

/// <summary>
/// The level's clock: counts the time down, shows it as m:ss.t and as a bar, freezes the game when it is up and
/// offers more time; the third time-out of a run shows the fail panel. Rates a completed run with stars.
/// </summary>
public sealed class CountDown : Component
{
    /// <summary>Time-outs happen in the last second, so the clock never shows a run at zero.</summary>
    public const float TimeUpAt = 1.0f;

    /// <summary>The time a revive grants, whatever was left.</summary>
    public const float ReviveTime = 30.0f;

    /// <summary>The fail panel's words when the clock has run out for the last time.</summary>
    public const string TimeUpWords = "Time up: the clock ran out before the goal.";

    /// <summary>Time-outs in one run that turn the time-up panel into the fail panel.</summary>
    public const int TimeOutsToFail = 3;

    /// <summary>One entry per level number, entry n − 1 for level n.</summary>
    public List<TimeSetting> TimeSetting { get; set; } = new();

    /// <summary>The level's starting time: the base of the bar and of the star rating.</summary>
    public float InitializedTime { get; set; }

    /// <summary>The time is up and the display is stopped until a revive.</summary>
    public bool IsZeroTimer { get; set; }

    /// <summary>The time-out has been handled; with <see cref="IsZeroTimer"/> it makes a time-out act once.</summary>
    public bool LoopingStopCheck { get; set; }

    public Text? TextObj { get; set; }
    public Image? TimeBar { get; set; }
    public GameObject? TimePopUp { get; set; }
    public GameObject? FailPopUp { get; set; }

    /// <summary>The more-time offer of the rewarded videos, shown at every time-out; empty until the offers are in the scene.</summary>
    public GameObject? MoreTimeOffer { get; set; }

    // The fail panel up now was shown by the last time-out, not by a failed level.
    private bool _failedByTimeOut;

    // Texts of every whole second the run can show, made at the start so a running clock allocates nothing.
    private string[] _clockTexts = Array.Empty<string>();

    /// <summary>The entry of the level being played, or null when the list has none for it.</summary>
    public TimeSetting? Current
    {
        get
        {
            var index = Game.Registry.Require<Progress>().Level - 1;
            return index >= 0 && index < TimeSetting.Count ? TimeSetting[index] : null;
        }
    }

    protected override void Awake() => Game.Registry.Add(this);

    protected override void Start()
    {
        IsZeroTimer = false;
        InitializedTime = Current?.Timer ?? 0f;
        var longest = (int)MathF.Min(MathF.Max(InitializedTime, ReviveTime), 100f * 60f);
        _clockTexts = new string[(longest * 10) + 1];
        for (var i = 0; i < _clockTexts.Length; i++)
        {
            _clockTexts[i] = StarBands.ClockOfTenths(i);
        }
    }

    protected override void Update() => Timer();

    /// <summary>The per-frame step: counts down on scaled time, refreshes the display and handles the time-out.</summary>
    public void Timer()
    {
        var entry = Current;
        if (IsZeroTimer || entry is null)
        {
            return;
        }

        if (entry.Timer > 0f)
        {
            entry.Timer -= Game.Clock.DeltaTime;
            if (TextObj is not null)
            {
                TextObj.Value = Display(entry.Timer);
            }

            if (TimeBar is not null)
            {
                TimeBar.FillAmount = entry.Timer / InitializedTime;
            }
        }

        if (entry.Timer <= TimeUpAt && !LoopingStopCheck)
        {
            TimeUp();
        }
    }

    /// <summary>Gives the run 30 seconds, whatever was left, and lets the clock run; the offer hides its own panel.</summary>
    public void Revive()
    {
        Game.Clock.TimeScale = 1f;
        LoopingStopCheck = false;
        IsZeroTimer = false;
        Game.Registry.Require<LevelRun>().TimedOut = false;

        // Time bought over the fail panel of a time-out takes the player back into the level.
        if (_failedByTimeOut)
        {
            FailPopUp?.SetActive(false);
            _failedByTimeOut = false;
        }

        if (Current is not { } entry)
        {
            return;
        }

        entry.Timer = ReviveTime;
        if (TimeBar is not null)
        {
            TimeBar.FillAmount = entry.Timer / ReviveTime;
        }
    }

    /// <summary>
    /// The stars of the run from the share of the starting time left: more than half 3, more than a quarter 2,
    /// more than 12 % 1, and none below that.
    /// </summary>
    public int Stars() => Current is { } entry ? StarBands.Rate(entry.Timer, InitializedTime) : 0;

    private void TimeUp()
    {
        LoopingStopCheck = true;
        IsZeroTimer = true;
        var run = Game.Registry.Require<LevelRun>();
        run.TimeOuts++;
        if (run.TimeOuts >= TimeOutsToFail)
        {
            run.TimeOuts = 0;
            Game.Registry.Get<LevelFlow>()?.ShowFailWords(TimeUpWords);
            FailPopUp?.SetActive(true);
            _failedByTimeOut = true;
        }
        else
        {
            TimePopUp?.SetActive(true);
        }

        run.TimedOut = true;
        if (TextObj is not null)
        {
            TextObj.Value = StarBands.ClockOfTenths(0);
        }

        MoreTimeOffer?.SetActive(true);
        if (TimeBar is not null)
        {
            TimeBar.FillAmount = 0f;
        }

        Game.Clock.TimeScale = 0f;
    }

    // m:ss.t, cut to the tenth; the texts of the run's whole range are made at the start, so a frame allocates nothing.
    private string Display(float left)
    {
        var tenths = (long)MathF.Floor(MathF.Max(left, 0f) * 10f);
        return tenths < _clockTexts.Length ? _clockTexts[tenths] : StarBands.ClockOfTenths(tenths);
    }
}
