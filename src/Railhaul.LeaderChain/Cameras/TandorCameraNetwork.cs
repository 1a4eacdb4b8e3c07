using Railhaul.Platform.Engine;

namespace Railhaul.LeaderChain;

/// <summary>The networked example's camera: follows the leader that was bound to this peer's player, starting in orbit.</summary>
public sealed class TandorCameraNetwork : LeaderCameraBase
{
    /// <summary>Set by the player's own leader when the host binds it; none until then.</summary>
    public Transform? Target { get; set; }

    public TandorCameraNetwork() => CameraType = ZemblaCamera.Orbit;

    /// <summary>Follows nobody and looks at the field from where the scene put the camera.</summary>
    public void ResetView()
    {
        Target = null;
        ReturnToStart();
    }

    protected override Transform? CurrentTarget => Target;

    protected override float ChaseFactor(float dt) => dt * CameraSpeed;
}
