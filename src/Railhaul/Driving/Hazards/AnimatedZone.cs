using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.Driving;

/// <summary>What the three animated zones share: a train entering sets one animator bool.</summary>
public abstract class AnimatedZone : Component
{
    public BoolAnimator? Anim { get; set; }

    /// <summary>The animator parameter the zone sets.</summary>
    public abstract string Parameter { get; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TrainStop.TrainTag)
        {
            return;
        }

        Game.Log.Log("check");
        Anim?.SetBool(Parameter, true);
    }
}
