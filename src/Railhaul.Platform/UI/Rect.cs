/*
 * Stores a corner and a size, derives the far edges from them, and returns new values from its
 * operations.
 */
using System.Numerics;

namespace Railhaul.Platform.UI;

/// <summary>A rectangle in screen pixels, y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>
    /// Right and bottom edges are excluded, so a point on the border between two abutting
    /// rectangles hits just one.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public Rect Inset(float d) => new(X + d, Y + d, Width - (2 * d), Height - (2 * d));

    public Rect Intersect(Rect o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        // Without overlap the size is clamped to zero: spans 0 to 10 and 20 to 30 give 10 - 20 =
        // -10, hence width 0.
        return new Rect(x, y, MathF.Max(0, MathF.Min(Right, o.Right) - x), MathF.Max(0, MathF.Min(Bottom, o.Bottom) - y));
    }
}
