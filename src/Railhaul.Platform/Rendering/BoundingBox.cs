/*
 * Holds an axis-aligned box; Mesh fits one around its positions through Of, and Transform reuses
 * Of to refit a moved box.
 */
using System.Numerics;

namespace Railhaul.Platform.Rendering;

public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public static BoundingBox Of(ReadOnlySpan<Vector3> points)
    {
        // A mesh without vertices gets a zero box at the origin; points[0] would throw here.
        if (points.IsEmpty)
        {
            return new BoundingBox(Vector3.Zero, Vector3.Zero);
        }

        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return new BoundingBox(min, max);
    }

    /// <summary>
    /// The result encloses the turned box, so it can be looser than one fitted to the turned
    /// points.
    /// </summary>
    public BoundingBox Transform(System.Numerics.Matrix4x4 m)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick Max over Min on x, y and z: i = 5 gives (Max.X, Min.Y,
            // Max.Z).
            var c = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            corners[i] = Vector3.Transform(c, m);
        }

        return Of(corners);
    }
}
