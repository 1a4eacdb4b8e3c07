/*
 * Turns the object's transform into a world-space ball and its enclosing box. WorldCenter,
 * WorldRadius and Bounds keep the pose of the last Refresh, so a later move or radius change shows
 * only after another call.
 */
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.Physics;

/// <summary>A ball of <see cref="Radius"/>, scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal Vector3 WorldCenter { get; private set; }

    internal float WorldRadius { get; private set; }

    internal override void Refresh()
    {
        var m = Transform.LocalToWorld;
        WorldCenter = Vector3.Transform(Center, m);
        // Row lengths are the axis scales: 1, 2 and 3 with radius 0.5 give 1.5.
        var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        WorldRadius = MathF.Abs(Radius) * scale;
        var r = new Vector3(WorldRadius);
        Bounds = new BoundingBox(WorldCenter - r, WorldCenter + r);
    }
}
