/*
 * Checks that what one peer streams shows up on the others: follower and leader poses, bonds,
 * health and scores. Two tests feed hand-made states straight into the interpolation and
 * extrapolation code, where exact times can be chosen. The others run a Session of whole games,
 * change the state on the peer that owns it, and pump until the receiving side matches within a
 * tolerance. Peers must be hosted and joined first, and leaders exist only after the match has
 * started.
 */
using System.Numerics;
using Railhaul.LeaderChain.Tests.Testing;
using Railhaul.Platform.Input;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain.Tests;

public sealed class StreamTests
{
    /// <summary>
    /// The buffer runs from newest to oldest, and the count says how many slots hold real states.
    /// </summary>
    [Fact]
    public void FollowerStatesInterpolateSnapAndTakeTheOlderPoseOnATie()
    {
        var buffer = new Railhaul.LeaderChain.State[TandorFollowerNetwork.Slots];
        buffer[0] = new Railhaul.LeaderChain.State { timestamp = 10.05, pos = new Vector3(2, 0, 0), rot = Quaternion.Identity };
        buffer[1] = new Railhaul.LeaderChain.State { timestamp = 10.00, pos = new Vector3(0, 0, 0), rot = Quaternion.Identity };
        // 10.025 lies halfway between 10.00 and 10.05, so X comes out halfway between 0 and 2,
        // which is 1.
        Assert.True(TandorFollowerNetwork.Interpolate(buffer, 2, 10.025, out var mid, out _));
        Assert.Equal(1f, mid.X, 4);

        // Newest older than the back time: the follower snaps to it.
        Assert.True(TandorFollowerNetwork.Interpolate(buffer, 2, 10.2, out var snap, out _));
        Assert.Equal(new Vector3(2, 0, 0), snap);

        // Both states now carry the same time, so there is no span to divide by; the pose must
        // come from slot 1, the older one, at the origin.
        buffer[0].timestamp = 10.0;
        Assert.True(TandorFollowerNetwork.Interpolate(buffer, 2, 9.99, out var tie, out _));
        Assert.Equal(Vector3.Zero, tie);
        // With a count of zero there is nothing to show, even though the slots still hold data,
        // and the result is false.
        Assert.False(TandorFollowerNetwork.Interpolate(buffer, 0, 10, out _, out _));
    }

    // The link and the health label follow the values the stream brings, with no frame of their own to do it.
    [Fact]
    public void AClientsFollowerShowsItsLinkAndHealthAsTheHostStreamsThem()
    {
        using var s = new Session();
        var (host, client) = s.Match();
        var onHost = host.Match.GetFollower(4)!;
        var onClient = client.Match.GetFollower(4)!;
        host.Match.RequestingNewBond(4, client.Layer.Me);
        onHost.BondHealth = 50f;
        // Waits for both values, so the link and label checks that follow run in the very frame
        // that satisfies the wait and allow no later update.
        Assert.True(s.Pump(() => onClient.Bonded && MathF.Abs(onClient.BondHealth - 50f) < 0.01f));
        Assert.Equal((true, "50"), (onClient.BondLink!.ActiveSelf, onClient.Hp!.Text));

        // The fields are set directly on the host, so the client can learn of the release only
        // through the stream.
        onHost.Bonded = false;
        onHost.BondHealth = 0f;
        Assert.True(s.Pump(() => !onClient.Bonded && MathF.Abs(onClient.BondHealth) < 0.01f));
        Assert.Equal((false, "0"), (onClient.BondLink.ActiveSelf, onClient.Hp.Text));
    }

