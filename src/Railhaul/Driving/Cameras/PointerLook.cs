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
    public ChaseCamera? Chase { get; set; }

    /// <summary>Degrees per unit of the look axes.</summary>
    public float Sensitivity { get; set; } = 3f;

    public float MinPitch { get; set; } = -10f;
    public float MaxPitch { get; set; } = 60f;

    public float Yaw { get; set; }
    public float Pitch { get; set; }

    private Vector3 _baseOffset;
    private bool _based;
    private bool _dragging;

    protected override void LateUpdate()
    {
        if (Chase is null)
        {
            return;
        }

        if (!_based)
        {
            _baseOffset = Chase.Offset;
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
            Yaw += input.GetAxis("Mouse X") * Sensitivity;
            Pitch = Math.Clamp(Pitch - (input.GetAxis("Mouse Y") * Sensitivity), MinPitch, MaxPitch);
        }

        var swing = Quaternion.CreateFromYawPitchRoll(Yaw * MathF.PI / 180f, Pitch * MathF.PI / 180f, 0f);
        Chase.Offset = Vector3.Transform(_baseOffset, swing);
    }
}
