/*
 * Drives whole levels with the autopilot and compares the run's result with the store, the panels
 * and the state of the run. Play starts a game on a store past the tutorial and passes it to Run,
 * whose callback steps one frame and then lets the test look at the game. The points test calls
 * Begin and Poll itself, because it has to interfere between two frames. The tests of unlocking
 * and of the result line need no game at all.
 */
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Storage;
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Tests.Testing;
using Railhaul.Tools;
using TrackJunction = Railhaul.Platform.Track.TrackJunction;

namespace Railhaul.Tests.Driving;

public class AutopilotTests
{
    [Theory]
    [MemberData(nameof(LevelDriveTests.EveryLevel), MemberType = typeof(LevelDriveTests))]
    public void Every_level_is_completed_with_three_stars_and_the_progress_lands_in_the_store(int environment, int level)
    {
        var (game, result) = Play(environment, level, DriverKind.Skilled);
        var definition = ContentLibrary.Default.Level(environment, level)!;

        Assert.True(result.Completed, $"{definition.File} failed with {result.SecondsLeft:0.0} s left");
        Assert.Equal(3, result.Stars);
        Assert.Equal(definition.Environment, result.Environment);
        Assert.True(result.SecondsLeft > 0f);
        Assert.True(result.CoinsEarned >= definition.Reward.CoinAmount, $"{result.CoinsEarned} coins earned");
        // The counter names the highest level open, so finishing level 4 leaves it at 5.
        Assert.Equal(level + 1, game.Store.GetInt(LevelsUnlocking.CounterKey(environment)));
        Assert.Equal(3, game.Store.GetInt(Progress.StarsKey(environment, level)));
        Assert.Equal(1, game.Store.GetInt(Constants.SAVEKEY_DAIMONDBOX));
        // A routine that throws is stopped and reported, and the run goes on without it: none may have.
        Assert.DoesNotContain(game.Log.Lines, line => line.StartsWith("Routine of ", StringComparison.Ordinal));

        // A skilled run: no load lost in a curve, no truck met at a crossing.
        Assert.All(game.Loads(), l => Assert.False(l.Fallen));
        Assert.Equal(Health.FullHealth, game.Run.Health);
    }

    [Theory]
    [MemberData(nameof(LevelDriveTests.EveryLevel), MemberType = typeof(LevelDriveTests))]
    public void A_careless_run_at_full_throttle_with_a_fully_upgraded_train_fails_at_a_speed_limit(int environment, int level)
    {
        var store = new SaveStore();
        // Statistics are stored under the statistic's key followed by the train's item, so the
        // upgrades must go to the train this level's conditions name; on another train they would
        // not change the run.
        var train = ContentLibrary.Default.Train(ContentLibrary.Default.Level(environment, level)!.Conditions.TrainNumber)!;
        foreach (var statistic in new[] { Constants.SAVEKEY_POWER, Constants.SAVEKEY_CONTROL, Constants.SAVEKEY_ACCELRATION, Constants.SAVEKEY_SPEED })
        {
            store.SetFloat(statistic + train.Item, 1f);
        }

        AssertFailedAtASpeedLimit(environment, level, store);
    }

    [Theory]
    [MemberData(nameof(LevelDriveTests.EveryLevel), MemberType = typeof(LevelDriveTests))]
    public void A_careless_run_at_full_throttle_with_the_train_as_it_leaves_the_shop_fails_at_a_speed_limit(int environment, int level)
    {
        // Nothing stored: the level's train drives with the statistics it starts with, the slowest it gets.
        AssertFailedAtASpeedLimit(environment, level, new SaveStore());
    }

    /// <summary>
    /// Both careless tests end here and differ just in the store they bring. The checks rule out
    /// the other endings one by one: time, fuel and health must not be what stopped the train.
    /// </summary>
    private static void AssertFailedAtASpeedLimit(int environment, int level, SaveStore store)
    {
        var (game, result) = Play(environment, level, DriverKind.Careless, store);

        Assert.False(result.Completed, result.Line());
        Assert.Equal(0, result.Stars);
        Assert.True(game.IsShown("FailPanel"));
        // A zone judged the train too fast: it stands over the limit on the frozen clock, and nothing else ended the run.
        Assert.Contains(game.SpeedLimits(), z => !z.Enabled);
        Assert.True(game.Cart().speed >= PlayerCart.OverSpeed, $"failed at {game.Cart().speed}");
        Assert.True(game.Run is { Failed: true, TimedOut: false, OutOfFuel: false }, "the run ended otherwise");
        // Held over the limit through its grace, or let through only to meet a red signal inside it.
        Assert.Contains(result.Reason, new[] { FailReason.Overspeed, FailReason.Signal });
        Assert.Equal(result.Reason, game.Run.FailReason);
        // The panel's text is compared for an overspeed failure alone, since a run ended by a
        // signal is also accepted here and does not have to name the limit.
        if (result.Reason == FailReason.Overspeed)
        {
            Assert.StartsWith("Over the speed limit of 60 at ", game.Text("FailText"), StringComparison.Ordinal);
        }
        Assert.True(game.Run.Health > 0f, $"health {game.Run.Health}");
        // A failed run leaves the counter at the level just played, where a completed one moves it
        // to the next.
        Assert.Equal(level, game.Store.GetInt(LevelsUnlocking.CounterKey(environment)));
    }

