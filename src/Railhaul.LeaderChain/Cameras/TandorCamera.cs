using Railhaul.Platform.Engine;

namespace Railhaul.LeaderChain;

/// <summary>The local example's camera: follows the target set in the scene, starting fixed.</summary>
public sealed class TandorCamera : LeaderCameraBase
{
    public Transform? target;

    public TandorCamera() => cameraType = ZemblaCamera.Fixed;

    protected override Transform? CurrentTarget => target;

    protected override float ChaseFactor(float dt) => dt * 2.5f;
}
