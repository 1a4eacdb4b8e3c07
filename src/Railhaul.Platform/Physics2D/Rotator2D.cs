using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Physics2D;

/// <summary>
/// Turns its object about the z axis at a steady rate while enabled, and leaves it where it is when disabled.
/// It turns in the fixed step, so the 2D triggers see every pose it passes through.
/// </summary>
public sealed class Rotator2D : Component
{
    /// <summary>Degrees a second; positive turns x toward y, which is clockwise on a screen whose y points down.</summary>
    public float DegreesPerSecond { get; set; } = 360f;

    /// <summary>The object's own turn about z, 0 to 360 degrees.</summary>
    public float Angle => AngleOf(Transform);

    /// <summary>The turn about z of a transform's local rotation, 0 to 360 degrees.</summary>
    public static float AngleOf(Transform transform)
    {
        var q = transform.LocalRotation;
        return MathUtil.Wrap360(2f * MathF.Atan2(q.Z, q.W) * MathUtil.Rad2Deg);
    }

    protected internal override void FixedUpdate()
    {
        var step = DegreesPerSecond * Game.Clock.DeltaTime * MathUtil.Deg2Rad;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step);
    }
}
