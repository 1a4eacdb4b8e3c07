using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Scenery;

/// <summary>
/// Leans a wagon's body out of a curve as a real one rolls on its springs: the lean follows the sideways pull
/// (speed times how fast the heading turns), eased in and out and never past <see cref="MaxDegrees"/>.
/// </summary>
public sealed class Sway : Component
{
    public const float MaxDegrees = 4f;

    // Degrees of lean for each metre a second squared of sideways pull.
    private const float DegreesPerPull = 0.9f;

    private Vector3 _lastForward;
    private Vector3 _lastPosition;
    private bool _started;

    /// <summary>The body that leans; the component sits on the part that follows the track.</summary>
    public Transform? Body { get; set; }

    /// <summary>The present lean in degrees, positive to the right.</summary>
    public float Lean { get; private set; }

    protected override void LateUpdate()
    {
        var dt = Game.Clock.DeltaTime;
        var forward = Transform.Forward;
        var position = Transform.Position;
        if (!_started || dt <= 0f)
        {
            (_lastForward, _lastPosition, _started) = (forward, position, true);
            return;
        }

        var speed = Vector3.Distance(position, _lastPosition) / dt;
        var turn = MathF.Atan2(Vector3.Cross(_lastForward, forward).Y, Vector3.Dot(_lastForward, forward)) / dt;
        (_lastForward, _lastPosition) = (forward, position);

        // A left-handed world: a positive turn about y bends the line to the right, and the body leans out, to the left.
        var target = Math.Clamp(-speed * turn * DegreesPerPull, -MaxDegrees, MaxDegrees);
        Lean += (target - Lean) * Math.Min(1f, dt * 3f);
        if (Body is not null)
        {
            Body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Lean * MathF.PI / 180f);
        }
    }
}
