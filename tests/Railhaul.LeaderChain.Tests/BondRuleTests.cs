/*
 * Runs a host without any other peer, sets the match options and checks which bonds hold, break or
 * are refused, and that score and owner follow. Running starts the match and parks the leaders; a
 * test then calls the manager's request methods or moves the leader onto something, and Step or
 * the local Pump advances the frames. Tests let 3.05 seconds of game time pass between making a
 * bond and trying to break it, and that wait is part of each scenario.
 */
using System.Numerics;
using Railhaul.LeaderChain.Tests.Testing;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain.Tests;

/// <summary>The match's bond rules on the host, driven by the host's own leader touching followers.</summary>
public sealed class BondRuleTests
{
    private static readonly PeerId Rival = new(9);

    /// <summary>
    /// In every row the option that should decide is set opposite to the other two, so reading the
    /// wrong one gives the wrong result. An own bond follows breakOwn, a teammate's follows
    /// friendlyFire and another team's follows breakEnemy. The third row has equal team numbers
    /// outside a team game, so breakEnemy decides there and the numbers are ignored.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0, 0, true, false, false, true)]
    [InlineData(true, true, 0, 0, false, true, true, false)]
    [InlineData(false, false, 0, 0, false, false, false, true)]
    [InlineData(true, false, 1, 1, false, true, false, true)]
    [InlineData(true, false, 1, 1, true, false, true, false)]
    [InlineData(true, false, 0, 1, false, false, true, true)]
    [InlineData(true, false, 0, 1, true, true, false, false)]
    public void TouchingABondedFollowerBreaksItOnlyWhereTheOptionsAllow(
        bool teamGame, bool ownBond, int myTeam, int ownerTeam, bool breakOwn, bool friendlyFire, bool breakEnemy, bool broken)
    {
        using var s = new Session();
        var host = s.Host();
        var m = Running(host);
        var g = m.GameFields;
        (g.IsTeamGame, g.BreakOwnBonds, g.BreakOwnTeamBonds, g.BreakEnemyBonds) = (teamGame, breakOwn, friendlyFire, breakEnemy);
        host.Me.Team = myTeam;
        AddRival(host, ownerTeam);
        var owner = ownBond ? host.Layer.Me : Rival;
        var f = m.GetFollower(0)!;
        m.RequestingNewBond(0, owner);
        Step(host, 3.05f);

        // The wall keeps a trailing chain close behind its leader: step clear of the follower first, so the touch is a new one.
        host.OwnLeader!.Transform.Position = f.Transform.Position - new Vector3(8f, 0f, 8f);
        Step(host, 0.1f);
        host.OwnLeader.Transform.Position = f.Transform.Position;
        Step(host, 0.1f);
        Assert.Equal(!broken, f.Bonded);
        // The score counts bonded followers, so the single bond is worth 1 while it holds and 0
        // once broken.
        Assert.Equal(broken ? 0 : 1, host.Lobby.GetUser(owner)!.Score);
        Assert.Equal(broken ? PeerId.Host : owner, f.CurrentNetworkPlayer);
    }

