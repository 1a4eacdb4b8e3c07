/*
 * Checks how a cart is driven, carried from piece to piece and posed along the track. The static
 * Drive method is tested alone for the speed after one step; the other tests lay pieces with a
 * TrackRig, put a cart on them and run the game. Speeds, distances and the current piece are then
 * compared with motion worked out by hand. Later tests make changes from outside, such as a new
 * CurrentPiece or a moved transform, and check how the cart takes them up.
 */
using System.Numerics;
using Railhaul.Platform.Track;

namespace Railhaul.Platform.Tests.Track;

public class TrackCartTests
{
    /// <summary>Writes down what the per-step hook sees.</summary>
    private sealed class HookedCart : TrackCart
    {
        public List<(float Speed, float Distance)> Seen { get; } = new();

        /// <summary>
        /// Runs once per step on the track, after Distance has moved on, so each entry holds the
        /// distance at that step's end.
        /// </summary>
        protected override void AfterForces() => Seen.Add((Speed, Distance));
    }

    /// <summary>
    /// A force changes the speed by at most force * 0.5 / 2, so 4 allows 1 and 8 allows 2, and
    /// neither carries it past the target. The pull is an acceleration that ignores the mass: -1
    /// gives -0.5, of which a brake of 0.5 takes back 0.125, leaving -0.375. A brake limited to one
    /// direction leaves a cart rolling the other way alone.
    /// </summary>
    [Theory]
    // speed, target, push force, brake force, direction, pull => speed after one step of 0.5 s at mass 2
    [InlineData(0f, 10f, 4f, 0f, DriveDirection.Both, 0f, 1f)]
    [InlineData(9.5f, 10f, 4f, 0f, DriveDirection.Both, 0f, 10f)]
    [InlineData(10f, 10f, 4f, 8f, DriveDirection.Both, 0f, 10f)]
    [InlineData(14f, 10f, 4f, 8f, DriveDirection.Both, 0f, 12f)]
    [InlineData(10.5f, 10f, 4f, 8f, DriveDirection.Both, 0f, 10f)]
    [InlineData(-14f, 10f, 0f, 8f, DriveDirection.Both, 0f, -12f)]
    [InlineData(-14f, 10f, 0f, 8f, DriveDirection.Forward, 0f, -14f)]
    [InlineData(-14f, 10f, 0f, 8f, DriveDirection.Backward, 0f, -12f)]
    [InlineData(14f, 10f, 0f, 8f, DriveDirection.Backward, 0f, 14f)]
    [InlineData(0f, 0f, 0f, 8f, DriveDirection.Both, -1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, DriveDirection.Both, -1f, -0.5f)]
    [InlineData(0f, 0f, 0f, 0.5f, DriveDirection.Both, -1f, -0.375f)]
    [InlineData(0f, 0f, 4f, 0f, DriveDirection.Both, -1f, 0f)]
    public void One_step_pushes_and_brakes_toward_the_target_within_the_force_limits(float speed, float target, float push, float brake, DriveDirection brakeDirection, float pull, float expected)
    {
        var acceleration = new TrackDrive { TargetSpeed = target, MaxForce = push, Direction = DriveDirection.Forward };
        var braking = new TrackDrive { TargetSpeed = target, MaxForce = brake, Direction = brakeDirection };

        Assert.Equal(expected, TrackCart.Drive(speed, 0.5f, 2f, pull, acceleration, braking), 4);
    }

    [Fact]
    public void A_cart_on_a_both_ways_push_is_driven_on_in_the_way_it_rolls()
    {
        var both = new TrackDrive { TargetSpeed = 5f, MaxForce = 2f, Direction = DriveDirection.Both };
        var none = new TrackDrive();

        // The force allows a change of 2 * 0.5 / 1 = 1. Rolling backward, the cart is pushed
        // toward -5, so -1 becomes -2; at rest the push counts as forward.
        Assert.Equal(-2f, TrackCart.Drive(-1f, 0.5f, 1f, 0f, both, none), 4);
        Assert.Equal(2f, TrackCart.Drive(1f, 0.5f, 1f, 0f, both, none), 4);
        Assert.Equal(1f, TrackCart.Drive(0f, 0.5f, 1f, 0f, both, none), 4);
    }

