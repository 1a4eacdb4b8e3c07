using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.Physics;

/// <summary>A box of <see cref="Size"/> in the object's space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal Vector3 WorldCenter { get; private set; }

    /// <summary>Unit axes of the box in the world.</summary>
    internal Vector3 AxisX { get; private set; }

    internal Vector3 AxisY { get; private set; }

    internal Vector3 AxisZ { get; private set; }

    /// <summary>Half the box's size along each of its axes, scale included.</summary>
    internal Vector3 HalfExtents { get; private set; }

    internal override void Refresh()
    {
        var m = Transform.LocalToWorld;
        WorldCenter = Vector3.Transform(Center, m);
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var sx = x.Length();
        var sy = y.Length();
        var sz = z.Length();
        AxisX = sx > 0f ? x / sx : Vector3.UnitX;
        AxisY = sy > 0f ? y / sy : Vector3.UnitY;
        AxisZ = sz > 0f ? z / sz : Vector3.UnitZ;
        HalfExtents = new Vector3(MathF.Abs(Size.X) * sx, MathF.Abs(Size.Y) * sy, MathF.Abs(Size.Z) * sz) * 0.5f;
        var reach = (Vector3.Abs(AxisX) * HalfExtents.X) + (Vector3.Abs(AxisY) * HalfExtents.Y) + (Vector3.Abs(AxisZ) * HalfExtents.Z);
        Bounds = new BoundingBox(WorldCenter - reach, WorldCenter + reach);
    }
}
