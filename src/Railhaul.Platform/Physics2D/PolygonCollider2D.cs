using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Physics2D;

/// <summary>A convex polygon given by its corners in order (either way round), in the object's own space.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _corners = [];

    /// <summary>The corners; fewer than three make a shape that touches nothing.</summary>
    public Vector2[] Points
    {
        get => _corners;
        set => _corners = value ?? [];
    }

    /// <summary>
    /// The corners of a pie slice: the centre, then the arc from <paramref name="fromDegrees"/> to
    /// <paramref name="toDegrees"/> in <paramref name="segments"/> straight pieces. Angles turn from +x toward +y,
    /// which is clockwise on a screen whose y points down. A slice of more than half a turn is not convex.
    /// </summary>
    public static Vector2[] Sector(float radius, float fromDegrees, float toDegrees, int segments)
    {
        segments = Math.Max(1, segments);
        var points = new Vector2[segments + 2];
        for (var i = 0; i <= segments; i++)
        {
            var a = (fromDegrees + ((toDegrees - fromDegrees) * i / segments)) * MathUtil.Deg2Rad;
            points[i + 1] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }

        return points;
    }

    private protected override void PlaceShape(Matrix4x4 world) => SetPolygon(_corners, world);
}