    [Fact]
    public void A_force_limited_push_accelerates_evenly_to_the_target_and_holds_it()
    {
        var rig = new TrackRig();
        var track = rig.Straight(1000f);
        TrackRig.Drive(track, target: 12f, push: 6000f, brake: 6000f, DriveDirection.Forward);
        var cart = rig.Cart(track, mass: 2000f);

        // 6000 / 2000 gives 3 per second squared, so two seconds reach a speed of 6 and a distance
        // of about 0.5 * 3 * 4 = 6. The distance is compared to the whole unit because summing by
        // steps differs slightly from that formula.
        rig.Seconds(2f);
        Assert.Equal(6f, cart.Body.SignedSpeed, 3);
        Assert.Equal(6f, cart.Distance, 0);

        rig.Seconds(8f);
        Assert.Equal(12f, cart.Body.SignedSpeed, 3);
        Near.Equal(track.PositionAt(cart.Distance), cart.Transform.Position);
    }

    [Fact]
    public void Lowering_the_target_brakes_with_the_brake_force_down_to_it()
    {
        var rig = new TrackRig();
        var track = rig.Straight(2000f);
        TrackRig.Drive(track, 20f, 10f, 3f, DriveDirection.Forward);
        var cart = rig.Cart(track);
        cart.Body.SignedSpeed = 20f;

        // The same piece gets a lower target while the cart runs at 20. The brake force of 3 takes
        // off 3 per second, giving 14 after two seconds, and 5 is reached after five.
        TrackRig.Drive(track, 5f, 10f, 3f, DriveDirection.Forward);
        rig.Seconds(2f);
        Assert.Equal(14f, cart.Body.SignedSpeed, 3);
        rig.Seconds(10f);
        Assert.Equal(5f, cart.Body.SignedSpeed, 3);
    }

    [Theory]
    [InlineData(8f, true)]
    [InlineData(0f, false)]
    public void A_brake_target_of_zero_holds_a_cart_at_rest_on_a_grade(float brakeForce, bool holds)
    {
        var rig = new TrackRig();
        var start = rig.Straight(100f);
        var climb = rig.Straight(100f, grade: 0.05f, after: start);
        TrackRig.Drive(climb, 0f, 0f, brakeForce);
        // The cart stands 20 up the climb. A brake of 8 far exceeds gravity's pull along a 1 in 20
        // grade and holds it; with no brake it rolls back over the joint on to the level piece,
        // keeping the speed it gained.
        var cart = rig.Cart(climb, 20f);

        rig.Seconds(10f);

        if (holds)
        {
            Assert.Equal(20f, cart.Distance, 3);
            Assert.Equal(0f, cart.Speed);
        }
        else
        {
            Assert.Same(start, cart.CurrentPiece);
            Assert.True(cart.Body.SignedSpeed < -4f);
        }
    }

    [Fact]
    public void A_cart_runs_on_through_next_links_keeping_the_distance_it_covers()
    {
        var rig = new TrackRig();
        var a = rig.Straight(10f);
        var b = rig.Arc(TrackShape.ArcLeft, 20f, 45f, after: a);
        var c = rig.Straight(50f, after: b);
        foreach (var piece in new[] { a, b, c })
        {
            TrackRig.Drive(piece, 10f, 1000f, 1000f);
        }

        var cart = rig.Cart(a);
        cart.Body.SignedSpeed = 10f;
        rig.Seconds(3f);

        // Three seconds at 10 cover 30. Taking off the 10 long straight and the 15.71 long arc
        // leaves about 4.29 on c, so no distance may be lost at a joint.
        Assert.Same(c, cart.CurrentPiece);
        Assert.Equal(30f - a.Length - b.Length, cart.Distance, 2);
        Near.Equal(c.PositionAt(cart.Distance), cart.Transform.Position);
        Near.Equal(c.DirectionAt(0f), cart.Transform.Forward);
        // Path lists the pieces in the order the cart entered them, the current one last.
        Assert.Equal(new[] { a, b, c }, cart.Path);
    }

