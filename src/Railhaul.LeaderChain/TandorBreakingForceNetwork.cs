using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.LeaderChain;

/// <summary>Damages the bond of any follower that runs into it; only the host decides.</summary>
public sealed class TandorBreakingForceNetwork : Component
{
    public float force = 50f;
    public NetworkGameManager? gameManager;

    protected override void Start() => gameManager ??= Game.FindComponent<NetworkGameManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Follower" || gameManager?.netView is not { Layer.IsHost: true } || other.GameObject.GetComponent<TandorFollowerNetwork>() is not { } f)
        {
            return;
        }

        gameManager.RequestingDamageBond(f.followerID, f.currentNetworkPlayer, (int)force);
    }
}
