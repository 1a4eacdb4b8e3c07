using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Driving;

/// <summary>
/// Teaches the first run of Desert 1 one step at a time: each prompt waits for the driver to do what it asks
/// (set off, slow for the limit, stop at the station, pick the line, depart), and the run ends at the goal like any
/// other. The tutorial counts as done once the goal is reached. Desert 1 has no junction, so the first level with one
/// teaches the line on its own (<see cref="LineOnly"/>) until it has been completed.
/// </summary>
public sealed class TutorialCoach : Component
{
    public const string ThrottleText = "Push the throttle up with W or the slider to set off.";
    public const string CruiseText = "Good. The map at the bottom shows what lies ahead of the train.";
    public const string LimitText = "Speed limit ahead: get under 60 with S or the slider before the sign.";
    public const string StationText = "Stop at the station: bring the throttle down and the train halts there.";
    public const string LineText = "Pick the line to the goal with LEFT (A) or RIGHT (D): the lamps and the map show the set line.";
    public const string DepartText = "Now press DEPART (Space) to drive on.";
    public const string GoalText = "Drive on to the goal, the star on the map.";
    public const string DoneText = "Well driven! You are ready for the next level.";

    /// <summary>The speed from which the train counts as under way.</summary>
    public const float UnderWay = 3f;

    public GameObject? Panel { get; set; }

    public Text? Prompt { get; set; }

    public TutorialStep Step { get; private set; }

    /// <summary>Teaches only picking the line, at the first stop with a junction; the panel waits hidden till then.</summary>
    public bool LineOnly { get; set; }

    private PlayerCart? _cart;
    private DrivingKeys? _keys;
    private LimitWatch? _watch;
    private bool _stationSeen;

    protected override void Awake() => Game.Registry.Add(this);

    protected override void Start()
    {
        _cart = Game.FindComponent<PlayerCart>();
        _keys = Game.FindComponent<DrivingKeys>();
        _watch = Game.FindComponent<LimitWatch>();
        if (Game.Registry.Get<LevelFlow>() is { } flow)
        {
            flow.LevelCompleted += Finish;
        }

        if (LineOnly)
        {
            Step = TutorialStep.Station;
            Panel?.SetActive(false);
        }
        else
        {
            Show(ThrottleText);
        }
    }

    protected override void OnDestroy()
    {
        if (Game.Registry.Get<LevelFlow>() is { } flow)
        {
            flow.LevelCompleted -= Finish;
        }
    }

    // The goal reached: the tutorial is done, as level selection will say.
    private void Finish()
    {
        if (LineOnly)
        {
            Step = TutorialStep.Done;
            Panel?.SetActive(false);
            return;
        }

        Game.Store.SetInt(Constants.SAVEKEY_TUTORIAL, 1);
        Game.Registry.Require<AppSession>().TutorialJustEnded = true;
        Go(TutorialStep.Done, DoneText);
    }

    protected override void Update()
    {
        if (_cart is null || Step == TutorialStep.Done)
        {
            return;
        }

        var stop = LineOnly ? _keys?.Stops.Find(s => s.Lines is not null) : _keys is { Stops.Count: > 0 } ? _keys.Stops[0] : null;
        var atStation = stop?.Stop?.Panel is { ActiveInHierarchy: true };
        switch (Step)
        {
            case TutorialStep.Throttle when _cart.speed > UnderWay:
                Go(TutorialStep.Cruise, CruiseText);
                break;
            case TutorialStep.Cruise when _watch is { Warning: true }:
                Go(TutorialStep.Limit, LimitText);
                break;
            case TutorialStep.Cruise or TutorialStep.Limit when NextLimitJudged():
                Go(TutorialStep.Station, StationText);
                break;
            case TutorialStep.Station when atStation:
                _stationSeen = true;
                if (stop?.Lines is not null)
                {
                    Go(TutorialStep.Line, LineText);
                }
                else
                {
                    Go(TutorialStep.Depart, DepartText);
                }

                break;
            case TutorialStep.Line when stop?.Depart is { Interactable: true }:
                Go(TutorialStep.Depart, DepartText);
                break;
            case TutorialStep.Depart when _stationSeen && !atStation:
                Go(TutorialStep.Goal, GoalText);
                break;
        }
    }

    // The first limit on the way has judged the train (it came through it, under or braking within the grace).
    private bool NextLimitJudged() =>
        Game.FindIncludingInactive("SpeedLimit 1")?.GetComponent<BoxCollider>() is { Enabled: false }
        || Game.FindIncludingInactive("SpeedLimit 0")?.GetComponent<BoxCollider>() is { Enabled: false };

    private void Go(TutorialStep step, string text)
    {
        Step = step;
        Show(text);
    }

    private void Show(string text)
    {
        Panel?.SetActive(true);
        if (Prompt is not null)
        {
            Prompt.Value = text;
        }
    }
}
