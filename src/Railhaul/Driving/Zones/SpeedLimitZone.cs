using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.Driving;

/// <summary>
/// A speed-limit zone: while the train is in it, the cart judges its speed once (a badge below 30, the level fails
/// at 30 or more) and the zone switches its own box collider off.
/// </summary>
public sealed class SpeedLimitZone : Component
{
    // Sized with the level, so the train's first contact with the zone makes nothing.
    private readonly HashSet<Collider> _noted = new(4);

    /// <summary>The scene's cart, found when the train is in the zone.</summary>
    public PlayerCart? Speedlimit { get; set; }

    protected override void OnTriggerStay(Collider other)
    {
        // The line is written once for each thing that stays in the zone, not at every physics step it stays.
        if (_noted.Add(other))
        {
            Game.Log.Log("speedLimit");
        }

        if (other.Tag != TrainStop.TrainTag)
        {
            return;
        }

        Game.Log.Log("InspeedLimit");
        Speedlimit = Game.FindComponent<PlayerCart>();
        Speedlimit?.JudgeSpeedLimit();
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }
    }

    protected override void OnTriggerExit(Collider other) => _noted.Remove(other);
}