    /// <summary>
    /// Reads the rows from the content, so a level that gains a stop with a parking time above zero
    /// is tested without a change here.
    /// </summary>
    public static TheoryData<int, int> LevelsWithAParkingBay()
    {
        var levels = new TheoryData<int, int>();
        foreach (var level in ContentLibrary.Default.Levels.Where(l => l.Track.Stops.Any(s => s.ParkingTime > 0f)))
        {
            levels.Add(level.EnvironmentNumber, level.Level);
        }

        return levels;
    }

    [Theory]
    [MemberData(nameof(LevelsWithAParkingBay))]
    public void On_a_parking_bay_the_pilot_earns_the_parking_badge_once(int environment, int level)
    {
        var game = TestGame.Start("MainMenu", DrivingScene.PastTheTutorial());
        var parked = 0;
        WheelHitCheck? watched = null;
        var result = Run(game, ContentLibrary.Default.Level(environment, level)!, DriverKind.Skilled, () =>
        {
            // The level's train is built as the level opens: its watch is heard from its first frame on.
            if (game.Game.FindComponent<WheelHitCheck>() is { } watch && watch != watched)
            {
                // Remembering the watch keeps later frames from subscribing to it again; a second
                // handler would count one parking twice.
                watched = watch;
                watch.Parked += () => parked++;
            }
        });

        Assert.True(result is { Completed: true, Stars: 3 }, result.Line());
        Assert.Equal(1, parked);
        Assert.False(game.Cart().GetComponent<WheelHitCheck>()!.OneShotCheck);
    }

    [Fact]
    public void At_a_station_with_points_the_pilot_sets_them_for_the_shorter_line_to_a_goal()
    {
        // Desert 2: the left line reaches its goal sooner than the right one.
        var game = TestGame.Start("MainMenu");
        // The run is started with Begin and advanced through Poll, which returns null while the
        // run goes on. That lets the test stop once the pilot exists and tamper with the points
        // before the train reaches them.
        var runner = new AutoplayRunner(game.Game);
        runner.Begin(ContentLibrary.Default.Level(1, 2)!);
        game.StepUntil(() => runner.Poll() is null && runner.Pilot is not null);
        game.Frames(1);
        var points = game.Get<TrackJunction>("Points 2");
        // Sets the points the wrong way on purpose. Had they stood at 0 already, the final check
        // of their position would pass even if the pilot did nothing.
        points.SwitchTo(1, immediate: true);

        Assert.Equal(0, runner.Pilot!.TowardGoal(points));
        AutoplayResult? result = null;
        // The assignment inside the condition keeps the result that ended the wait, so the
        // assertion below reads that same result.
        game.StepUntil(() => (result = runner.Poll()) is not null, 60f);

        Assert.True(result is { Completed: true, Stars: 3 }, result?.Line());
        Assert.Equal(0, points.Position);

        // The right line's limit never judged the train: it is still armed.
        Assert.True(game.Get<Railhaul.Platform.Physics.BoxCollider>("SpeedLimit 0").Enabled);
    }

    /// <summary>
    /// The two counters are raised independently. In the last row the environments go from 1 to 3,
    /// while the level counter of environment 3 stays at 2 because level 1 is below it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 4, 2, 4)]
    [InlineData(3, 7, 2, 4, 3, 7)]
    [InlineData(1, 2, 3, 1, 3, 2)]
    public void Unlocking_raises_the_counters_to_the_level_and_never_lowers_them(int environments, int levels, int environment, int level, int expectEnvironments, int expectLevels)
    {
        var store = new SaveStore();
        store.SetInt(Constants.SAVEKEY_ENVIRONMENT_UNLOCKED, environments);
        store.SetInt(LevelsUnlocking.CounterKey(environment), levels);

        AutoplayRunner.Unlock(store, environment, level);

        Assert.Equal(expectEnvironments, store.GetInt(Constants.SAVEKEY_ENVIRONMENT_UNLOCKED));
        Assert.Equal(expectLevels, store.GetInt(LevelsUnlocking.CounterKey(environment)));
    }

