using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Physics2D;

/// <summary>
/// A 2D shape in the plane of its object's x and y axes, placed, turned (about z) and scaled by the object's
/// transform. While enabled on an active object it takes part in the fixed-step overlap checks; a pair of
/// colliders is reported to the listeners of both objects when at least one of the two is a trigger.
/// </summary>
public abstract class Collider2D : Component
{
    private Vector2[] _points = [];

    /// <summary>Reports overlaps instead of standing solid; two solid colliders are never reported.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Where the shape's centre sits in the object's own space.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Order of registration with the world; pairs and notices follow it, which keeps runs repeatable.</summary>
    internal int Id { get; set; }

    internal bool IsCircle { get; private set; }

    internal Vector2 PlacedCenter { get; private set; }

    internal float PlacedRadius { get; private set; }

    internal ReadOnlySpan<Vector2> PlacedPoints => _points.AsSpan(0, PointCount);

    internal int PointCount { get; private set; }

    internal Vector2 Min { get; private set; }

    internal Vector2 Max { get; private set; }

    /// <summary>Whether the two shapes overlap where their objects stand now; touching edges count.</summary>
    public bool Overlaps(Collider2D other)
    {
        Place();
        other.Place();
        return Overlap2D.Test(this, other);
    }

    /// <summary>Whether a point of the plane lies inside the shape or on its edge.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Place();
        return IsCircle
            ? Vector2.DistanceSquared(point, PlacedCenter) <= PlacedRadius * PlacedRadius
            : Overlap2D.Contains(PlacedPoints, point);
    }

    /// <summary>Works the shape out in the plane from the object's current pose.</summary>
    internal void Place()
    {
        var world = Transform.LocalToWorld;
        PlaceShape(world);
        if (IsCircle)
        {
            Min = PlacedCenter - new Vector2(PlacedRadius);
            Max = PlacedCenter + new Vector2(PlacedRadius);
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in PlacedPoints)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        Min = min;
        Max = max;
    }

    /// <summary>Sets the placed shape: a circle through <see cref="SetCircle"/> or a polygon through <see cref="SetPolygon"/>.</summary>
    private protected abstract void PlaceShape(Matrix4x4 world);

    private protected static Vector2 ToPlane(Vector2 local, Matrix4x4 world)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), world);
        return new Vector2(p.X, p.Y);
    }

    private protected void SetCircle(Vector2 center, float radius)
    {
        IsCircle = true;
        PlacedCenter = center;
        PlacedRadius = radius;
        PointCount = 0;
    }

    /// <summary>Takes the local points through the world matrix into the plane; the array is reused between steps.</summary>
    private protected void SetPolygon(ReadOnlySpan<Vector2> local, Matrix4x4 world)
    {
        IsCircle = false;
        if (_points.Length < local.Length)
        {
            _points = new Vector2[local.Length];
        }

        for (var i = 0; i < local.Length; i++)
        {
            _points[i] = ToPlane(local[i] + Offset, world);
        }

        PointCount = local.Length;
        PlacedCenter = ToPlane(Offset, world);
    }

    protected internal override void OnEnable() => Physics2DWorld.Of(Game).Add(this);

    protected internal override void OnDisable() => Physics2DWorld.Of(Game).Remove(this);
}