    [Fact]
    public void AChainOfFiftyTakesNoMoreFollowersWhateverIsClaimed()
    {
        using var s = new Session();
        var host = s.Host();
        var m = Running(host);
        var me = host.Layer.Me;
        for (var i = 0; i < 50; i++)
        {
            m.RequestingNewBond(i, me);
        }

        Assert.Equal(50, host.OwnLeader!.Followers.Count);
        // Ids 0 to 49 are taken, so 55 is still free. It is offered in two ways, first by the
        // leader's touch and then by a direct claim, since either could let a fifty-first in.
        var free = m.GetFollower(55)!;
        host.OwnLeader.Transform.Position = free.Transform.Position;
        Step(host, 0.1f);
        m.ClaimBond(55, me);
        Step(host, 0.1f);
        Assert.False(free.Bonded);
        // The manager's count, the leader's own list and the lobby score are separate records of
        // one chain and have to agree.
        Assert.Equal((50, 50, 50), (m.ChainLength(me), host.OwnLeader.Followers.Count, host.Me.Score));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABrokenLinkLeavesTheChainOrTakesTheRestWithItWhenFollowersBreakWithTheirParent(bool withParent)
    {
        using var s = new Session();
        var host = s.Host();
        var m = Running(host);
        m.GameFields.FollowersBreakWithParent = withParent;

        // The leader jumps about below; its own followers brushing past it must not count as breaks.
        m.GameFields.BreakOwnBonds = false;
        var me = host.Layer.Me;
        foreach (var id in new[] { 1, 2, 3 })
        {
            m.RequestingNewBond(id, me);
        }

        Step(host, 3.05f);
        m.RequestingBreakBond(2, me);
        var leader = host.OwnLeader!;
        // With the option on, the broken follower keeps its place in the list and blocks those
        // behind it. With it off, 2 is taken out and 3 moves up behind 1.
        Assert.Equal(withParent ? new[] { 1, 2, 3 } : new[] { 1, 3 }, leader.Followers.Select(f => f.FollowerID));

        // The walk stops at the broken link: behind it, nobody is steered any more.
        var last = m.GetFollower(3)!;
        var target = last.NextPosition;
        leader.Transform.Position += new Vector3(0f, 0f, 20f);
        Step(host, 0.1f);
        // Moving the leader by 20 gives every steered follower a new target, so an unchanged one
        // shows that the walk never got to the third.
        Assert.Equal(withParent, last.NextPosition == target);

        if (!withParent)
        {
            // The first of the chain goes too when its own bond breaks.
            Step(host, 3.05f);
            m.RequestingBreakBond(1, me);
            Assert.Equal(new[] { 3 }, leader.Followers.Select(f => f.FollowerID));
        }
    }

    [Fact]
    public void ABreakingForceOnTheHostTakesFiftyAHitAndBreaksTheBondOnTheSecond()
    {
        using var s = new Session();
        var host = s.Host();
        var m = Running(host);
        var me = host.Layer.Me;
        var f = m.GetFollower(0)!;
        m.RequestingNewBond(0, me);
        Step(host, 3.05f);
        var force = host.Game.FindComponent<TandorBreakingForceNetwork>()!;
        var leader = host.OwnLeader!.Transform;

        // The chain's first place, two behind the leader, lies on the force: the follower is drawn through it.
        leader.Position = force.Transform.Position + (leader.Position - leader.TransformPoint(new Vector3(0f, 0f, -2f)));
        Assert.True(Pump(host, () => f.BondHealth < 100f, 2f));
        // Pump stops on the first frame below 100, so exactly 50 means that one contact costs one
        // hit, not one per frame.
        Assert.Equal(50f, f.BondHealth);
        Assert.True(f.Bonded);

        // The chain is pulled away for two seconds and brought back, so the force meets the
        // follower afresh and the second 50 uses up its health.
        leader.Position += new Vector3(30f, 0f, 0f);
        Step(host, 2f);
        leader.Position -= new Vector3(30f, 0f, 0f);
        Assert.True(Pump(host, () => !f.Bonded, 3f));
        Assert.Equal(0, host.Me.Score);
        Assert.Equal(PeerId.Host, f.CurrentNetworkPlayer);
    }

    [Fact]
    public void TheIdleClockShowsTheSecondsLeftAndAFreeFollowerShowsItsHealth()
    {
        using var s = new Session();
        var host = s.Host();
        host.Frame();
        // The clock is minutes and seconds without padding: 300 seconds reads 5 : 0.
        Assert.True(host.Shows("Time [ 5 : 0 ]"));
        var m = Running(host);
        Step(host, 49.5f);
        host.Lobby.EndGame();
        Step(host, 2f);
        Assert.False(m.GameFields.GameStarted);
        // 4 : 10 is 250 seconds, about fifty played from 300. The two seconds run after EndGame
        // must not be taken off.
        Assert.True(host.Shows("Time [ 4 : 10 ]"), "the clock stays at the seconds that were left");

        var f = m.GetFollower(4)!;
        m.RequestingNewBond(4, host.Layer.Me);
        Step(host, 0.1f);
        Assert.Equal("100", f.Hp!.Text);
        Step(host, 3.05f);
        m.RequestingBreakBond(4, host.Layer.Me);
        Step(host, 0.1f);
        Assert.False(f.Bonded);
        Assert.Equal("0", f.Hp.Text);
    }

    // A started match on the host alone, its leader bound and parked far from every follower.
    private static NetworkGameManager Running(NetPeerGame host)
    {
        host.Lobby.StartGame();
        Step(host, 1.2f);
        Assert.NotNull(host.OwnLeader);
        foreach (var l in host.Match.UserModels)
        {
            // All leaders are moved, bound or not, so none is left standing near a follower. The
            // short step afterwards lets the game take in the new positions before a test starts.
            l.Transform.Position = Session.Far;
        }

        Step(host, 0.1f);
        return host.Match;
    }

    // A second player without a peer of its own, bound to the second leader.
    private static void AddRival(NetPeerGame host, int team)
    {
        // The lobby entry, the used mark and the leader's owner must all name the rival, or score
        // and ownership checks would disagree. Leader 1 is free because the host plays alone; call
        // this after Running.
        host.Lobby.PlayerList.Add(new UserClass { Name = "rival", Team = team, NetPlr = Rival });
        host.Match.UsedUserModels[1] = true;
        host.Match.UserModels[1].CurrentNetworkPlayer = Rival;
    }

    private static void Step(NetPeerGame peer, float seconds)
    {
        // Time is counted in whole frames, so the last one may run slightly past the seconds asked
        // for.
        for (var t = 0f; t < seconds; t += NetPeerGame.FrameTime)
        {
            peer.Frame();
        }
    }

    /// <summary>
    /// The condition is tested after each frame and not before the first, so one that already holds
    /// still costs a frame. Running out of time gives false, which callers have to assert.
    /// </summary>
    private static bool Pump(NetPeerGame peer, Func<bool> until, float seconds)
    {
        for (var t = 0f; t < seconds; t += NetPeerGame.FrameTime)
        {
            peer.Frame();
            if (until())
            {
                return true;
            }
        }

        return false;
    }
}
