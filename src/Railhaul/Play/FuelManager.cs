using Railhaul.Platform.Engine;
using Railhaul.State;

namespace Railhaul.Play;

/// <summary>
/// Burns the stored tank while a level runs, one unit every three seconds from two seconds in; a dry tank stops
/// the throttle, freezes the game and shows the out-of-fuel panel.
/// </summary>
public sealed class FuelManager : Component
{
    /// <summary>Scaled seconds from the start (or a revive) to the first unit burnt.</summary>
    public const float FirstDrainAfter = 2.0f;

    /// <summary>Scaled seconds between two units burnt.</summary>
    public const float DrainInterval = 3.0f;

    /// <summary>The empty-tank sign, shown when the tank runs dry.</summary>
    public GameObject? Fuel { get; set; }

    /// <summary>The out-of-fuel panel.</summary>
    public GameObject? PopUp { get; set; }

    protected override void Awake() => Game.Registry.Add(this);

    protected override void Start()
    {
        // A tank already dry holds the throttle from the first moment, not only from the first burn.
        if (Game.Registry.Require<Wallet>().Fuel <= 0)
        {
            Game.Registry.Require<LevelRun>().FuelEnded = true;
        }

        StartDrain();
    }

    /// <summary>One drain step: a unit off the stored tank (the wallet's displays follow), and the dry-tank stop.</summary>
    public void ConsumeFuelAfterGameStart()
    {
        if (Game.Registry.Require<Wallet>().BurnFuel())
        {
            return;
        }

        Fuel?.SetActive(true);
        var run = Game.Registry.Require<LevelRun>();
        run.OutOfFuel = true;
        run.FuelEnded = true;
        CancelInvoke();
        PopUp?.SetActive(true);
        Game.Clock.TimeScale = 0f;
    }

    /// <summary>After a refuel: lets the throttle and the clock run and starts the drain again. Adds no fuel and hides no panel.</summary>
    public void Revive()
    {
        var run = Game.Registry.Require<LevelRun>();
        run.FuelEnded = false;
        Game.Clock.TimeScale = 1f;
        StartDrain();
        run.OutOfFuel = false;
    }

    // One schedule at a time: a second revive while draining must not burn twice as fast.
    private void StartDrain()
    {
        CancelInvoke(nameof(ConsumeFuelAfterGameStart));
        InvokeRepeating(nameof(ConsumeFuelAfterGameStart), FirstDrainAfter, DrainInterval);
    }
}
