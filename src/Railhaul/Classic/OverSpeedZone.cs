using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.Classic;

/// <summary>A classic speed-limit zone: the train passing it at 30 or more brings up the over-speed panel; each zone judges once.</summary>
public sealed class OverSpeedZone : Component
{
    protected override void OnTriggerStay(Collider other)
    {
        if (other.Tag != TrainStop.TrainTag)
        {
            return;
        }

        if (Game.FindComponent<Driving.PlayerCart>() is { speed: >= Driving.PlayerCart.OverSpeed })
        {
            Game.Registry.Get<PlayUI>()?.OverSpeed();
        }

        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }
    }
}
