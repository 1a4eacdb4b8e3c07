/*
 * Checks what stands beside the track and acts on a passing train: pick, drop and follow points,
 * signals, a crossing truck, loose loads, a parking bay and the zones that report to the driver.
 * Some tests drive a built level through DrivingScene; others place boxes or a PointRig in an
 * otherwise bare scene and move them in and out of triggers by setting positions. A few frames
 * must follow such a move before the overlap is noticed. Results are read from the run's counts,
 * health and fail reason, the saved coins and the objects shown or hidden.
 */
using System.Numerics;
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Driving;

public class TrackSideTests
{
    [Fact]
    public void A_pick_point_counts_once_shows_its_message_holds_the_train_from_two_to_three_seconds_and_vanishes()
    {
        var game = DrivingScene.Start(1, 4);
        var body = game.Get<TrainRigidbody>("Train");
        var careful = Railhaul.Content.CourseGenerator.CarefulSpeed / game.Get<Slider>("Throttle").MaxValue;
        game.Drag("Throttle", careful);

        game.StepUntil(() => game.Run.PickPoints == 1, 60f);
        Assert.Equal(PickAndDrop.PickMessage, game.Text("ProgressText"));
        Assert.True(game.IsShown("PointFade"));
        // The collider goes off a frame after the count, which keeps the zone from being entered
        // again; the train still rolls, as the hold comes later.
        game.Frames(1);
        Assert.False(game.Get<BoxCollider>("PointZone 0").Enabled);
        Assert.False(body.isKinematic);
        Assert.False(game.IsShown("Point 1"));

        // The steps add up from the count: at about 2.1 s the train is held, at 2.6 it still is
        // and the next point and the cargo have appeared, and at 3.1 it is free and Point 0 is
        // gone.
        game.Step(2.1f);
        Assert.True(body.isKinematic);
        var held = game.Cart().Transform.Position;
        game.Step(0.5f);
        Assert.True(Vector3.Distance(held, game.Cart().Transform.Position) < 0.05f, $"moved from {held} to {game.Cart().Transform.Position}");
        Assert.Equal(0f, game.Cart().speed, 2);
        Assert.True(game.IsShown("Point 1"));
        Assert.True(game.IsShown("Cargo"));

        game.Step(0.5f);
        Assert.False(body.isKinematic);
        // The search covers inactive objects too, so a null means removed, not just hidden.
        Assert.Null(game.Game.FindIncludingInactive("Point 0"));
        Assert.Equal(1, game.Run.PickPoints);

        game.StepUntil(() => game.Run.DropPoints == 1, 60f);
        Assert.Equal(PickAndDrop.DropMessage, game.Text("ProgressText"));
        game.Step(2.5f);
        // The drop is the last point: with no next point to light, the load is left as it was.
        Assert.True(game.Get<TrainRigidbody>("Train").isKinematic);
        Assert.True(game.IsShown("Cargo"));
        game.StepUntil(() => game.IsShown("SuccessPanel"), 60f);
    }

    [Fact]
    public void A_point_entered_again_before_it_vanishes_does_not_count_again()
    {
        var rig = new PointRig("Point");
        rig.Enter();
        rig.Leave();
        // Each move takes two frames, so this second entry comes well before the point vanishes at
        // about three seconds.
        rig.Enter();

        Assert.Equal(1, rig.Game.Run.FollowPoints);
        Assert.Equal(FolloPoints.PointMessage, rig.Message.Value);
        rig.Game.Step(3.2f);
        Assert.Null(rig.Game.Game.FindIncludingInactive("PointRoot"));
    }

