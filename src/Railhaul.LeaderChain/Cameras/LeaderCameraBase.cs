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
    public ZemblaCamera CameraType { get; set; }
    public float MaxRotationY { get; set; } = 30f;
    public float Sensativity { get; set; } = 100f;
    public float CameraSpeed { get; set; } = 5f;
    public float MaxCameraSlide { get; set; } = 20f;
    public float Height { get; set; } = 5f;
    public float Distance { get; set; } = 15f;
    public Transform? MyTransform { get; set; }
    public Vector2 DDir { get; set; }
    public Vector3 OriginalRot { get; set; }
    public Vector3 CurrentRot;
    public float Slide { get; set; }

    /// <summary>What this camera follows now.</summary>
    protected abstract Transform? CurrentTarget { get; }

    /// <summary>The smoothing factor of the chase mode for a frame of <paramref name="dt"/> seconds.</summary>
    protected abstract float ChaseFactor(float dt);

    public void Reset() => CurrentRot = OriginalRot;

    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;
    private bool _started;

    /// <summary>Back to the pose and orbit the camera had when the scene started.</summary>
    protected void ReturnToStart()
    {
        if (_started)
        {
            Transform.Position = _startPosition;
            Transform.Rotation = _startRotation;
        }

        Slide = 0f;
        Reset();
    }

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

    /// <summary>
    /// The look input of this frame: the pad's right stick always, the pointer only while it is dragged with the right
    /// button or held by the game, so moving to and clicking the lobby's buttons never swings the camera.
    /// </summary>
    public static Vector2 LookInput(InputState input, bool pointerLocked)
    {
        var pointer = new Vector2(input.PointerDelta.X * 0.1f, -input.PointerDelta.Y * 0.1f);
        var look = new Vector2(input.GetAxis("Mouse X"), input.GetAxis("Mouse Y"));
        var dragging = input.GetPointer(PointerButton.Right) || pointerLocked;
        return dragging ? look : look - pointer;
    }

    protected override void Start()
    {
        OriginalRot = Transform.EulerAngles;
        MyTransform = Transform;
        _startPosition = Transform.Position;
        _startRotation = Transform.Rotation;
        _started = true;
        Reset();
    }

    protected override void Update()
    {
        if (!Game.Input.GetKeyDown(Key.C))
        {
            return;
        }

        (CameraType, Height, Distance) = CameraType switch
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
        DDir = LookInput(input, Game.Services.Screen.PointerLocked);
        switch (CameraType)
        {
            case ZemblaCamera.Chase:
                var wanted = target.TransformPoint(new Vector3(0f, Height, -Distance));
                var t = Math.Clamp(ChaseFactor(dt), 0f, 1f);
                Transform.Position = Vector3.Lerp(Transform.Position, wanted, t);
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, ChainMath.Look(target.Position - Transform.Position, target.Up), t);
                break;
            case ZemblaCamera.Orbit:
                CurrentRot.Y += DDir.Y * dt * Sensativity;
                CurrentRot.X -= DDir.X * dt * Sensativity;
                CurrentRot.Y = ClampAngle(CurrentRot.Y, -0.5f * MaxRotationY, MaxRotationY);
                var rotation = MathUtil.FromEulerDegrees(new Vector3(CurrentRot.Y, CurrentRot.X, 0f));
                Transform.Rotation = rotation;
                Transform.Position = target.Position + Vector3.Transform(new Vector3(0f, Height, -Distance), rotation);
                break;
            default:
                if (DDir.X > 0f)
                {
                    Slide = MathUtil.Lerp(Slide, -MaxCameraSlide, dt);
                }
                else if (DDir.X < 0f)
                {
                    Slide = MathUtil.Lerp(Slide, MaxCameraSlide, dt);
                }

                var goal = target.Position + new Vector3(Slide, Height, -Distance);
                Transform.Position = ChainMath.Slerp(Transform.Position, goal, dt * CameraSpeed);
                Transform.LookAt(target.Position);
                break;
        }
    }
}
