/*
 * Builds the four corners around the origin and leaves SetPolygon to add the offset and apply the
 * world matrix.
 */
using System.Numerics;

namespace Railhaul.Platform.Physics2D;

/// <summary>A rectangle centred on the offset, turning with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private readonly Vector2[] _corners = new Vector2[4];

    public Vector2 Size { get; set; } = Vector2.One;

    private protected override void PlaceShape(Matrix4x4 world)
    {
        // Abs makes a negative size act as positive: (2, -4) gives half extents (1, 2).
        var h = Vector2.Abs(Size) / 2f;
        _corners[0] = new Vector2(-h.X, -h.Y);
        _corners[1] = new Vector2(h.X, -h.Y);
        _corners[2] = new Vector2(h.X, h.Y);
        _corners[3] = new Vector2(-h.X, h.Y);
        SetPolygon(_corners, world);
    }
}
