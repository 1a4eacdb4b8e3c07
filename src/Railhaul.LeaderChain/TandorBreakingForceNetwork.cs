/*
 * Turns a follower's touch into a damage request to the match manager, on the host alone.
 */
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.LeaderChain;

/// <summary>Damages the bond of any follower that runs into it; only the host decides.</summary>
public sealed class TandorBreakingForceNetwork : Component
{
    public float Force { get; set; } = 50f;
    public NetworkGameManager? GameManager { get; set; }

    protected override void Start() => GameManager ??= Game.FindComponent<NetworkGameManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        // A missing manager, view or layer fails the pattern too, so the touch is then ignored.
        if (other.Tag != "Follower" || GameManager?.NetView is not { Layer.IsHost: true } || other.GameObject.GetComponent<TandorFollowerNetwork>() is not { } f)
        {
            return;
        }

        // The cast drops any fraction: 49.9 is sent as 49.
        GameManager.RequestingDamageBond(f.FollowerID, f.CurrentNetworkPlayer, (int)Force);
    }
}
