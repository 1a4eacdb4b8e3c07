using Railhaul.Platform.Engine;

namespace Railhaul.LeaderChain;

/// <summary>The local example's camera: follows the target set in the scene, starting fixed.</summary>
public sealed class TandorCamera : LeaderCameraBase
{
    public Transform? Target { get; set; }

    public TandorCamera() => CameraType = ZemblaCamera.Fixed;

    protected override Transform? CurrentTarget => Target;

    protected override float ChaseFactor(float dt) => dt * 2.5f;
}
