using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;

namespace Railhaul.LeaderChain;

/// <summary>
/// A camera that follows a leader: fixed behind and above with a sideways slide under the pointer, orbiting under
/// pointer control, or chasing from behind. The two kinds differ in their target, first mode and chase smoothing.
/// </summary>
public abstract class LeaderCameraBase : Component
{
    public ZemblaCamera cameraType;
    public float maxRotationY = 30f;
    public float sensativity = 100f;
    public float cameraSpeed = 5f;
    public float maxCameraSlide = 20f;
    public float height = 5f;
    public float distance = 15f;
    public Transform? myTransform;
    public Vector2 dDir;
    public Vector3 originalRot;
    public Vector3 currentRot;
    public float slide;

    /// <summary>What this camera follows now.</summary>
    protected abstract Transform? CurrentTarget { get; }

    /// <summary>The smoothing factor of the chase mode for a frame of <paramref name="dt"/> seconds.</summary>
    protected abstract float ChaseFactor(float dt);

    public void Reset() => currentRot = originalRot;

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }

        if (angle > 360f)
        {
            angle -= 360f;
        }

        return Math.Clamp(angle, min, max);
    }

    protected override void Start()
    {
        originalRot = Transform.EulerAngles;
        myTransform = Transform;
        Reset();
    }

    protected override void Update()
    {
        if (!Game.Input.GetKeyDown(Key.C))
        {
            return;
        }

        (cameraType, height, distance) = cameraType switch
        {
            ZemblaCamera.Fixed => (ZemblaCamera.Orbit, 5f, 15f),
            ZemblaCamera.Orbit => (ZemblaCamera.Chase, 10f, 15f),
            _ => (ZemblaCamera.Fixed, 10f, 10f),
        };
    }

    protected override void LateUpdate()
    {
        var target = CurrentTarget;
        if (target is null || !target.GameObject.Game.Equals(Game) || target.GameObject.IsDestroyed)
        {
            return;
        }

        var input = Game.Input;
        var dt = Game.Clock.DeltaTime;
        dDir = new Vector2(input.GetAxis("Mouse X"), input.GetAxis("Mouse Y"));
        switch (cameraType)
        {
            case ZemblaCamera.Chase:
                var wanted = target.TransformPoint(new Vector3(0f, height, -distance));
                var t = Math.Clamp(ChaseFactor(dt), 0f, 1f);
                Transform.Position = Vector3.Lerp(Transform.Position, wanted, t);
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, ChainMath.Look(target.Position - Transform.Position, target.Up), t);
                break;
            case ZemblaCamera.Orbit:
                currentRot.Y += dDir.Y * dt * sensativity;
                currentRot.X -= dDir.X * dt * sensativity;
                currentRot.Y = ClampAngle(currentRot.Y, -0.5f * maxRotationY, maxRotationY);
                var rotation = MathUtil.FromEulerDegrees(new Vector3(currentRot.Y, currentRot.X, 0f));
                Transform.Rotation = rotation;
                Transform.Position = target.Position + Vector3.Transform(new Vector3(0f, height, -distance), rotation);
                break;
            default:
                if (dDir.X > 0f)
                {
                    slide = MathUtil.Lerp(slide, -maxCameraSlide, dt);
                }
                else if (dDir.X < 0f)
                {
                    slide = MathUtil.Lerp(slide, maxCameraSlide, dt);
                }

                var goal = target.Position + new Vector3(slide, height, -distance);
                Transform.Position = ChainMath.Slerp(Transform.Position, goal, dt * cameraSpeed);
                Transform.LookAt(target.Position);
                break;
        }
    }
}
