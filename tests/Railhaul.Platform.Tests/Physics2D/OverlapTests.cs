/*
 * Asks colliders directly whether they overlap one another or hold a point, without running a
 * frame, so the answers must come from the transforms as they stand at the call. Shape builds one
 * object with one collider from a kind name, a position and a turn, and the table test compares
 * two such colliders in both orders, since the answer may not depend on which side asks. The
 * remaining tests build parents, offsets or bare point lists by hand, and check positions under a
 * parent, degenerate polygons and the corner list that Sector returns.
 */
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics2D;
using Railhaul.Platform.Tests.Testing;

namespace Railhaul.Platform.Tests.Physics2D;

/// <summary>
/// Shape against shape where the objects stand: a circle of radius 1, a 2 by 1 box and a quarter slice of
/// radius 2 from 0 to 90 degrees, each placed at a point and turned about z.
/// </summary>
public class OverlapTests
{
    private readonly EngineFixture _f = new();

    /// <summary>
    /// The box reaches 1 along x and 0.5 along y. A circle at (1.8, 1.2) is 0.8 and 0.7 past those
    /// sides, so its corner distance is about 1.06, just over the radius. For the box turned 45
    /// degrees at (1.9, 1.4), the centres lie 3.3 / √2 = 2.33 apart along its long axis, while the
    /// half extents there add up to 1.06 + 1 = 2.06. At (1.6, 1.1) the distance drops to 1.91 and
    /// they meet.
    /// </summary>
    [Theory]
    [InlineData("circle", 0, 0, 0, "circle", 2, 0, 0, true)]
    [InlineData("circle", 0, 0, 0, "circle", 2.01, 0, 0, false)]
    [InlineData("box", 0, 0, 0, "circle", 1.9, 0, 0, true)]
    [InlineData("box", 0, 0, 0, "circle", 0, 1.6, 0, false)]
    [InlineData("box", 0, 0, 90, "circle", 0, 1.6, 0, true)]
    // Inside both bounding squares, yet farther than the radius from the box's corner.
    [InlineData("box", 0, 0, 0, "circle", 1.8, 1.2, 0, false)]
    [InlineData("box", 0, 0, 0, "box", 2, 0, 0, true)]
    [InlineData("box", 0, 0, 0, "box", 2.01, 0, 0, false)]
    // A turned box whose bounds overlap the other's, kept apart by its own slanted edge.
    [InlineData("box", 0, 0, 0, "box", 1.9, 1.4, 45, false)]
    [InlineData("box", 0, 0, 0, "box", 1.6, 1.1, 45, true)]
    [InlineData("sector", 0, 0, 0, "circle", 1, 1, 0, true)]
    [InlineData("sector", 0, 0, 0, "circle", -1.2, -1.2, 0, false)]
    [InlineData("sector", 0, 0, 0, "circle", -0.5, 1, 0, true)]
    [InlineData("sector", 0, 0, 180, "circle", 1, 1, 0, false)]
    [InlineData("sector", 0, 0, 180, "circle", -1, -1, 0, true)]
    [InlineData("sector", 0, 0, 0, "sector", 0, 0, 90, true)]
    [InlineData("sector", 0, 0, 0, "sector", -0.1, 0, 180, false)]
    public void Shapes_overlap_where_their_objects_place_and_turn_them(
        string kindA, float ax, float ay, float turnA, string kindB, float bx, float by, float turnB, bool expected)
    {
        var a = Shape(kindA, new Vector2(ax, ay), turnA);
        var b = Shape(kindB, new Vector2(bx, by), turnB);

        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    /// <summary>
    /// Scale 3 turns the radius of 1 into 3 around the parent's position (10, 0), so the circle
    /// ends at x = 13 and y = 3 or -3. The points lie 0.1 to either side of that edge.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 0f, true)]
    [InlineData(13.1f, 0f, false)]
    [InlineData(10f, 2.9f, true)]
    [InlineData(10f, -3.1f, false)]
    public void A_parent_moves_and_scales_its_childs_circle(float x, float y, bool inside)
    {
        var parent = _f.Create("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(3, 3, 1);
        var circle = _f.Create("child", parent.Transform).AddComponent<CircleCollider2D>();
        circle.Radius = 1f;

        Assert.Equal(inside, circle.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void A_turned_parent_turns_its_childs_box_with_the_offset()
    {
        var parent = _f.Create("parent");
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var box = _f.Create("child", parent.Transform).AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 1);
        box.Offset = new Vector2(5, 0);

        // A quarter turn takes the offset from +x to +y and stands the long side upright.
        Assert.True(box.OverlapPoint(new Vector2(0, 5.9f)));
        Assert.True(box.OverlapPoint(new Vector2(0.45f, 5f)));
        Assert.False(box.OverlapPoint(new Vector2(0.6f, 5f)));
        // This is where the offset would put the centre if the parent's turn were ignored.
        Assert.False(box.OverlapPoint(new Vector2(5, 0)));
    }

    [Fact]
    public void A_polygon_of_fewer_than_three_corners_touches_nothing()
    {
        var line = _f.Create("line").AddComponent<PolygonCollider2D>();
        // The segment runs straight through the circle's centre and the queried point, so a miss
        // can only come from having too few corners.
        line.Points = [new Vector2(-5, 0), new Vector2(5, 0)];
        var circle = Shape("circle", Vector2.Zero, 0);

        Assert.False(line.Overlaps(circle));
        Assert.False(line.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_sector_runs_from_the_centre_along_its_arc()
    {
        // Two steps over 90 degrees give three arc points, 45 degrees apart and with both ends
        // included, plus the centre in front. Angle 0 is +x and -90 is -y.
        var points = PolygonCollider2D.Sector(2f, -90f, 0f, 2);

        Assert.Equal(4, points.Length);
        Assert.Equal(Vector2.Zero, points[0]);
        AssertNear(new Vector2(0, -2), points[1]);
        AssertNear(new Vector2(MathF.Sqrt(2), -MathF.Sqrt(2)), points[2]);
        AssertNear(new Vector2(2, 0), points[3]);
    }

    private Collider2D Shape(string kind, Vector2 at, float turnDegrees)
    {
        var go = _f.Create(kind);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turnDegrees * MathUtil.Deg2Rad);
        switch (kind)
        {
            case "circle":
                go.AddComponent<CircleCollider2D>().Radius = 1f;
                break;
            case "box":
                go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 1);
                break;
            // Any name other than the two above ends up here, so a mistyped kind in the table
            // tests a sector instead of failing.
            default:
                go.AddComponent<PolygonCollider2D>().Points = PolygonCollider2D.Sector(2f, 0f, 90f, 6);
                break;
        }

        // Looked up by the base type, so the caller needs no knowledge of which collider was
        // added. The object has just one.
        return go.GetComponent<Collider2D>()!;
    }

    /// <summary>
    /// Arc points come from rounded sines and cosines, so they are compared by distance and not for
    /// equality.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
