/*
 * Plays the single-player chain scene through ChainGame and checks the leader, followers, settings
 * panel, spawner and camera by reading their state between frames. Each test starts its own
 * ChainGame, so nothing carries over from one to the next. The usual path is to fetch components
 * by name, move them or bond them directly, run some frames so the scene reacts, then assert.
 * Tests that need followers get them from the Followers helper, which lines them up at known spots
 * first and hands them over in name order.
 */
using System.Numerics;
using Railhaul.LeaderChain.Scenes;
using Railhaul.LeaderChain.Tests.Testing;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.Services;

namespace Railhaul.LeaderChain.Tests;

public sealed class LocalChainTests
{
    [Fact]
    public void TheLeaderHoldsThePointerUntilEscapeAndLeavingTheExampleGivesItBack()
    {
        using var game = ChainGame.Start(LeaderChainLocalScene.Name);
        var screen = (FixedScreen)game.Game.Services.Screen;
        game.Frames(1);
        Assert.True(screen.PointerLocked);

        // Escape has to let go of the pointer within the frames Press itself runs, as no further
        // frame follows before the check.
        game.Press(Key.Escape);
        Assert.False(screen.PointerLocked);

        // Setting the flag on the leader reaches the screen on a later frame, hence the one frame
        // before the check.
        game.Get<TandorLeader>("Leader").PointerLocked = true;
        game.Frames(1);
        Assert.True(screen.PointerLocked);

        // The scene left for is empty, so nothing in it can touch the pointer; the release must
        // come from leaving the chain scene.
        game.Game.Scenes.Register("Elsewhere", static _ => { });
        game.Game.Scenes.LoadScene("Elsewhere");
        game.Frames(3);
        Assert.False(screen.PointerLocked);
    }

    [Fact]
    public void TheLeaderGathersFollowersItDrivesIntoUpToItsLimit()
    {
        using var game = ChainGame.Start(LeaderChainLocalScene.Name);
        var leader = game.Get<TandorLeader>("Leader");
        // Eleven followers are one more than the limit of ten, so the last one shows what happens
        // at a full chain.
        var followers = Followers(game, 11);
        foreach (var f in followers)
        {
            // Putting the leader on the follower stands in for driving into it; the frames after
            // it give the contact time to be noticed.
            leader.Transform.Position = f.Transform.Position;
            game.Frames(3);
        }

        Assert.Equal(10, leader.Followers.Count);
        Assert.False(followers[10].Bonded);
        // BondId is the follower's place in the chain, counted from 0, and the next check shows
        // that the places follow the order of pickup.
        Assert.Equal(Enumerable.Range(0, 10), leader.Followers.Select(f => f.GetComponent<TandorFollower>()!.BondId));
        Assert.Equal(followers.Take(10), leader.Followers.Select(f => f.GetComponent<TandorFollower>()!));
        Assert.All(followers.Take(10), f => Assert.True(f.Bonded));

        // Driving away, the chain trails behind at the bond distance.
        leader.Transform.Position = new Vector3(0f, 0f, 200f);
        // The jump leaves the chain far behind, so it gets eight seconds to catch up before the
        // gap, about 2 units, is measured.
        game.Step(8f);
        var first = leader.Followers[0].Transform.Position;
        Assert.InRange(Vector3.Distance(first, leader.Transform.Position), 1.8f, 2.2f);
    }

    [Fact]
    public void MassBreakingCutsTheFollowerAndEveryoneBehindIt()
    {
        using var game = ChainGame.Start(LeaderChainLocalScene.Name);
        var leader = game.Get<TandorLeader>("Leader");
        var five = Followers(game, 5);
        foreach (var f in five)
        {
            leader.BondThis(f.GameObject);
        }

        leader.FollowersBreakWithParent = true;
        // The chain is 0 to 4 here. With FollowersBreakWithParent on, removing place 2 also drops
        // 3 and 4, leaving 0 and 1.
        leader.RemoveMe(2);
        Assert.Equal(new[] { 0, 1 }, leader.Followers.Select(f => f.GetComponent<TandorFollower>()!.BondId));
        // Each follower cut lets go itself: its bond worn out and its link hidden; the two in front keep theirs.
        Assert.All(five.Skip(2), f => Assert.Equal((false, 0f, false), (f.Bonded, f.BondHealth, f.BondLink!.ActiveSelf)));
        Assert.All(five.Take(2), f => Assert.Equal((true, 100f, true), (f.Bonded, f.BondHealth, f.BondLink!.ActiveSelf)));

        leader.FollowersBreakWithParent = false;
        // The chain is now five[0], five[1], five[4]. With the flag off, removing place 1 takes
        // out five[1] alone, and the follower behind it stays bonded.
        leader.BondThis(five[4].GameObject);
        leader.RemoveMe(1);
        Assert.Equal(new[] { five[0], five[4] }, leader.Followers.Select(f => f.GetComponent<TandorFollower>()!));
    }

