using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Platform.UI;

namespace Railhaul.Driving;

/// <summary>
/// A station stop: the train entering it has its throttle set to 0, so it brakes to a halt, and the stop panel
/// takes the throttle's place until the player departs. A stop served once lets the wagons still rolling into it pass.
/// </summary>
public sealed class TrainStop : Component
{
    public const string TrainTag = "Train";

    public GameObject? Panel { get; set; }

    /// <summary>The object that carries the throttle slider.</summary>
    public GameObject? LaunchSlider { get; set; }

    /// <summary>The throttle, closed when the train comes in.</summary>
    public TrainControls? Controls { get; set; }

    /// <summary>The player has departed from this stop.</summary>
    public bool Served { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Served || other.Tag != TrainTag)
        {
            return;
        }

        Game.Log.Log("check");
        Controls?.SetTarget(0f);

        Panel?.SetActive(true);
        LaunchSlider?.SetActive(false);
    }

    /// <summary>The depart button: the panel goes, the throttle comes back.</summary>
    public void AfterJoin()
    {
        Panel?.SetActive(false);
        LaunchSlider?.SetActive(true);
        Served = true;
    }
}
