using Railhaul.Platform.Engine;

namespace Railhaul.LeaderChain;

/// <summary>The networked example's camera: follows the leader that was bound to this peer's player, starting in orbit.</summary>
public sealed class TandorCameraNetwork : LeaderCameraBase
{
    /// <summary>Set by the player's own leader when the host binds it; none until then.</summary>
    public Transform? target;

    public TandorCameraNetwork() => cameraType = ZemblaCamera.Orbit;

    protected override Transform? CurrentTarget => target;

    protected override float ChaseFactor(float dt) => dt * cameraSpeed;
}
