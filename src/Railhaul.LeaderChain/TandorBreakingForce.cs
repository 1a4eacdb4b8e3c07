using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.LeaderChain;

/// <summary>Wears down or cuts the bond of any follower that touches it.</summary>
public sealed class TandorBreakingForce : Component
{
    public float Force { get; set; } = 50f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Follower")
        {
            other.GameObject.GetComponent<TandorFollower>()?.BreakBond(Force);
        }
    }
}
