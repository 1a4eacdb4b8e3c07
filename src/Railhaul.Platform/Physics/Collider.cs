using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.Physics;

/// <summary>
/// A shape on an object that takes part in overlap tests while it is enabled and active. A trigger reports overlaps
/// with any other collider; two colliders that are both solid do not report each other.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps instead of standing in the way.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Order of registration with the world, renewed each time it is switched on; pairs are ordered by it.</summary>
    internal long Order { get; set; }

    /// <summary>Registered with the world and not yet asked to leave it.</summary>
    internal bool Registered { get; set; }

    /// <summary>The world bounds of the shape as of the last fixed step.</summary>
    public BoundingBox Bounds { get; protected set; }

    protected internal override void OnEnable() => PhysicsWorld.For(Game).Add(this);

    protected internal override void OnDisable() => PhysicsWorld.For(Game).Remove(this);

    /// <summary>Takes the shape's world placement from the transform, for this step's tests.</summary>
    internal abstract void Refresh();
}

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
        var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        WorldRadius = MathF.Abs(Radius) * scale;
        var r = new Vector3(WorldRadius);
        Bounds = new BoundingBox(WorldCenter - r, WorldCenter + r);
    }
}
