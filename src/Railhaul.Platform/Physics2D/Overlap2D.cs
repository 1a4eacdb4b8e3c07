/*
 * Decides whether two placed shapes meet, reading the centres, radii, points and bounds that
 * Collider2D.Place stored, so both colliders must be placed first. Test rejects by bounds, then
 * picks a circle or polygon routine by shape. Polygons must be convex, in corner order, and those
 * with fewer than three corners overlap nothing.
 */
using System.Numerics;

namespace Railhaul.Platform.Physics2D;

/// <summary>Overlap tests between placed shapes: circles and convex polygons, with touching counted as overlap.</summary>
internal static class Overlap2D
{
    public static bool Test(Collider2D a, Collider2D b)
    {
        // Strict comparisons let boxes that merely share an edge through to the exact test, as
        // touching counts.
        if (a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y)
        {
            return false;
        }

        return (a.IsCircle, b.IsCircle) switch
        {
            (true, true) => Vector2.DistanceSquared(a.PlacedCenter, b.PlacedCenter) <= (a.PlacedRadius + b.PlacedRadius) * (a.PlacedRadius + b.PlacedRadius),
            (true, false) => CirclePolygon(a.PlacedCenter, a.PlacedRadius, b.PlacedPoints),
            (false, true) => CirclePolygon(b.PlacedCenter, b.PlacedRadius, a.PlacedPoints),
            _ => PolygonPolygon(a.PlacedPoints, b.PlacedPoints),
        };
    }

    /// <summary>Whether a point lies inside a convex polygon or on its edge, whichever way round its corners go.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        if (polygon.Length < 3)
        {
            return false;
        }

        // Holds the side of the first edge that gives a non-zero cross product; later edges must
        // agree with it, which is why either winding works.
        var sign = 0;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var cross = Cross(b - a, point - a);
            var s = cross > 0f ? 1 : cross < 0f ? -1 : 0;
            // Zero means the point is on the line through this edge, perhaps beyond its ends, so
            // the other edges decide.
            if (s == 0)
            {
                continue;
            }

            if (sign == 0)
            {
                sign = s;
            }
            else if (s != sign)
            {
                return false;
            }
        }

        return true;
    }

    private static bool CirclePolygon(Vector2 center, float radius, ReadOnlySpan<Vector2> polygon)
    {
        if (polygon.Length < 3)
        {
            return false;
        }

        // A small circle deep inside the polygon reaches no edge, so the centre is checked before
        // the edge distances.
        if (Contains(polygon, center))
        {
            return true;
        }

        var r2 = radius * radius;
        for (var i = 0; i < polygon.Length; i++)
        {
            if (DistanceSquaredToSegment(center, polygon[i], polygon[(i + 1) % polygon.Length]) <= r2)
            {
                return true;
            }
        }

        return false;
    }

    // Separating axes: two convex shapes are apart exactly when some edge normal of one of them parts their shadows.
    private static bool PolygonPolygon(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (a.Length < 3 || b.Length < 3)
        {
            return false;
        }

        // Both calls are needed, since the separating normal may belong to either polygon.
        return !HasSeparatingEdge(a, b) && !HasSeparatingEdge(b, a);
    }

    private static bool HasSeparatingEdge(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> other)
    {
        for (var i = 0; i < edges.Length; i++)
        {
            var d = edges[(i + 1) % edges.Length] - edges[i];
            // The normal is left unnormalised: its length scales both projections alike, so
            // comparing them still holds. A repeated corner gives a zero axis, which cannot
            // separate anything.
            var axis = new Vector2(-d.Y, d.X);
            if (axis == Vector2.Zero)
            {
                continue;
            }

            Project(edges, axis, out var minA, out var maxA);
            Project(other, axis, out var minB, out var maxB);
            if (maxA < minB || maxB < minA)
            {
                return true;
            }
        }

        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> points, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        foreach (var p in points)
        {
            var d = Vector2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    private static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var length2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: for p (6, 3), a (0, 0), b (4, 0), t is
        // 24/16, cut to 1, giving 4 + 9 = 13. A zero-length edge uses a, avoiding division by
        // zero.
        var t = length2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / length2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + (ab * t));
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