    /// <summary>
    /// A bond starts at 100 health. A force below 50 is subtracted, so 49 leaves 51, while 50 or 80
    /// cuts the bond at once and sets its health to 0 instead of the remainder. A follower whose
    /// bond is cut must also be gone from the leader's list.
    /// </summary>
    [Theory]
    [InlineData(30f, 70f, true)]
    [InlineData(49f, 51f, true)]
    [InlineData(50f, 0f, false)]
    [InlineData(80f, 0f, false)]
    public void ABreakingForceWearsABondDownOrCutsIt(float force, float health, bool stillBonded)
    {
        using var game = ChainGame.Start(LeaderChainLocalScene.Name);
        var leader = game.Get<TandorLeader>("Leader");
        var f = Followers(game, 1)[0];
        leader.BondThis(f.GameObject);
        f.BreakBond(force);
        Assert.Equal((health, stillBonded), (f.BondHealth, f.Bonded));
        Assert.Equal(stillBonded, leader.Followers.Contains(f.GameObject));
    }

    [Fact]
    public void BondedFollowersCatchFreeOnesOnlyWhenFollowersMayBond()
    {
        using var game = ChainGame.Start(LeaderChainLocalScene.Name);
        var leader = game.Get<TandorLeader>("Leader");
        var pair = Followers(game, 2);

        // Without damping the chain stands still, so only the moves below bring followers together.
        leader.BondDamping = 0f;
        // The leader waits far from both followers, so it cannot catch the free one itself and
        // spoil the result.
        leader.Transform.Position = new Vector3(100f, 0f, 100f);
        leader.BondThis(pair[0].GameObject);
        game.Frames(2);
        pair[0].Transform.Position = pair[1].Transform.Position;
        game.Frames(3);
        Assert.False(pair[1].Bonded);

        leader.FollowersCanBond = true;
        // The two followers are still touching from the first half. Parting them for a few frames
        // makes the next meeting a new contact, now with FollowersCanBond on.
        pair[0].Transform.Position = new Vector3(-100f, 0f, -100f);
        game.Frames(3);
        pair[0].Transform.Position = pair[1].Transform.Position;
        game.Frames(3);
        Assert.True(pair[1].Bonded);
    }

    [Fact]
    public void TheSettingsPanelRoundsSpeedsUpAndClearsTheChain()
    {
        using var game = ChainGame.Start(LeaderChainLocalScene.Name);
        var leader = game.Get<TandorLeader>("Leader");
        var label = game.GuiRect("Move Speed : 10");
        // The slider is found from its label: 115 pixels wide, 28 below the label's top, and 8
        // more to land inside it. The click falls 36.8 pixels along, and the speed must come out
        // as the whole number 4.
        var slider = new Vector2(label.X + (115f * 0.32f), label.Y + 28f + 8f);
        game.Click(slider);
        Assert.Equal(4f, leader.MoveSpeed);

        foreach (var f in Followers(game, 3))
        {
            leader.BondThis(f.GameObject);
        }

        // Clearing does two things: it empties the chain and switches FollowersCanBreak off.
        game.ClickGui("Clear Followers");
        Assert.Empty(leader.Followers);
        Assert.False(leader.FollowersCanBreak);

        // The count box is drawn above the button, so it shows the cleared chain from the next frame on.
        game.Frames(1);
        Assert.True(game.Shows("Following : 0/10"));
        game.ClickGui("Bond Type :");
        Assert.Equal(bondType.constant, leader.Type);
    }

    [Fact]
    public void TheLeaderTurnsAsGentlyAsTheNetworkedOneEasingIn()
    {
        using var game = ChainGame.Start(LeaderChainLocalScene.Name);
        // The two ranges work together: the tiny upper bound on the first frame demands a soft
        // start, and the second range demands that the turn still builds up to a real rate.
        var (firstFrame, second) = TurnProbe.HoldRight(game, game.Get<TandorLeader>("Leader").Transform);

        Assert.InRange(firstFrame, 0.01f, 0.5f);
        Assert.InRange(second, 60f, 150f);
    }

