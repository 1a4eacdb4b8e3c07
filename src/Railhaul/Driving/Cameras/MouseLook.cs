using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.Physics;

namespace Railhaul.Driving;

/// <summary>
/// Turns its object by the look axes ("Mouse X", "Mouse Y") every frame: yaw without limit, pitch between
/// <see cref="MinimumY"/> and <see cref="MaximumY"/>. A body on the same object is kept from turning it too.
/// </summary>
public sealed class MouseLook : Component
{
    public RotationAxes Axes { get; set; } = RotationAxes.MouseXAndY;

    /// <summary>Degrees per unit of the look axes.</summary>
    public float SensitivityX { get; set; } = 15f;
    public float SensitivityY { get; set; } = 15f;

    public float MinimumY { get; set; } = -60f;
    public float MaximumY { get; set; } = 60f;

    /// <summary>The pitch gathered so far, in degrees; positive looks up.</summary>
    public float RotationY { get; set; }

    /// <summary>
    /// Look units per second a full push of the gamepad's right stick gives. A pointer reports how far it moved
    /// this frame, a stick only how far it is pushed, so the stick is read as a rate.
    /// </summary>
    public float StickRate { get; set; } = 8f;

    protected override void Start()
    {
        if (GetComponent<IRotatingBody>() is { } body)
        {
            body.FreezeRotation = true;
        }
    }

    protected override void Update()
    {
        var input = Game.Input;
        var scale = input.LastDevice == InputDevice.Gamepad ? StickRate * Game.Clock.UnscaledDeltaTime : 1f;
        Turn(input.GetAxis("Mouse X") * scale, input.GetAxis("Mouse Y") * scale);
    }

    /// <summary>Turns by one frame's look movement.</summary>
    public void Turn(float dx, float dy)
    {
        switch (Axes)
        {
            case RotationAxes.MouseXAndY:
                var yaw = Transform.LocalEulerAngles.Y + (dx * SensitivityX);
                RotationY = Math.Clamp(RotationY + (dy * SensitivityY), MinimumY, MaximumY);
                Transform.LocalEulerAngles = new Vector3(-RotationY, yaw, 0f);
                break;
            case RotationAxes.MouseX:
                Transform.Rotate(new Vector3(0f, dx * SensitivityX, 0f));
                break;
            case RotationAxes.MouseY:
                RotationY = Math.Clamp(RotationY + (dy * SensitivityY), MinimumY, MaximumY);
                Transform.LocalEulerAngles = new Vector3(-RotationY, Transform.LocalEulerAngles.Y, 0f);
                break;
        }
    }
}
