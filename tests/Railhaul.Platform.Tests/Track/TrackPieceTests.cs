/*
 * Checks the geometry of track pieces, alone and laid end to end. An unmoved piece starts at the
 * origin facing +z, with +x to its right and +y up, and the expected values rest on that. Tests
 * ask for positions, directions and rotations by distance from the start, and Project turns a
 * point back into such a distance. The last test covers the values that drive settings accept.
 */
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Track;

namespace Railhaul.Platform.Tests.Track;

public class TrackPieceTests
{
    /// <summary>
    /// An arc's length is radius * angle, so 20 over 90 degrees gives 31.4159. A straight's size is
    /// measured along the slope: at grade 0.1 a length of 10 runs 10 / sqrt(1.01) = 9.95037 forward
    /// and rises a tenth of that.
    /// </summary>
    [Theory]
    [InlineData(TrackShape.Straight, 10f, 0f, 0f, 0f, 0f, 10f, 10f)]
    [InlineData(TrackShape.ArcRight, 20f, 90f, 0f, 20f, 0f, 20f, 31.4159f)]
    [InlineData(TrackShape.ArcLeft, 20f, 90f, 0f, -20f, 0f, 20f, 31.4159f)]
    [InlineData(TrackShape.ArcRight, 10f, 180f, 0f, 20f, 0f, 0f, 31.4159f)]
    [InlineData(TrackShape.Straight, 10f, 0f, 0.1f, 0f, 0.995037f, 9.95037f, 10f)]
    public void Length_and_end_follow_the_shape_and_the_grade(TrackShape shape, float size, float angle, float grade, float x, float y, float z, float length)
    {
        var rig = new TrackRig();
        var piece = shape == TrackShape.Straight ? rig.Straight(size, grade) : rig.Arc(shape, size, angle, grade);

        Assert.Equal(length, piece.Length, 3);
        Near.Equal(new Vector3(x, y, z), piece.PositionAt(piece.Length));
        // Distances outside the piece are held to its ends, so -5 gives the start.
        Near.Equal(Vector3.Zero, piece.PositionAt(-5f));
        Near.Equal(piece.PositionAt(piece.Length), piece.PositionAt(piece.Length + 5f));
    }

