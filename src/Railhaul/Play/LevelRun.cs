using Railhaul.Platform.Engine;

namespace Railhaul.Play;

/// <summary>
/// The state of one level run: how it ended, the objective points reached, the time-outs, the train's health
/// and the tank. The driving scene makes one with its objects and it goes with them, so every run starts from
/// these first values and no reset can be forgotten.
/// </summary>
public sealed class LevelRun : Component
{
    public const float FullHealth = 100f;

    public bool Failed { get; set; }

    public bool Completed { get; set; }

    /// <summary>The pause panel was opened in this run; resuming leaves it set.</summary>
    public bool Paused { get; set; }

    /// <summary>The time ran out and no revive has come yet.</summary>
    public bool TimedOut { get; set; }

    /// <summary>The tank ran dry and no refuel has come yet.</summary>
    public bool OutOfFuel { get; set; }

    /// <summary>The tank is dry: the throttle is not applied while set.</summary>
    public bool FuelEnded { get; set; }

    public int PickPoints { get; set; }

    public int DropPoints { get; set; }

    public int FollowPoints { get; set; }

    /// <summary>Time-outs in this run.</summary>
    public int TimeOuts { get; set; }

    /// <summary>The train's health, 100 at the start, 25 off per hazard hit; not bounded below.</summary>
    public float Health { get; set; } = FullHealth;

    /// <summary>Stars the run was rated with at the goal, 0 to 3.</summary>
    public int Stars { get; set; }

    /// <summary>Over, won or lost: the train no longer answers and nothing more is judged.</summary>
    public bool IsOver => Failed || Completed;

    protected override void Awake() => Game.Registry.Add(this);

    /// <summary>The points reached so far are dropped, as when a run ends.</summary>
    public void ClearPoints()
    {
        PickPoints = 0;
        DropPoints = 0;
        FollowPoints = 0;
    }
}
