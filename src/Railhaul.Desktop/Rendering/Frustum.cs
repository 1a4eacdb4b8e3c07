using System.Numerics;

namespace Railhaul.Desktop.Rendering;

/// <summary>The six planes of a view volume; tells whether a box may show.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    private Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    /// <summary>The planes of a combined view-projection matrix as <see cref="WorldView.ViewProjection"/> builds it.</summary>
    public static Frustum From(Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(w + x, w - x, w + y, w - y, z, w - z);
    }

    /// <summary>False only when the box lies wholly outside one of the planes; boxes near a corner may pass, which only costs a draw.</summary>
    public bool MayContain(Vector3 min, Vector3 max) =>
        Inside(_left, min, max) && Inside(_right, min, max) && Inside(_bottom, min, max)
        && Inside(_top, min, max) && Inside(_near, min, max) && Inside(_far, min, max);

    // The corner farthest along the plane's normal; if even that is behind the plane, the whole box is.
    private static bool Inside(Vector4 p, Vector3 min, Vector3 max)
    {
        var corner = new Vector3(p.X >= 0f ? max.X : min.X, p.Y >= 0f ? max.Y : min.Y, p.Z >= 0f ? max.Z : min.Z);
        return (p.X * corner.X) + (p.Y * corner.Y) + (p.Z * corner.Z) + p.W >= 0f;
    }
}