    [Theory]
    [InlineData(TrackShape.ArcRight, 1f)]
    [InlineData(TrackShape.ArcLeft, -1f)]
    public void An_arc_turns_its_direction_by_its_angle_toward_its_side(TrackShape shape, float side)
    {
        var rig = new TrackRig();
        var piece = rig.Arc(shape, 30f, 90f);

        Near.Equal(Vector3.UnitZ, piece.DirectionAt(0f));
        Near.Equal(new Vector3(side, 0f, 0f), piece.DirectionAt(piece.Length));
        Near.Equal(new Vector3(side, 0f, 0f), Vector3.Transform(Vector3.UnitZ, piece.RotationAt(piece.Length)));
        // Halfway round a level arc the rotation has turned but not leaned, so up stays up.
        Near.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, piece.RotationAt(piece.Length * 0.5f)));
    }

    [Fact]
    public void A_climb_points_its_direction_up_the_grade_and_laid_pieces_do_not_tilt_further()
    {
        var rig = new TrackRig();
        var climb = rig.Straight(50f, grade: 0.04f);
        var next = rig.Straight(10f, after: climb);

        // The grade is rise over level run, so the direction's height is 0.04 / sqrt(1 + 0.04 *
        // 0.04).
        Assert.Equal(0.04f / MathF.Sqrt(1.0016f), climb.DirectionAt(10f).Y, 4);
        Near.Equal(climb.PositionAt(climb.Length), next.StartPosition);
        // A piece laid after a climb takes over its end point and heading but not its slope.
        Near.Equal(Vector3.UnitZ, next.DirectionAt(0f));
    }

    [Fact]
    public void Poses_are_taken_from_the_pieces_start_pose_in_the_world()
    {
        var rig = new TrackRig();
        var piece = rig.Arc(TrackShape.ArcLeft, 10f, 90f);
        // The pose is changed after the arc is made, so the piece has to work from its current
        // transform. The unturned end (-10, 0, 10) becomes (10, 0, 10) after the quarter turn, and
        // adding the start gives (15, 2, 7).
        piece.Transform.Position = new Vector3(5f, 2f, -3f);
        piece.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, 90f, 0f));

        // Facing +x, a left turn of 90 degrees ends facing +z, ten to the right and ten ahead of the start.
        Near.Equal(new Vector3(15f, 2f, 7f), piece.PositionAt(piece.Length));
        Near.Equal(Vector3.UnitZ, piece.DirectionAt(piece.Length));

        var cart = rig.Game.CreateObject("cart").Transform;
        piece.ApplyStartPose(cart);
        Near.Equal(new Vector3(5f, 2f, -3f), cart.Position);
        Near.Equal(Vector3.UnitX, cart.Forward);
    }

    [Fact]
    public void Four_quarter_arcs_laid_end_to_end_close_a_circle()
    {
        var rig = new TrackRig();
        var first = rig.Arc(TrackShape.ArcRight, 25f, 90f);
        var last = first;
        for (var i = 0; i < 3; i++)
        {
            last = rig.Arc(TrackShape.ArcRight, 25f, 90f, after: last);
        }

        // Four quarter turns must bring back both the start point and the +z heading, so errors at
        // the joints would show up here.
        last.GetEnd(out var end, out var heading);
        Near.Equal(first.StartPosition, end);
        Near.Equal(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, heading));
    }

    [Theory]
    [InlineData(TrackShape.Straight, 0f)]
    [InlineData(TrackShape.ArcRight, 0f)]
    [InlineData(TrackShape.ArcLeft, 0f)]
    [InlineData(TrackShape.ArcRight, 0.03f)]
    public void Projecting_a_point_of_the_piece_gives_back_its_distance(TrackShape shape, float grade)
    {
        var rig = new TrackRig();
        // A sweep of 300 degrees takes the arcs well past a half turn, where an angle measured
        // only up to 180 degrees would give the wrong distance.
        var piece = shape == TrackShape.Straight ? rig.Straight(40f, grade) : rig.Arc(shape, 15f, 300f, grade);
        piece.Transform.Position = new Vector3(3f, 1f, 4f);
        piece.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, 30f, 0f));

        for (var i = 0; i <= 10; i++)
        {
            var s = piece.Length * i / 10f;
            // The point is moved 0.7 sideways and 0.5 up from the track, and neither offset should
            // change the distance found.
            var beside = piece.PositionAt(s) + (Vector3.Transform(Vector3.UnitX, piece.RotationAt(s)) * 0.7f) + new Vector3(0f, 0.5f, 0f);
            Assert.Equal(s, piece.Project(beside), 1);
        }
    }

    [Theory]
    [InlineData(-0.2f, 0f)]
    [InlineData(1.2f, 1f)]
    public void Points_beyond_an_arcs_sweep_project_to_the_nearer_end(float turns, float end)
    {
        var rig = new TrackRig();
        var piece = rig.Arc(TrackShape.ArcRight, 10f, 90f);
        // Turns count quarter circles: -0.2 is 18 degrees before the start and 1.2 is 18 degrees
        // past the end. The point lies on the arc's own circle, centred at x = 10, so only the
        // limit on the sweep decides the result.
        var angle = turns * MathF.PI / 2f;
        var point = new Vector3(10f - (10f * MathF.Cos(angle)), 0f, 10f * MathF.Sin(angle));

        Assert.Equal(end * piece.Length, piece.Project(point), 3);
    }

    [Fact]
    public void Drive_settings_refuse_negative_and_broken_values()
    {
        var drive = new TrackDrive { TargetSpeed = -4f, MaxForce = float.NaN };

        // Negative and NaN values are stored as 0, which means no target speed and no force, and a
        // direction left unset is Both.
        Assert.Equal(0f, drive.TargetSpeed);
        Assert.Equal(0f, drive.MaxForce);
        Assert.Equal(DriveDirection.Both, drive.Direction);
    }
}