    /// <summary>
    /// The two ages on either side of the limit, 0.49 and 0.5, pin it as exclusive: at exactly half
    /// a second the state is already too old to run forward.
    /// </summary>
    [Theory]
    [InlineData(0.3, true)]
    [InlineData(0.49, true)]
    [InlineData(0.5, false)]
    [InlineData(0.8, false)]
    public void RigidBodyStatesRunForwardForLessThanHalfASecond(double age, bool moved)
    {
        using var s = new Session();
        var peer = s.Add();
        var body = peer.Match.UserModels[0].GetComponent<NetworkRigidbody>()!;
        // A position the buffered state could not produce, so an untouched body can be told from a
        // moved one.
        body.Transform.Position = new Vector3(-9, 0, -9);
        body.M_BufferedState[0] = new BodyState { timestamp = 20, pos = new Vector3(1, 0, 0), velocity = new Vector3(0, 0, 2), rot = Quaternion.Identity, angularVelocity = new Vector3(0, 1, 0) };
        body.M_TimestampCount = 1;
        // Adding the back time cancels the delay that Apply takes off, so the age is exactly how
        // far past the single state the body is asked to run.
        Assert.Equal(moved, body.Apply(20 + body.M_InterpolationBackTime + age));
        if (moved)
        {
            // At age 0.3 the velocity of 2 along Z gives 0.6, while X keeps the buffered 1. The
            // turn of 1 radian a second about Y gives 0.3 radians, stored in the quaternion as
            // sin(0.15), hence twice the arcsine.
            Assert.Equal(1f, body.Transform.Position.X, 3);
            Assert.Equal((float)(2 * age), body.Transform.Position.Z, 3);
            Assert.Equal((float)age, 2f * MathF.Asin(body.Transform.Rotation.Y), 3);
        }
        else
        {
            Assert.Equal(new Vector3(-9, 0, -9), body.Transform.Position);
        }
    }

    [Fact]
    public void ClientsShowFollowersWhereTheHostMovesThem()
    {
        using var s = new Session();
        var host = s.Host();
        var client = s.Join();
        var onHost = host.Match.GetFollower(5)!;
        var onClient = client.Match.GetFollower(5)!;
        onHost.Transform.Position = new Vector3(7, 0, 3);
        Assert.True(s.Pump(() => Vector3.Distance(onClient.Transform.Position, new Vector3(7, 0, 3)) < 0.01f));
        // A filled buffer shows that the pose arrived as streamed states.
        Assert.True(onClient.M_TimestampCount > 0);
        Assert.DoesNotContain("State inconsistent", client.Log.Lines);
    }

    [Fact]
    public void FollowerPosesHealthAndTurnsArriveWithinTheirPackedPrecision()
    {
        var tilted = Quaternion.CreateFromYawPitchRoll(0.7f, 0.4f, -0.2f);
        // The cases take opposite corners of the arena, values close to zero, yaws close to half a
        // turn either way, a rotation tilted on several axes, and negative and fractional health,
        // where packing is most likely to lose a sign or a digit.
        var cases = new (int Follower, Vector3 Pos, Quaternion Rot, float Health)[]
        {
            (1, new Vector3(Arena.Limit, 0f, -Arena.Limit), Quaternion.Identity, 100f),
            (2, new Vector3(-Arena.Limit, 12f, Arena.Limit), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 3.1f), 37.25f),
            (3, new Vector3(0.001f, 0.5f, -0.001f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -2.5f), -4f),
            (4, new Vector3(3f, 0.5f, 4f), tilted, 0.5f),
        };
        using var s = new Session();
        var host = s.Host();
        var client = s.Join();
        foreach (var (follower, pos, rot, health) in cases)
        {
            var f = host.Match.GetFollower(follower)!;
            (f.Transform.Position, f.Transform.Rotation, f.BondHealth) = (pos, rot, health);
        }

