using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Driving;

/// <summary>
/// Keeps a camera at an offset in the target's own frame and looks ahead of it. Position and aim ease toward where
/// they should be, so curves and jumps do not jerk the view; a frozen clock holds the view still.
/// </summary>
public sealed class ChaseCamera : Component
{
    public Transform? Target { get; set; }

    /// <summary>Where the camera sits, in the target's frame (x right, y up, z forward).</summary>
    public Vector3 Offset { get; set; } = new(0f, 6f, -16f);

    /// <summary>The point looked at, in the target's frame.</summary>
    public Vector3 LookAt { get; set; } = new(0f, 2f, 10f);

    /// <summary>Scales <see cref="Offset"/>: the player's zoom, below 1 nearer the train.</summary>
    public float Zoom { get; set; } = 1f;

    /// <summary>How quickly the camera closes on its place, per second; 0 snaps.</summary>
    public float Sharpness { get; set; } = 4f;

    private bool _placed;
    private Vector3 _look;

    /// <summary>Puts the camera at its place at once.</summary>
    public void Snap()
    {
        if (Target is null)
        {
            return;
        }

        Transform.Position = Target.TransformPoint(Offset * Zoom);
        _look = Target.TransformPoint(LookAt);
        Transform.LookAt(_look);
        _placed = true;
    }

    protected override void OnEnable() => _placed = false;

    protected override void LateUpdate()
    {
        if (Target is null)
        {
            return;
        }

        if (!_placed || Sharpness <= 0f)
        {
            Snap();
            return;
        }

        var k = 1f - MathF.Exp(-Sharpness * Game.Clock.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Target.TransformPoint(Offset * Zoom), k);
        _look = Vector3.Lerp(_look, Target.TransformPoint(LookAt), k);
        Transform.LookAt(_look);
    }
}
