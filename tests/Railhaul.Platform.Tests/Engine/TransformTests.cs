/*
 * Verifies Transform's hierarchy and pose mathematics, and the MathUtil helpers beside it. Node
 * builds small trees with a given local pose. The tests then move, turn or re-parent nodes and
 * compare world values with hand-worked numbers or with axes read from the world matrix. Using the
 * matrix as a second route matters, because an error shared by a setter and its getter would
 * otherwise cancel out.
 */
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Tests.Testing;

namespace Railhaul.Platform.Tests.Engine;

public class TransformTests
{
    private readonly EngineFixture _f = new();

    /// <summary>
    /// The pose is local to the parent, with angles in degrees and one scale for the three axes.
    /// Without a parent, local and world pose are the same.
    /// </summary>
    private Transform Node(string name, Transform? parent = null, Vector3 position = default, Vector3 euler = default, float scale = 1f)
    {
        var t = _f.Create(name, parent).Transform;
        t.LocalPosition = position;
        t.LocalEulerAngles = euler;
        t.LocalScale = new Vector3(scale);
        return t;
    }

    /// <summary>
    /// Compares by distance, since chained float rotations rarely land on exact values.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>The object's axes as its world matrix maps them, the ground truth for its rotation.</summary>
    private static (Vector3 Right, Vector3 Up, Vector3 Forward) MatrixAxes(Transform t)
    {
        var m = t.LocalToWorld;
        // TransformNormal leaves out the translation and Normalize removes the scale, so only the
        // rotation remains.
        return (
            Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, m)),
            Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m)),
            Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m)));
    }

    [Fact]
    public void A_child_is_placed_through_its_parents_translation_rotation_and_scale()
    {
        var parent = Node("parent", position: new Vector3(10, 0, 0), euler: new Vector3(0, 90, 0), scale: 2f);
        var child = Node("child", parent, position: new Vector3(0, 1, 1));

        // Local (0, 1, 1) doubles to (0, 2, 2), the 90 degree yaw takes Z to X giving (2, 2, 0),
        // and the parent's offset makes it (12, 2, 0).
        Close(new Vector3(12, 2, 0), child.Position);
        Close(Vector3.UnitX, parent.Forward);
        Close(new Vector3(3, -4, 5), child.InverseTransformPoint(child.TransformPoint(new Vector3(3, -4, 5))));

        child.Position = new Vector3(4, 5, 6);
        Close(new Vector3(4, 5, 6), child.Position);
        // The same steps backwards: (4, 5, 6) less the offset is (-6, 5, 6), undoing the yaw gives
        // (-6, 5, -6), and halving gives (-3, 2.5, -3).
        Close(new Vector3(-3, 2.5f, -3), child.LocalPosition);
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 90f, 0f, 0f)]
    [InlineData(30f, 45f, 0f, 0f, 0f, 60f)]
    [InlineData(10f, 20f, 30f, 40f, 50f, 60f)]
    [InlineData(-70f, 200f, 15f, 25f, -120f, 80f)]
    public void The_world_rotation_agrees_with_the_world_matrix(float px, float py, float pz, float cx, float cy, float cz)
    {
        var root = Node("root", euler: new Vector3(px, py, pz));
        var child = Node("child", root, new Vector3(0, 0, 3), new Vector3(cx, cy, cz));
        // Takes the child's angles in shifted order, so a third, different rotation joins the
        // chain. Rotations don't commute, so a wrong order of multiplication shows up in the mixed
        // cases.
        var grandchild = Node("grandchild", child, euler: new Vector3(cy, cz, cx));

        foreach (var t in new[] { child, grandchild })
        {
            var (right, up, forward) = MatrixAxes(t);
            Close(forward, t.Forward);
            Close(up, t.Up);
            Close(right, t.Right);
            Close(forward, t.TransformDirection(Vector3.UnitZ));
        }
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 90f, 0f, 0f)]
    [InlineData(10f, 20f, 30f, 40f, 50f, 60f)]
    [InlineData(-70f, 200f, 15f, 25f, -120f, 80f)]
    public void Setting_the_world_rotation_of_a_child_gives_it_exactly_that_rotation(float px, float py, float pz, float wx, float wy, float wz)
    {
        var parent = Node("parent", euler: new Vector3(px, py, pz));
        var child = Node("child", parent);
        var wanted = MathUtil.FromEulerDegrees(new Vector3(wx, wy, wz));

        // The setter has to take the parent's rotation out before it stores the local one.
        child.Rotation = wanted;

        var (right, up, forward) = MatrixAxes(child);
        Close(Vector3.Transform(Vector3.UnitZ, wanted), forward);
        Close(Vector3.Transform(Vector3.UnitY, wanted), up);
        Close(Vector3.Transform(Vector3.UnitX, wanted), right);
    }

    [Theory]
    [InlineData(90f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, 0f, 45f)]
    public void Rotate_turns_about_the_objects_own_axes(float x, float y, float z)
    {
        var t = Node("loco", euler: new Vector3(0, 90, 0));
        t.Rotate(new Vector3(15, 0, 0));
        // Taken before the turn, as the expected result is these three axes turned about one of
        // them. The yaw and tilt above keep them from all lining up with the world's axes.
        var (right, up, forward) = (t.Right, t.Up, t.Forward);

        t.Rotate(new Vector3(x, y, z));

        // A turn about one of the object's own axes is a turn about where that axis points in the world.
        var axis = x != 0 ? right : y != 0 ? up : forward;
        // Only one of x, y and z is non-zero in each case, so their sum is the angle.
        var turn = Quaternion.CreateFromAxisAngle(axis, (x + y + z) * MathUtil.Deg2Rad);
        Close(Vector3.Transform(right, turn), t.Right);
        Close(Vector3.Transform(up, turn), t.Up);
        Close(Vector3.Transform(forward, turn), t.Forward);
    }

    [Fact]
    public void Re_parenting_keeps_the_world_pose_when_asked_and_the_local_pose_otherwise()
    {
        var holder = Node("holder", position: new Vector3(5, 1, -2), euler: new Vector3(0, 90, 0), scale: 2f);
        var kept = Node("kept", position: new Vector3(1, 2, 3), euler: new Vector3(0, 30, 0));
        var moved = Node("moved", position: new Vector3(1, 2, 3), euler: new Vector3(0, 30, 0));

        kept.SetParent(holder, keepWorldPose: true);
        moved.SetParent(holder);

        Close(new Vector3(1, 2, 3), kept.Position);
        Close(Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(new Vector3(0, 30, 0))), kept.Forward);
        Close(new Vector3(1, 2, 3), moved.LocalPosition);
        // The unchanged local position now means another place: (1, 2, 3) doubles to (2, 4, 6),
        // yaws to (6, 4, -2) and moves to (11, 5, -4).
        Close(holder.TransformPoint(new Vector3(1, 2, 3)), moved.Position);
        Assert.Equal([kept, moved], holder.Children);
    }

    [Fact]
    public void A_parent_cannot_become_a_child_of_its_own_subtree()
    {
        var a = Node("a");
        var b = Node("b", a);
        var c = Node("c", b);

        // Would close a loop a, b, c, a, in which walking up the parents has no end. The request
        // is ignored without an exception, as is making a node its own parent.
        a.SetParent(c);
        a.SetParent(a);

        Assert.Null(a.Parent);
        Assert.Same(b, c.Parent);
        // Holds for a grandchild too, not only for direct children.
        Assert.True(c.IsChildOf(a));
        Assert.False(a.IsChildOf(c));
    }

    [Fact]
    public void A_cached_world_position_follows_when_an_ancestor_moves()
    {
        var root = Node("root");
        var mid = Node("mid", root, new Vector3(0, 1, 0));
        var leaf = Node("leaf", mid, new Vector3(0, 0, 1));
        // This read has a purpose: it lets the leaf cache its world position, so that the later
        // reads can catch a stale one.
        Close(new Vector3(0, 1, 1), leaf.Position);

        mid.LocalPosition = new Vector3(0, 2, 0);
        Close(new Vector3(0, 2, 1), leaf.Position);
        root.LocalPosition = new Vector3(3, 0, 0);
        mid.LocalScale = new Vector3(2f);

        // Two ancestors changed without a read in between. The leaf's local Z of 1 doubles through
        // mid's scale, mid adds Y 2 and root adds X 3.
        Close(new Vector3(3, 2, 2), leaf.Position);
    }

    [Fact]
    public void Find_walks_depth_first_and_follows_slash_paths_through_direct_children()
    {
        var root = Node("root");
        var wagon = Node("wagon", root);
        // The inner call creates the axle under the wagon, which puts this wheel three levels
        // below the root.
        var deepWheel = Node("wheel", Node("axle", wagon));
        var wheel = Node("wheel", root);

        // The wagon comes first among the root's children and its whole subtree is searched before
        // the next sibling, so the deep wheel beats the direct child of the same name.
        Assert.Same(deepWheel, root.Find("wheel"));
        Assert.Same(deepWheel, root.Find("wagon/axle/wheel"));
        // A path names direct children at each step, and here the axle is left out.
        Assert.Null(root.Find("wagon/wheel"));
        Assert.Null(root.Find("nothing"));
        Assert.Equal(1, wheel.SiblingIndex);

        wagon.SetAsLastSibling();
        Assert.Equal(0, wheel.SiblingIndex);
        Assert.Same(wagon, root.GetChild(1));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 120f, 0f)]
    [InlineData(0f, 0f, 300f)]
    [InlineData(20f, 250f, 40f)]
    [InlineData(340f, 10f, 170f)]
    public void Euler_angles_come_back_as_they_were_set(float x, float y, float z)
    {
        var t = Node("t", euler: new Vector3(x, y, z));

        var back = t.LocalEulerAngles;

        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        SameAngle(x, back.X);
        SameAngle(y, back.Y);
        SameAngle(z, back.Z);

        // Compares around the circle: for 0 against 359.999 the shift by 180 wraps to 179.999, a
        // difference of 0.001 and not of nearly 360.
        static void SameAngle(float expected, float actual) =>
            Assert.True(MathF.Abs(MathUtil.Wrap360(actual - expected + 180f) - 180f) < 1e-2f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(-3f, 4f, -5f)]
    [InlineData(0f, 10f, 0f)]
    [InlineData(0f, -10f, 0f)]
    public void LookAt_points_forward_at_the_target_and_keeps_up_upward_when_it_can(float x, float y, float z)
    {
        // The parent's yaw makes local and world directions differ, so LookAt has to convert its
        // world rotation to the parent's space.
        var parent = Node("parent", position: new Vector3(1, 1, 1), euler: new Vector3(0, 45, 0));
        var eye = Node("eye", parent, new Vector3(1, 0, 0));
        var target = eye.Position + new Vector3(x, y, z);

        eye.LookAt(target);

        Close(Vector3.Normalize(new Vector3(x, y, z)), eye.Forward);
        Close(Vector3.Normalize(new Vector3(x, y, z)), MatrixAxes(eye).Forward);
        // Straight up or down, forward is parallel to the up direction and no upright pose exists,
        // so only the aim is checked there. Otherwise a level right axis means no roll.
        if (x != 0 || z != 0)
        {
            Assert.True(eye.Up.Y > 0f, $"up {eye.Up} should lean upward");
            Assert.Equal(0f, eye.Right.Y, 1e-4f);
        }
    }
}

