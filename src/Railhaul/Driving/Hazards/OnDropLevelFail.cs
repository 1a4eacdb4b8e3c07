using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Play;

namespace Railhaul.Driving;

/// <summary>On a load piece: touching the ground frees it from the train and is a hazard hit, every time.</summary>
public sealed class OnDropLevelFail : Component
{
    public const string GroundTag = "Ground";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != GroundTag)
        {
            return;
        }

        Transform.SetParent(null, keepWorldPose: true);
        Game.Registry.Get<Health>()?.DecreaseHealth(HitCause.FallenLoad);
    }
}
