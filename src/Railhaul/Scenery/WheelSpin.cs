using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Scenery;

/// <summary>Turns a wheel about its axle (x) by how far it has rolled since the last frame: a turn for each circumference.</summary>
public sealed class WheelSpin : Component
{
    private Vector3 _last;
    private bool _started;

    public float Radius { get; set; } = 0.5f;

    /// <summary>How far round the wheel has turned, in radians.</summary>
    public float Angle { get; private set; }

    protected override void LateUpdate()
    {
        var at = Transform.Position;
        if (_started && Radius > 0f)
        {
            // Rolling forward turns the wheel's top forward: about +x in this left-handed world.
            var rolled = Vector3.Dot(at - _last, Transform.Parent?.Forward ?? Vector3.UnitZ);
            Angle = (Angle + (rolled / Radius)) % MathF.Tau;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Angle);
        }

        (_last, _started) = (at, true);
    }
}
