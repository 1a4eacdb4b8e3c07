using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Play;

namespace Railhaul.Driving;

/// <summary>On the train: a truck entering its zone is a hazard hit.</summary>
public sealed class CollisionFailLevel : Component
{
    public const string TruckTag = "Truck";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == TruckTag)
        {
            Game.Registry.Get<Health>()?.DecreaseHealth(HitCause.Truck);
        }
    }
}