    // The panel leaves the gentle default alone until the slider is used, and then picks tenths up to 300 degrees a second.
    [Theory]
    [InlineData(0.32f, 1.0f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(0.97f, 2.9f)]
    public void TheTurnSliderKeepsTheDefaultAndSetsTenths(float fraction, float expected)
    {
        using var game = ChainGame.Start(LeaderChainLocalScene.Name);
        var leader = game.Get<TandorLeader>("Leader");
        // Ten frames draw the panel with the slider untouched. Drawing it must not round or
        // rewrite the default of 1.2.
        game.Frames(10);
        Assert.Equal(1.2f, leader.TurnSpeed);

        var label = game.GuiRect("Turn Speed : 1.2");
        // The expected values fit a track from 0 to 3 rounded to the nearest tenth: 0.32 of it is
        // 0.96, giving 1.0, and 0.97 of it is 2.91, giving 2.9.
        game.Click(new Vector2(label.X + (115f * fraction), label.Y + 28f + 8f));
        game.Frames(3);
        Assert.Equal(expected, leader.TurnSpeed, 3);
    }

    [Fact]
    public void TheSpawnerDropsItsFollowersOneEveryIntervalUpToItsCount()
    {
        using var game = ChainGame.Start(LeaderChainLocalScene.Name);
        var spawner = game.Get<TandorSpawner>("Spawner");
        game.Step(4.9f);
        Assert.Equal(3, spawner.CurrSpawn);
        // 24.9 seconds have passed by now, long enough for the count to stop at ten instead of
        // growing with time.
        game.Step(20f);
        Assert.Equal(10, spawner.CurrSpawn);
        var followers = new List<GameObject>();
        game.Game.FindAllWithTag("Follower", followers);
        // Spawned followers carry the same tag as those the scene starts with, so the search finds
        // both kinds.
        Assert.Equal(LeaderChainLocalScene.StartingFollowers + 10, followers.Count);
    }

    [Fact]
    public void TheCameraCyclesItsModesAndClampsTheOrbit()
    {
        using var game = ChainGame.Start(LeaderChainLocalScene.Name);
        var camera = game.Get<TandorCamera>("Camera");
        Assert.Equal(ZemblaCamera.Fixed, camera.CameraType);
        game.Press(Platform.Input.Key.C);
        Assert.Equal((ZemblaCamera.Orbit, 5f, 15f), (camera.CameraType, camera.Height, camera.Distance));
        // The pointer's y falls from 600 to 15 in steps of 15, one per frame, which pushes the
        // pitch up until it stops at 30.
        for (var i = 0; i < 40; i++)
        {
            game.Input.SetPointer(new Vector2(640f, 600f - (i * 15f)), left: false);
            game.Frames(1);
        }

        Assert.Equal(30f, camera.CurrentRot.Y, 3);
        // The way back, y from 100 to 653, is long enough to run into the lower stop at -15.
        for (var i = 0; i < 80; i++)
        {
            game.Input.SetPointer(new Vector2(640f, 100f + (i * 7f)), left: false);
            game.Frames(1);
        }

        Assert.Equal(-15f, camera.CurrentRot.Y, 3);
        game.Press(Platform.Input.Key.C);
        // This third press closes the cycle: Fixed, Orbit, one more mode, then Fixed again, which
        // brings back its own height and distance of 10.
        game.Press(Platform.Input.Key.C);
        Assert.Equal((ZemblaCamera.Fixed, 10f, 10f), (camera.CameraType, camera.Height, camera.Distance));

        // Without a target the camera has to stay exactly where it is, and its update must not
        // fail on the null.
        camera.Target = null;
        var at = camera.Transform.Position;
        game.Frames(10);
        Assert.Equal(at, camera.Transform.Position);
    }

    /// <summary>
    /// Fetches the first count followers by their scene names, so index i in the list is "Follower
    /// i"; the tests rely on that order. They stand in a row at z 25, 4 units apart from x -25, so
    /// number 10 is at x 15.
    /// </summary>
    private static List<TandorFollower> Followers(ChainGame game, int count)
    {
        var list = new List<TandorFollower>();
        for (var i = 0; i < count; i++)
        {
            var f = game.Get<TandorFollower>("Follower " + i);
            f.Transform.Position = new Vector3(-25f + (i * 4f), 0f, 25f);
            list.Add(f);
        }

        // One frame lets the scene take in the new positions before the test moves anything else.
        game.Frames(1);
        return list;
    }
}