    [Fact]
    public void A_buffer_stop_at_the_end_of_the_track_stops_the_cart_dead_and_keeps_it_there()
    {
        var rig = new TrackRig();
        var a = rig.Straight(20f);
        var b = rig.Straight(5f, after: a);
        TrackRig.Drive(a, 15f, 100f, 100f);
        TrackRig.Drive(b, 15f, 100f, 100f);
        var cart = rig.Cart(a, 10f);
        cart.Body.SignedSpeed = 15f;

        // Only 15 of track is left, which takes one second at this speed. For the other two the
        // drive still pushes toward 15, and the stop must hold against it.
        rig.Seconds(3f);

        Assert.Same(b, cart.CurrentPiece);
        Assert.Equal(b.Length, cart.Distance);
        Assert.True(cart.AtBufferStop);
        Assert.Equal(0f, cart.Body.SignedSpeed);
        Assert.Equal(0f, cart.Speed);
        Near.Equal(b.PositionAt(b.Length), cart.Transform.Position);
    }

    [Fact]
    public void Backing_off_a_start_takes_the_path_it_came_by_then_the_previous_link_then_stops()
    {
        var rig = new TrackRig();
        var a = rig.Straight(10f);
        var b = rig.Straight(10f, after: a);
        var c = rig.Straight(10f, after: b);
        var cart = rig.Cart(b, 5f);
        cart.Body.SignedSpeed = 10f;
        rig.Seconds(1f);
        Assert.Same(c, cart.CurrentPiece);

        // The cart is 5 along c. Each second back covers 10: first to 5 on b, which it came by,
        // then to 5 on a, which it has not visited and finds through the previous link. The last
        // second meets the start of a after 5 and stops there.
        cart.Body.SignedSpeed = -10f;
        rig.Seconds(1f);
        Assert.Same(b, cart.CurrentPiece);
        Assert.Equal(5f, cart.Distance, 2);
        rig.Seconds(1f);
        Assert.Same(a, cart.CurrentPiece);
        rig.Seconds(1f);
        Assert.Same(a, cart.CurrentPiece);
        Assert.Equal(0f, cart.Distance);
        Assert.Equal(0f, cart.Body.SignedSpeed);
    }

    [Fact]
    public void A_closed_loop_carries_the_cart_round_and_round()
    {
        var rig = new TrackRig();
        var first = rig.Arc(TrackShape.ArcRight, 10f, 90f);
        var last = first;
        var pieces = new List<TrackPiece> { first };
        for (var i = 0; i < 3; i++)
        {
            last = rig.Arc(TrackShape.ArcRight, 10f, 90f, after: last);
            pieces.Add(last);
        }

        // Closes the loop; with no next piece the cart would stop at the end of the last arc.
        last.Next = first;
        foreach (var piece in pieces)
        {
            TrackRig.Drive(piece, 8f, 100f, 100f);
        }

        var cart = rig.Cart(first);
        cart.Body.SignedSpeed = 8f;
        var round = 4f * first.Length;
        // One round is 4 * 15.71 = 62.83, so 2.1 rounds end about 6.2 into the first arc, well
        // clear of a joint. The cast drops a part step, which is why the expected distance is
        // worked out from steps.
        var steps = (int)(round * 2.1f / (8f * TrackRig.Dt));
        rig.Steps(steps);

        Assert.Same(first, cart.CurrentPiece);
        Assert.Equal(steps * 8f * TrackRig.Dt % round, cart.Distance, 2);
        // Two full rounds enter four pieces each, and the first piece is entered once more: 4 + 4
        // + 1 = 9, with repeats kept.
        Assert.Equal(9, cart.Path.Count);
        Assert.Same(first, cart.Path[^1]);
    }

    [Fact]
    public void Velocity_is_measured_along_the_track_in_the_world_at_each_steps_start()
    {
        var rig = new TrackRig();
        var arc = rig.Arc(TrackShape.ArcRight, 20f, 90f);
        TrackRig.Drive(arc, 5f, 100f, 100f);
        var cart = rig.Cart<HookedCart>(arc, 10f);
        cart.Body.SignedSpeed = 5f;

        rig.Steps(3);

        Assert.Equal(3, cart.Seen.Count);
        Assert.All(cart.Seen, s => Assert.Equal(5f, s.Speed, 4));
        Assert.Equal(10f + (3 * 5f * TrackRig.Dt), cart.Seen[^1].Distance, 4);
        // The last of three steps began at 10.2 and ended at 10.3. Velocity uses the arc's
        // direction at the first, while the body's velocity already points along the second.
        var before = 10f + (2 * 5f * TrackRig.Dt);
        Near.Equal(arc.DirectionAt(before) * 5f, cart.Velocity);
        Near.Equal(cart.Body.Velocity, arc.DirectionAt(cart.Distance) * 5f);
    }

