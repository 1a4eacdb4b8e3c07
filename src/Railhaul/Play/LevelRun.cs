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

    /// <summary>What ended the run when it failed; <see cref="FailReason.None"/> while it runs or once completed.</summary>
    public FailReason FailReason { get; set; }

    /// <summary>The failure told in the player's words, as the fail panel shows it; empty until the run fails.</summary>
    public string FailWords { get; set; } = string.Empty;

    /// <summary>What hurt the train, one entry per hit, in order.</summary>
    public List<HitCause> Hits { get; } = new();

    /// <summary>Why the run is stopped now: its failure, else a time-out or a dry tank not yet bought off.</summary>
    public FailReason Reason => Failed ? FailReason : TimedOut ? FailReason.Time : OutOfFuel ? FailReason.Fuel : FailReason.None;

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