/// <summary>
/// Covers the scalar helpers at their edges: full turns and negative angles, steps beyond the
/// target, and factors outside 0 to 1.
/// </summary>
public class MathUtilTests
{
    /// <summary>
    /// The range starts at 0 and stops short of 360. Several turns are removed in one go: 725 - 720
    /// = 5, and -725 + 1080 = 355.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(725f, 5f)]
    [InlineData(-725f, 355f)]
    public void Wrap360_brings_any_angle_into_zero_to_360(float degrees, float expected) =>
        Assert.Equal(expected, MathUtil.Wrap360(degrees), 1e-3f);

    /// <summary>
    /// The step is a size without direction: from 5 towards -5 by 2 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(5f, -5f, 2f, 3f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowards_steps_by_at_most_the_limit_and_never_overshoots(float from, float to, float step, float expected) =>
        Assert.Equal(expected, MathUtil.MoveTowards(from, to, step));

    /// <summary>
    /// Between 2 and 6, a factor of 0.25 gives 2 + 4 * 0.25 = 3, while -1 and 2 stop at the ends.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0.25f, 3f)]
    [InlineData(2f, 6f)]
    public void Lerp_clamps_its_factor(float t, float expected) => Assert.Equal(expected, MathUtil.Lerp(2f, 6f, t));
}
