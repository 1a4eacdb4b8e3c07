using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;

namespace Railhaul.Driving;

/// <summary>
/// Pointer look for the free view: dragging on the scene (or the gamepad's right stick) swings the chase
/// camera's place round the train and up or down, within limits.
/// </summary>
public sealed class PointerLook : Component
{
    public ChaseCamera? chase;

    /// <summary>Degrees per unit of the look axes.</summary>
    public float sensitivity = 3f;

    public float minPitch = -10f;
    public float maxPitch = 60f;

    public float yaw;
    public float pitch;

    private Vector3 _baseOffset;
    private bool _based;
    private bool _dragging;

    protected override void LateUpdate()
    {
        if (chase is null)
        {
            return;
        }

        if (!_based)
        {
            _baseOffset = chase.Offset;
            _based = true;
        }

        var input = Game.Input;
        if (input.GetPointerDown(PointerButton.Left))
        {
            // A drag that starts on the throttle or a button belongs to it, not to the view.
            _dragging = !Game.Ui.IsPointerOverUi(input.PointerPosition);
        }

        var held = (_dragging && input.GetPointer(PointerButton.Left)) || input.LastDevice == InputDevice.Gamepad;
        if (held)
        {
            yaw += input.GetAxis("Mouse X") * sensitivity;
            pitch = Math.Clamp(pitch - (input.GetAxis("Mouse Y") * sensitivity), minPitch, maxPitch);
        }

        var swing = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        chase.Offset = Vector3.Transform(_baseOffset, swing);
    }
}
