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

    public static FuelManager? Instance;

    /// <summary>The empty-tank sign, shown when the tank runs dry.</summary>
    public GameObject? Fuel;

    /// <summary>The out-of-fuel panel.</summary>
    public GameObject? PopUp;

    protected override void Awake() => Instance = this;

    protected override void Start() => StartDrain();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>One drain step: a unit off the stored tank, the wallet's fuel display refreshed, and the dry-tank stop.</summary>
    public void ConsumeFuelAfterGameStart()
    {
        var store = Game.Store;
        store.SetInt(Constants.SAVEKEY_FUEL, unchecked(store.GetInt(Constants.SAVEKEY_FUEL) - 1));
        EconomyManager.Instance?.CurrentFuel();
        if (store.GetInt(Constants.SAVEKEY_FUEL) > 0)
        {
            return;
        }

        Fuel?.SetActive(true);
        Constants.IS_LEVEL_FAILED_HEALTH = true;
        Constants.IS_FUEL_ENDED = true;
        CancelInvoke();
        PopUp?.SetActive(true);
        Game.Clock.TimeScale = 0f;
    }

    /// <summary>After a refuel: lets the throttle and the clock run and starts the drain again. Adds no fuel and hides no panel.</summary>
    public void Revive()
    {
        Constants.IS_FUEL_ENDED = false;
        Game.Clock.TimeScale = 1f;
        StartDrain();
        Constants.IS_LEVEL_FAILED_HEALTH = false;
    }

    // One schedule at a time: a second revive while draining must not burn twice as fast.
    private void StartDrain()
    {
        CancelInvoke(nameof(ConsumeFuelAfterGameStart));
        InvokeRepeating(nameof(ConsumeFuelAfterGameStart), FirstDrainAfter, DrainInterval);
    }
}
