/*
 * Answers whether two collider shapes really meet, choosing the test by the concrete types of the
 * pair. The tests only read the world centres, axes and sizes stored on the colliders, so both
 * must be refreshed before the call. A pair of types with no case counts as apart.
 */
using System.Numerics;

namespace Railhaul.Platform.Physics;

/// <summary>Exact overlap tests between the collider shapes; touching counts as overlapping.</summary>
internal static class Overlap
{
    public static bool Test(Collider a, Collider b) => (a, b) switch
    {
        (BoxCollider x, BoxCollider y) => Boxes(x, y),
        (SphereCollider x, SphereCollider y) => Spheres(x, y),
        (BoxCollider x, SphereCollider y) => BoxSphere(x, y),
        (SphereCollider x, BoxCollider y) => BoxSphere(y, x),
        _ => false,
    };

    private static bool Spheres(SphereCollider a, SphereCollider b)
    {
        var reach = a.WorldRadius + b.WorldRadius;
        return Vector3.DistanceSquared(a.WorldCenter, b.WorldCenter) <= reach * reach;
    }

    private static bool BoxSphere(BoxCollider box, SphereCollider sphere)
    {
        var d = sphere.WorldCenter - box.WorldCenter;
        var h = box.HalfExtents;
        var local = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        // Clamping gives the box point nearest the sphere's centre, or the centre itself when
        // inside. With h (1,1,1) and local (3,0,0) it is (1,0,0), so a radius of 2 just touches.
        var nearest = Vector3.Clamp(local, -h, h);
        return Vector3.DistanceSquared(local, nearest) <= sphere.WorldRadius * sphere.WorldRadius;
    }

    // Separating axes: the three faces of each box and the nine edge crossings.
    private static bool Boxes(BoxCollider a, BoxCollider b)
    {
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        var d = b.WorldCenter - a.WorldCenter;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], d, a, b) || Separated(axesB[i], d, a, b))
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                // Near-parallel edges give a cross product too short to normalise reliably; the
                // face axes already cover that case.
                if (axis.LengthSquared() > 1e-10f && Separated(Vector3.Normalize(axis), d, a, b))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// The margin lets rounding error still count as touching; it is a world distance only while
    /// the axis has unit length.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 d, BoxCollider a, BoxCollider b) =>
        MathF.Abs(Vector3.Dot(d, axis)) > Reach(a, axis) + Reach(b, axis) + 1e-5f;

    /// <summary>
    /// Half the box's shadow on the axis: a cube of half extent 1 reaches 1 along its own axis,
    /// about 1.41 along a face diagonal.
    /// </summary>
    private static float Reach(BoxCollider box, Vector3 axis) =>
        (box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)))
        + (box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)))
        + (box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis)));
}