    [Fact]
    public void Off_the_track_the_cart_skips_its_steps_and_the_hook()
    {
        var rig = new TrackRig();
        var track = rig.Straight(100f);
        TrackRig.Drive(track, 10f, 100f, 100f);
        var cart = rig.Cart<HookedCart>(track);
        rig.Steps(10);
        var speed = cart.Speed;
        var at = cart.Transform.Position;

        cart.CurrentPiece = null;
        rig.Steps(10);

        // The ten entries come from the steps before the piece was cleared; Speed keeps its last
        // measured value and is not reset to zero.
        Assert.Equal(10, cart.Seen.Count);
        Assert.Equal(speed, cart.Speed);
        Assert.Equal(at, cart.Transform.Position);
    }

    [Fact]
    public void Moving_the_cart_to_a_pieces_start_pose_and_zeroing_its_body_reseats_it_there_at_rest()
    {
        var rig = new TrackRig();
        var main = rig.Straight(100f);
        var other = rig.Straight(40f);
        other.Transform.Position = new Vector3(30f, 0f, 0f);
        TrackRig.Drive(main, 10f, 100f, 100f);
        var cart = rig.Cart(main, 50f);
        cart.Body.SignedSpeed = 10f;

        // Setting the piece first attaches the cart at its nearest point on other. The start pose
        // then moves it to distance 0, and clearing the body's velocity keeps the old 10 from
        // carrying it on.
        cart.CurrentPiece = other;
        other.ApplyStartPose(cart.Transform);
        cart.Body.Velocity = Vector3.Zero;
        rig.Steps(5);

        Assert.Same(other, cart.CurrentPiece);
        Assert.Equal(0f, cart.Distance);
        Assert.Equal(0f, cart.Speed);
        Near.Equal(other.StartPosition, cart.Transform.Position);
        Assert.Equal(new[] { other }, cart.Path);
    }

    [Fact]
    public void Setting_the_current_piece_attaches_at_the_point_nearest_the_cart()
    {
        var rig = new TrackRig();
        var a = rig.Straight(100f);
        var b = rig.Straight(100f);
        b.Transform.Position = new Vector3(4f, 0f, -20f);
        var cart = rig.Cart(a, 35f);

        cart.CurrentPiece = b;

        // The cart is at z = 35 and b starts at z = -20, so it lies 55 along b; the 4 sideways
        // does not count.
        Assert.Equal(55f, cart.Distance, 3);
    }

    [Fact]
    public void The_drawn_pose_eases_between_steps_and_the_next_step_starts_from_the_exact_one()
    {
        var rig = new TrackRig();
        var track = rig.Straight(100f);
        TrackRig.Drive(track, 10f, 1000f, 1000f);
        var cart = rig.Cart(track);
        cart.Interpolate = true;
        cart.Body.SignedSpeed = 10f;

        // One and a half steps of time run one step, to 0.2, and leave half a step over, so the
        // cart is drawn halfway, at 0.1.
        rig.Engine.Frames(1, TrackRig.Dt * 1.5f);

        Assert.Equal(0.2f, cart.Distance, 4);
        Assert.Equal(0.1f, cart.Transform.Position.Z, 3);
        rig.Engine.Frames(1, TrackRig.Dt * 0.5f);
        // The leftover half and this half make one more step. It gives 0.2 + 0.2 = 0.4; starting
        // from the drawn pose would give 0.3.
        Assert.Equal(0.4f, cart.Distance, 4);
    }

    [Fact]
    public void A_pose_set_between_steps_is_not_drawn_over_and_the_next_step_seats_the_cart_there()
    {
        var rig = new TrackRig();
        var track = rig.Straight(100f);
        var cart = rig.Cart(track, 50f);
        cart.Interpolate = true;
        rig.Steps(2);
        var mover = rig.Game.CreateObject("mover").AddComponent<Testing.Probe>();
        // Moves the cart inside a frame too short for a fixed step. Once keeps later frames from
        // setting the pose again, so the final checks see where the step itself put the cart.
        mover.Once("Update", () => cart.Transform.Position = new Vector3(0f, 0f, 20f));

        rig.Engine.Frames(1, TrackRig.Dt * 0.5f);
        Assert.Equal(20f, cart.Transform.Position.Z);
        rig.Steps(1);

        Assert.Equal(20f, cart.Distance, 3);
        Assert.Equal(20f, cart.Transform.Position.Z, 3);
    }
}
