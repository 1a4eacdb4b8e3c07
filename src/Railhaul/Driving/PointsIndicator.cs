using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Track;

namespace Railhaul.Driving;

/// <summary>The arm of a points indicator beside a junction, swinging with the blades toward the line that is set.</summary>
public sealed class PointsIndicator : Component
{
    /// <summary>How far the arm turns from straight ahead for either line, in degrees.</summary>
    public const float Swing = 40f;

    public TrackJunction? Junction { get; set; }

    protected override void Update()
    {
        if (Junction is not null)
        {
            var yaw = MathUtil.Lerp(-Swing, Swing, Junction.Blend);
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        }
    }
}