    [Fact]
    public void Without_a_progress_panel_points_still_count_and_the_fade_still_plays()
    {
        var rig = new PointRig("Pick", withProgress: false);
        rig.Enter();

        Assert.Equal(1, rig.Game.Run.PickPoints);
        Assert.True(rig.Fade.ActiveSelf);
        Assert.True(rig.Fade.GetComponent<TweenAlpha>()!.IsPlaying);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_first_point_on_a_first_run_ends_the_tutorial_and_later_ones_light_the_next_point(int flag, bool endsTutorial)
    {
        var rig = new PointRig("Point");
        // Replaces the 1 written by the rig, and has to come before Enter, since the point acts on
        // the flag it finds.
        rig.Game.Store.SetInt(Constants.SAVEKEY_TUTORIAL, flag);
        rig.Enter();

        Assert.Equal(1, rig.Game.Store.GetInt(Constants.SAVEKEY_TUTORIAL));
        if (endsTutorial)
        {
            rig.Game.StepUntil(() => rig.Game.SceneName == NextPointActivator.TutorialEnd, 5f);
            return;
        }

        // The next point lights two seconds after the entry: 1.9 s plus the two frames of Enter
        // falls just short, and another 0.2 s goes past it.
        rig.Game.Step(1.9f);
        Assert.False(rig.Next.ActiveSelf);
        rig.Game.Step(0.2f);
        Assert.True(rig.Next.ActiveSelf);
        Assert.True(rig.Train.GetComponent<TrainRigidbody>()!.isKinematic);
    }

    [Fact]
    public void A_signal_runs_its_cycle_and_a_train_let_through_holds_it_red_until_its_last_vehicle_leaves()
    {
        var game = TestGame.Start("MainMenu");
        var signal = Box(game, "Signal", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true, tag: "Untagged").AddComponent<SignalLamps>();
        signal.RedLight = game.Game.CreateObject("Red");
        signal.YellowLight = game.Game.CreateObject("Yellow");
        signal.GreenLight = game.Game.CreateObject("Green");
        var far = new Vector3(0f, 0f, 50f);
        var loco = Box(game, "Loco", far, Vector3.One, trigger: false, tag: TrainStop.TrainTag);
        var wagon = Box(game, "Wagon", far, Vector3.One, trigger: false, tag: TrainStop.TrainTag);
        var dog = Box(game, "Dog", far, Vector3.One, trigger: false, tag: "Untagged");
        (bool Red, bool Yellow, bool Green) Lamps() => (signal.RedLight.ActiveSelf, signal.YellowLight.ActiveSelf, signal.GreenLight.ActiveSelf);

        game.Frames(3);
        Assert.Equal((false, false, true), Lamps());
        // ClearFor asks whether the signal will stay off red for that many seconds. Green and
        // yellow both count as clear, so the limit is their sum less the few frames already run.
        Assert.True(signal.ClearFor(signal.GreenSeconds + signal.YellowSeconds - 1f));
        Assert.False(signal.ClearFor(signal.GreenSeconds + signal.YellowSeconds + 0.5f));

        // An untagged object in the box leaves the cycle alone; TrainTag is what makes the signal
        // react.
        dog.Transform.Position = Vector3.Zero;
        game.Frames(3);
        Assert.Equal(SignalAspect.Green, signal.Aspect);

        loco.Transform.Position = Vector3.Zero;
        game.Frames(3);
        Assert.Equal((true, false, false), Lamps());
        Assert.False(signal.ClearFor(0f));

        // The wagon enters before the loco leaves, so there is no moment with the box empty; the
        // signal must follow the last vehicle, not the first.
        wagon.Transform.Position = Vector3.Zero;
        game.Frames(3);
        loco.Transform.Position = far;
        game.Frames(3);
        Assert.Equal(SignalAspect.Red, signal.Aspect);

        // Gone, the train leaves the signal to its cycle: yellow by now, then red, then green again.
        wagon.Transform.Position = far;
        // Steps to half a second into yellow, counted from the present CycleTime. Adding
        // YellowSeconds then lands half a second into red, and adding RedSeconds half a second
        // into green, clear of each change.
        game.Step(signal.GreenSeconds + 0.5f - signal.CycleTime);
        Assert.Equal((false, true, false), Lamps());
        game.Step(signal.YellowSeconds);
        Assert.Equal((true, false, false), Lamps());
        game.Step(signal.RedSeconds);
        Assert.Equal((false, false, true), Lamps());
    }

    [Theory]
    [InlineData(SignalAspect.Red, true)]
    [InlineData(SignalAspect.Yellow, false)]
    [InlineData(SignalAspect.Green, false)]
    public void A_train_whose_front_enters_a_signal_at_red_fails_the_level_and_the_panel_says_so(SignalAspect aspect, bool fails)
    {
        var level = ContentLibrary.Default.Levels.First(l => l.Track.Signals.Length > 0);
        var game = DrivingScene.Start(level.EnvironmentNumber, level.Level);
        game.Step(0.5f);
        var signal = game.Get<SignalLamps>("Signal 0");
        // Half a second into the wanted aspect, so the frames that follow do not run over into the
        // next one. Green starts the cycle, then yellow, then red.
        var into = aspect switch { SignalAspect.Green => 0.5f, SignalAspect.Yellow => signal.GreenSeconds + 0.5f, _ => signal.GreenSeconds + signal.YellowSeconds + 0.5f };
        // Shifts the phase by the gap between the wanted and the present place in the cycle: with
        // 2 s gone and 0.5 wanted, Phase drops by 1.5.
        signal.Phase += into - (signal.CycleTime % signal.Period);
        game.Frames(2);
        Assert.Equal(aspect, signal.Aspect);

        // The train is set down over the line.
        var spot = level.Track.Signals[0];
        game.Cart().PlaceAt(game.Get<Railhaul.Platform.Track.TrackPiece>("Track " + spot.Piece), spot.Distance);
        game.Frames(3);

        Assert.Equal(fails, game.Run.Failed);
        Assert.Equal(fails ? FailReason.Signal : FailReason.None, game.Run.FailReason);
        Assert.Equal(fails, game.IsShown("FailPanel"));
        if (fails)
        {
            Assert.Equal(SignalLamps.PassedRedWords, game.Text("FailText"));
        }
    }

    [Fact]
    public void Four_truck_hits_at_a_crossing_take_health_to_nothing_and_fail_the_level()
    {
        var game = DrivingScene.Start(1, 6);
        game.Step(1.1f);
        var truck = game.Object("Truck 0");
        // With its own script off, the truck stays where the test puts it.
        truck.GetComponent<CrossingTruck>()!.Enabled = false;
        var counters = game.Object("Counters");

        for (var hit = 1; hit <= 4; hit++)
        {
            // A hit is counted on entry, so the truck goes 300 away and has a few frames to leave
            // before it returns.
            truck.Transform.Position = counters.Transform.Position + new Vector3(0f, 0f, 300f);
            game.Frames(3);
            truck.Transform.Position = counters.Transform.Position;
            game.Frames(3);
            Assert.Equal(Health.FullHealth - (hit * Health.HitDamage), game.Run.Health);
        }

        Assert.True(game.IsShown("FailPanel"));
    }

    [Fact]
    public void Loads_thrown_off_in_a_curve_taken_too_fast_fall_to_the_ground_come_free_and_cost_a_hit_each()
    {
        var game = DrivingScene.Start(1, 8);
        var loads = Enumerable.Range(1, 3).Select(i => game.Get<FallingLoad>("Load " + i)).ToArray();
        game.Drag("Throttle", 1f);

        // The wait ends on the fail panel as well, since the level may fail before the last load
        // has settled.
        game.StepUntil(() => loads.All(l => l.Resting) || game.IsShown("FailPanel"), 60f);

        Assert.All(loads, l => Assert.Null(l.Transform.Parent));
        Assert.All(loads, l => Assert.Equal(0.5f, l.Transform.Position.Y, 3));
        // An upper bound rather than an exact value, so other damage on the drive does not matter;
        // three loads cost at least three times HitDamage.
        Assert.True(game.Run.Health <= Health.FullHealth - (3 * Health.HitDamage), $"health {game.Run.Health}");
        Assert.All(loads, l => Assert.True(l.Fallen));
    }

    [Fact]
    public void Loads_stay_on_at_a_careful_speed_and_the_zone_tells_how_fast_the_tightest_curve_may_be_taken()
    {
        var game = DrivingScene.Start(1, 8);
        var zone = game.Get<TrackSideZone>("LooseLoads");
        var careful = Railhaul.Content.CourseGenerator.CarefulSpeed;
        Assert.Equal(TrackSideAsk.KeepLoads, zone.Ask);
        Assert.True(zone.SpeedBelow > careful && zone.SpeedBelow < Railhaul.Driving.PlayerCart.OverSpeed, $"{zone.SpeedBelow}");

        game.Drag("Throttle", careful / game.Get<Slider>("Throttle").MaxValue);
        game.StepUntil(() => game.IsShown("StopPanel0"), 60f);
        game.UntilStopped();
        game.Click("Depart0");
        // The stop put the throttle back to 0, so the speed has to be set again.
        game.Drag("Throttle", careful / game.Get<Slider>("Throttle").MaxValue);
        game.StepUntil(() => game.IsShown("SuccessPanel") || game.IsShown("FailPanel"), 120f);

        Assert.True(game.IsShown("SuccessPanel"));
        var loads = game.Loads();
        // Assert.All passes on an empty list, so the list is checked first.
        Assert.NotEmpty(loads);
        Assert.All(loads, l => Assert.False(l.Fallen));
    }

    [Fact]
    public void Braking_onto_a_parking_bay_and_standing_there_earns_the_parking_badge_once()
    {
        var game = DrivingScene.Start(1, 9);
        // The bay lies past signals; held at green, they leave the steady drive alone.
        for (var i = 0; game.Game.FindIncludingInactive("Signal " + i)?.GetComponent<SignalLamps>() is { } signal; i++)
        {
            // The loop ends at the first number without a signal. A green of 1000 s outlasts the
            // drive.
            signal.GreenSeconds = 1000f;
        }

        var parked = 0;
        // Counting the calls, not just noting one, shows a second award while the train goes on
        // standing.
        game.Cart().GetComponent<WheelHitCheck>()!.Parked += () => parked++;
        var coins = game.Store.GetInt(Constants.SAVEKEY_COINS);
        game.Drag("Throttle", Railhaul.Content.CourseGenerator.CarefulSpeed / game.Get<Slider>("Throttle").MaxValue);
        game.StepUntil(() => game.IsShown("StopPanel0"), 60f);
        game.UntilStopped();

        // The wheels count from the first frame they are all on the bay, rolling or not.
        game.Step(5.5f);

        Assert.Equal(1, parked);
        Assert.False(game.IsShown("ParkingBar"));
        Assert.True(game.Store.GetInt(Constants.SAVEKEY_COINS) >= coins + 50);
    }

    [Fact]
    public void Every_track_side_zone_tells_the_driver_how_far_along_the_course_it_stands()
    {
        var game = DrivingScene.Start(3, 10);
        var zones = new List<TrackSideZone>();
        // Inactive zones are included, so ones not switched on yet are checked too.
        game.Object("TrackSide").GetComponentsInChildren(zones, includeInactive: true);
        var cart = game.Cart();
        var start = cart.Transform.Position;

        Assert.Contains(zones, z => z.Kind == "point");
        Assert.Contains(zones, z => z.Kind == "crossing" && z.Element is CrossingTruck);
        Assert.All(zones.Where(z => z.Kind is "point" or "signal"), z =>
        {
            Assert.True(float.IsFinite(z.CourseDistance) && z.CourseDistance > 0f, $"{z.Name} at {z.CourseDistance}");
            // On a straight start the first zones lie as far from the train as the course says.
            if (z.CourseDistance < 25f)
            {
                Assert.Equal(z.CourseDistance, Vector3.Distance(start, z.Transform.Position), 1);
            }
        });
    }

    private static GameObject Box(TestGame game, string name, Vector3 at, Vector3 size, bool trigger, string tag)
    {
        var go = game.Game.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    // A train root with its counters on a child, and a point (with a next point) it can be moved into and out of.
    private sealed class PointRig
    {
        private static readonly Vector3 Away = new(0f, 0f, 100f);

        /// <summary>
        /// The tag does two jobs: it marks the zone and picks the component on the counters.
        /// "Point" gives FolloPoints and anything else PickAndDrop.
        /// </summary>
        public PointRig(string tag, bool withProgress = true)
        {
            Game = TestGame.Start("MainMenu");
            Game.Store.SetInt(Constants.SAVEKEY_TUTORIAL, 1);
            Game.Game.CreateObject("LevelRun").AddComponent<Railhaul.Play.LevelRun>();
            var g = Game.Game;
            Train = g.CreateObject("RigTrain");
            // Moved off before the zone is built at the origin and before the constructor's frames
            // run; otherwise the point would count during setup.
            Train.Transform.Position = Away;
            Train.AddComponent<TrainRigidbody>();
            var counters = Box(Game, "RigCounters", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true, tag: "Untagged");
            counters.Transform.SetParent(Train.Transform);
            // Brings the counters, made at the origin, to the train, so moving the train carries
            // them into and out of the zone.
            counters.Transform.LocalPosition = Vector3.Zero;

            var progress = g.CreateObject("RigProgress");
            progress.AddComponent<TweenPosition>();
            Message = g.CreateObject("RigMessage", progress.Transform).AddComponent<Text>();
            progress.SetActive(false);
            Fade = g.CreateObject("RigFade");
            Fade.AddComponent<TweenAlpha>();
            Fade.SetActive(false);
            if (tag == "Point")
            {
                var follow = counters.AddComponent<FolloPoints>();
                follow.Progress = withProgress ? progress : null;
                follow.FadeImage = Fade;
            }
            else
            {
                var pick = counters.AddComponent<PickAndDrop>();
                pick.Progress = withProgress ? progress : null;
                pick.FadeImage = Fade;
            }

            var root = g.CreateObject("PointRoot");
            var zone = Box(Game, "PointZone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true, tag: tag);
            // The point vanishes as a whole, so the tests look for the parent, PointRoot, and not
            // for the zone.
            zone.Transform.SetParent(root.Transform);
            Next = g.CreateObject("NextPoint");
            Next.SetActive(false);
            zone.AddComponent<NextPointActivator>().NextPoint = Next;
            Game.Frames(2);
        }

        public TestGame Game { get; }

        public GameObject Train { get; }

        public GameObject Next { get; }

        public GameObject Fade { get; }

        public Text Message { get; }

        public void Enter()
        {
            // A position set directly is noticed by the triggers when frames run, hence the two
            // frames here and in Leave.
            Train.Transform.Position = Vector3.Zero;
            Game.Frames(2);
        }

        public void Leave()
        {
            Train.Transform.Position = Away;
            Game.Frames(2);
        }
    }
}