        // Only positions are waited for. Turn and health are then checked without another frame,
        // so they must have arrived along with the position.
        Assert.True(s.Pump(() => cases.All(c => Vector3.Distance(client.Match.GetFollower(c.Follower)!.Transform.Position, c.Pos) < 0.004f)));
        foreach (var (follower, _, rot, health) in cases)
        {
            var f = client.Match.GetFollower(follower)!;
            // A quaternion and its negation are the same rotation, hence the absolute value. A dot
            // product of 0.99999 allows about half a degree of error.
            Assert.True(MathF.Abs(Quaternion.Dot(f.Transform.Rotation, rot)) > 0.99999f, $"follower {follower} turned to {f.Transform.Rotation}");
            Assert.InRange(f.BondHealth, health - 0.002f, health + 0.002f);
            Assert.False(f.Bonded);
            Assert.Equal(-1, f.CurrentOwnedTeam);
        }
    }

    [Fact]
    public void ALeaderThatDroveAndTurnedStandsOnTheHostWhereItsPlayerLeftIt()
    {
        using var s = new Session();
        var host = s.Host();
        var client = s.Join();
        s.StartMatch();
        var own = client.OwnLeader!;
        var onHost = host.Match.UserModels.Find(l => l.CurrentNetworkPlayer == client.Layer.Me)!;
        client.Input.SetKey(Key.W, true);
        client.Input.SetKey(Key.A, true);
        s.Run(1.0);
        client.Input.SetKey(Key.W, false);
        client.Input.SetKey(Key.A, false);
        // The pause with no keys held lets the leader come to rest before the two poses are
        // compared.
        s.Run(0.5);

        Assert.True(s.Pump(() => Vector3.Distance(onHost.Transform.Position, own.Transform.Position) < 0.004f));
        Assert.True(MathF.Abs(Quaternion.Dot(onHost.Transform.Rotation, own.Transform.Rotation)) > 0.99999f, $"{onHost.Transform.Rotation} against {own.Transform.Rotation}");
        // Without these two checks a leader that ignored its keys would pass, as both copies would
        // still agree at home. The 0.999 bound asks for a turn of more than about five degrees.
        Assert.True(Vector3.Distance(own.Transform.Position, own.HomePosition) > 1f, "the leader never moved");
        Assert.True(MathF.Abs(Quaternion.Dot(own.Transform.Rotation, own.HomeRotation)) < 0.999f, "the leader never turned");
    }

    [Fact]
    public void UnderLossAndDelayEveryPeerAgreesOnScoresAndBonds()
    {
        // Five percent loss and 100 ms of delay, given to the host and both clients alike; the
        // fixed seed keeps the loss draws repeatable, and the waits below are longer than the
        // default to leave room for resends.
        var line = new NetworkConditions(0.05, 100, Seed: 9);
        using var s = new Session();
        var host = s.Host(line);
        var a = s.Join(line);
        var b = s.Join(line);
        a.Lobby.ToggleReady();
        b.Lobby.ToggleReady();
        Assert.True(s.Pump(() => host.Lobby.AllUsersReady(), 15));
        host.Lobby.PressStart();
        Assert.True(s.Pump(() => s.Peers.All(p => p.OwnLeader is not null), 15));

        // Each player drives over two followers in turn; the host decides and everybody hears.
        var plan = new (NetPeerGame Peer, int Follower)[] { (a, 1), (b, 2), (host, 3), (a, 4), (b, 5) };
        foreach (var (peer, follower) in plan)
        {
            Session.Touch(peer, follower);
            // Paced to the real clock because the host judges the touch from its own streamed view
            // of the leader.
            Assert.True(s.Pump(() => host.Match.GetFollower(follower)!.Bonded, 15, paced: true), $"follower {follower} was not bonded");
            // Parking before the next turn keeps this chain away from the others: the host goes to
            // (27.5, 27.5), a to (-27.5, 27.5) and b to (27.5, -27.5).
            s.Park(peer);
        }

        Assert.True(s.Pump(() => s.Peers.All(p => Agree(host, p)), 20), "the peers did not come to agree");
        // Player a touched followers 1 and 4, so it scores 2 and its chain holds them in the order
        // they were bonded.
        Assert.Equal(2, host.Lobby.GetUser(a.Layer.Me)!.Score);
        Assert.Equal(new[] { 1, 4 }, a.OwnLeader!.Followers.Select(f => f.FollowerID));
        // Confirms that the lossy line was still in force at the end, so the agreement was not
        // reached over a perfect one.
        Assert.True(host.Layer.Conditions.LossChance > 0);
    }

    /// <summary>
    /// Compares players, bonds with their owners, and both team scores. SequenceEqual also demands
    /// the same order, so a peer that lists the same players differently does not agree.
    /// </summary>
    private static bool Agree(NetPeerGame host, NetPeerGame peer) =>
        host.Lobby.PlayerList.Select(u => (u.NetPlr, u.Score, u.Team)).SequenceEqual(peer.Lobby.PlayerList.Select(u => (u.NetPlr, u.Score, u.Team)))
        && host.Match.FollowerModels.Select(f => (f.Bonded, f.CurrentNetworkPlayer)).SequenceEqual(peer.Match.FollowerModels.Select(f => (f.Bonded, f.CurrentNetworkPlayer)))
        && host.Match.GameFields.TeamRedScore == peer.Match.GameFields.TeamRedScore
        && host.Match.GameFields.TeamBlueScore == peer.Match.GameFields.TeamBlueScore;
}
