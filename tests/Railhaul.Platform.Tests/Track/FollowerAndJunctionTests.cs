/*
 * Checks how followers trail a cart and how a junction changes the line ahead of it. Tests lay
 * track with a TrackRig, advance the game by steps or seconds, and compare pieces and distances
 * with travel worked out by hand. Followers take their place from the path the cart has run, while
 * a switch changes the Next link of the lead piece, so a train already past the points keeps its
 * line. Points builds the junction layout that several tests share.
 */
using System.Numerics;
using Railhaul.Platform.Track;

namespace Railhaul.Platform.Tests.Track;

public class FollowerAndJunctionTests
{
    private sealed class Points
    {
        public Points(TrackRig rig)
        {
            Lead = rig.Straight(30f);
            Left = rig.Arc(TrackShape.ArcLeft, 40f, 30f, after: Lead);
            Right = rig.Arc(TrackShape.ArcRight, 40f, 30f, after: Lead);
            Junction = rig.Game.CreateObject("points").AddComponent<TrackJunction>();
            Junction.Piece = Lead;
            Junction.Alternative0 = Left;
            Junction.Alternative1 = Right;
            Junction.SwitchTime = 2f;
            // Called last because it links Lead to one of the alternatives set above; tests
            // therefore start with Left as the next piece and no swing under way.
            Junction.SwitchTo(0, immediate: true);
        }

        public TrackPiece Lead { get; }

        public TrackPiece Left { get; }

        public TrackPiece Right { get; }

        public TrackJunction Junction { get; }
    }

    [Fact]
    public void Followers_keep_their_distance_behind_the_cart_across_piece_ends()
    {
        var rig = new TrackRig();
        var a = rig.Straight(10f);
        var b = rig.Arc(TrackShape.ArcRight, 20f, 45f, after: a);
        var c = rig.Straight(60f, after: b);
        var cart = rig.Cart(a);
        var near = rig.Follower(cart, 6f);
        var far = rig.Follower(cart, 12f);

        // No path behind the first piece yet: a follower waits at its start.
        Assert.Same(a, far.Piece);
        Assert.Equal(0f, far.DistanceOnPiece);

        cart.Body.SignedSpeed = 10f;
        rig.Seconds(3.5f);

        Assert.Same(c, cart.CurrentPiece);
        // The cart covers 10 * 3.5 = 35. The straight is 10 long and the arc 20 * pi / 4 = 15.71,
        // so the far wagon at 23 is 13 along b and the near one at 29 is about 3.29 along c.
        var headTotal = 35f;
        Assert.Same(b, far.Piece);
        Assert.Equal(headTotal - 12f - a.Length, far.DistanceOnPiece, 2);
        Assert.Same(c, near.Piece);
        Assert.Equal(headTotal - 6f - a.Length - b.Length, near.DistanceOnPiece, 2);
        Near.Equal(b.PositionAt(far.DistanceOnPiece), far.Transform.Position);
        Near.Equal(b.DirectionAt(far.DistanceOnPiece), far.Transform.Forward);
    }

    [Fact]
    public void Switching_the_points_under_a_train_neither_splits_nor_moves_it()
    {
        var rig = new TrackRig();
        var points = new Points(rig);
        var cart = rig.Cart(points.Lead, 26f);
        var wagons = new[] { rig.Follower(cart, 8f), rig.Follower(cart, 16f) };
        cart.Body.SignedSpeed = 10f;
        rig.Steps(50);
        Assert.Same(points.Left, cart.CurrentPiece);
        Assert.Same(points.Lead, wagons[0].Piece);

        // The cart is now at 36, past the lead's end at 30, while the wagons at 28 and 20 still
        // have to cross the points.
        points.Junction.SwitchTo(1);
        Assert.Same(points.Right, points.Lead.Next);
        var last = wagons.Select(w => w.Transform.Position).ToArray();
        for (var step = 0; step < 60; step++)
        {
            rig.Steps(1);
            for (var i = 0; i < wagons.Length; i++)
            {
                var moved = Vector3.Distance(last[i], wagons[i].Transform.Position);
                // At 10 per second a step of 0.02 s moves a wagon 0.2; a pause or a jump between
                // the arcs would fall outside this band.
                Assert.True(moved is > 0.19f and < 0.21f, $"wagon {i} moved {moved} in step {step} on {wagons[i].Piece!.Name} at {wagons[i].DistanceOnPiece}");
                Assert.NotSame(points.Right, wagons[i].Piece);
                last[i] = wagons[i].Transform.Position;
            }
        }

        Assert.Same(points.Left, cart.CurrentPiece);
        Assert.All(wagons, w => Assert.Same(points.Left, w.Piece));
    }

    [Fact]
    public void A_train_reaching_the_points_after_a_switch_takes_the_new_line_at_once()
    {
        var rig = new TrackRig();
        var points = new Points(rig);
        var cart = rig.Cart(points.Lead, 10f);
        cart.Body.SignedSpeed = 10f;

        points.Junction.SwitchTo(1);
        // From 10, another 25 takes the cart 5 past the lead's end.
        rig.Seconds(2.5f);

        Assert.Same(points.Right, cart.CurrentPiece);
    }

    [Fact]
    public void The_blades_swing_over_the_switch_time_on_scaled_time()
    {
        var rig = new TrackRig();
        var points = new Points(rig);
        rig.Steps(1);

        points.Junction.SwitchTo(1);
        rig.Seconds(1f);
        Assert.Equal(0.5f, points.Junction.Blend, 2);

        // One second of the two-second swing gives 0.5, and three seconds at time scale zero must
        // add nothing to it.
        rig.Game.Clock.TimeScale = 0f;
        rig.Seconds(3f);
        Assert.Equal(0.5f, points.Junction.Blend, 2);

        rig.Game.Clock.TimeScale = 1f;
        // The swing has now had 2.1 s in total, so Blend must stop at exactly 1 and not run on to
        // 1.05.
        rig.Seconds(1.1f);
        Assert.Equal(1f, points.Junction.Blend);
        Assert.False(points.Junction.IsMoving);

        points.Junction.SwitchTo(0, immediate: true);
        Assert.Equal(0f, points.Junction.Blend);
        Assert.Same(points.Left, points.Lead.Next);
    }

    [Fact]
    public void A_removed_follower_is_left_where_it_stood()
    {
        var rig = new TrackRig();
        var track = rig.Straight(100f);
        var cart = rig.Cart(track, 20f);
        var wagon = rig.Follower(cart, 10f);
        cart.Body.SignedSpeed = 10f;

        // The wagon stands at 20 - 10 = 10 when it is released, and the cart's next 10 must not
        // pull it along.
        cart.RemoveFollower(wagon);
        rig.Seconds(1f);

        Assert.Null(wagon.Cart);
        Assert.Empty(cart.Followers);
        Assert.Equal(10f, wagon.Transform.Position.Z, 3);
    }
}