    [Theory]
    [InlineData(true, FailReason.None, "snow\t10\tcompleted\t3\t41.2\t700\t-")]
    [InlineData(false, FailReason.Time, "snow\t10\tfailed\t3\t41.2\t700\ttime")]
    [InlineData(false, FailReason.Overspeed, "snow\t10\tfailed\t3\t41.2\t700\toverspeed")]
    [InlineData(false, FailReason.Signal, "snow\t10\tfailed\t3\t41.2\t700\tsignal")]
    [InlineData(false, FailReason.DeadEnd, "snow\t10\tfailed\t3\t41.2\t700\tdead-end")]
    public void The_result_line_is_tab_separated_with_one_decimal_of_seconds_and_the_reason_last(bool completed, FailReason reason, string line)
    {
        // 41.24 seconds print as 41.2, and a completed run has a dash in place of a reason. The
        // stars are printed as given, so the failed rows show 3 as well.
        Assert.Equal(line, new AutoplayResult("snow", 10, completed, 3, 41.24f, 700, reason).Line());
    }

    /// <summary>
    /// The tank starts at 2 and there are coins to pay for a refill, so more than 50 in it at the
    /// end can only come from filling it on the way. The popup must be gone too, as the pilot has
    /// to close it to drive on.
    /// </summary>
    [Fact]
    public void A_pilot_that_runs_dry_fills_the_tank_for_coins_closes_the_notice_and_still_three_stars_the_level()
    {
        var store = new SaveStore();
        store.SetInt(Constants.SAVEKEY_FUEL, 2);
        store.SetInt(Constants.SAVEKEY_COINS, 500);
        var (game, result) = Play(1, 3, DriverKind.Skilled, store);

        Assert.True(result is { Completed: true, Stars: 3 }, result.Line());
        Assert.False(game.IsShown("FuelRewardPopUp"));
        Assert.True(game.Store.GetInt(Constants.SAVEKEY_FUEL) > 50);
    }

    /// <summary>
    /// Starts without PastTheTutorial, so the tutorial flag is unset and the coach takes part in
    /// the run.
    /// </summary>
    [Fact]
    public void A_first_run_of_desert_one_teaches_on_the_way_and_counts_the_tutorial_done_only_at_the_goal()
    {
        var game = TestGame.Start("MainMenu");
        var desert1 = ContentLibrary.Default.Level(1, 1)!;
        // Guards the test's premise: without a tutorial point on the track, the run would not show
        // when the flag is set.
        Assert.Contains(desert1.Track.Points, p => p.Kind == TrackPointKind.Tutorial);
        var steps = new List<TutorialStep>();
        // Minus one means not sampled yet. The check for 0 at the end therefore proves two things:
        // a follow point was passed, and the flag was still unset then.
        var flagAtPoint = -1;

        var result = Run(game, desert1, DriverKind.Skilled, () =>
        {
            // A step is added when it differs from the last one recorded, so a step that lasts
            // hundreds of frames appears once and the list shows the order of the lesson.
            if (game.Registered<TutorialCoach>() is { } coach && (steps.Count == 0 || steps[^1] != coach.Step))
            {
                steps.Add(coach.Step);
            }

            // Samples the flag once, in the first frame after the run counts a follow point; later
            // frames must not overwrite it, since the flag is set by the goal.
            if (flagAtPoint < 0 && game.Registered<LevelRun>() is { FollowPoints: > 0 })
            {
                flagAtPoint = game.Store.GetInt(Constants.SAVEKEY_TUTORIAL);
            }
        });

        Assert.True(result is { Completed: true, Stars: 3 }, result.Line());
        Assert.Equal(SceneNames.GamePlay, game.SceneName);
        Assert.Equal(0, flagAtPoint);
        Assert.Equal(1, game.Store.GetInt(Constants.SAVEKEY_TUTORIAL));
        Assert.Equal([TutorialStep.Throttle, TutorialStep.Cruise, TutorialStep.Limit, TutorialStep.Station, TutorialStep.Depart, TutorialStep.Goal, TutorialStep.Done], steps);
        Assert.Equal(3, game.Store.GetInt(Progress.StarsKey(1, 1)));
    }

    /// <summary>
    /// Returns the game along with the result, because the tests go on to read its store, panels
    /// and train after the run has ended.
    /// </summary>
    private static (TestGame Game, AutoplayResult Result) Play(int environment, int level, DriverKind driver, SaveStore? store = null)
    {
        var game = TestGame.Start("MainMenu", DrivingScene.PastTheTutorial(store));
        return (game, Run(game, ContentLibrary.Default.Level(environment, level)!, driver));
    }

    /// <summary>
    /// The observer runs after the frame, so it sees the state that frame left behind. Returning
    /// true tells the runner to carry on.
    /// </summary>
    private static AutoplayResult Run(TestGame game, LevelDefinition level, DriverKind driver, Action? eachFrame = null) =>
        new AutoplayRunner(game.Game).Play(level, () =>
        {
            game.Frames(1);
            eachFrame?.Invoke();
            return true;
        }, driver);
}
