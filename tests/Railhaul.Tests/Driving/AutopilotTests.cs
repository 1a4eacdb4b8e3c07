using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Storage;
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Tests.Testing;
using TrackJunction = Railhaul.Platform.Track.TrackJunction;

namespace Railhaul.Tests.Driving;

public class AutopilotTests
{
    /// <summary>
    /// Levels with a speed limit that a fully upgraded train at full throttle reaches above the limit: enough track
    /// from the spawn (or the last stop before it) to get to 30 with its push.
    /// </summary>
    public static TheoryData<int, int> LevelsWithRoomToSpeed()
    {
        var levels = new TheoryData<int, int>();
        foreach (var level in ContentLibrary.Default.Levels)
        {
            var handling = TrainHandling.From(Upgraded);
            var needed = TrackCart.OverSpeed * TrackCart.OverSpeed / (2f * handling.PushForce / handling.Mass);
            var track = level.Track;
            if (!track.Junctions.IsEmpty)
            {
                // Points may route the train past the limit, onto the shorter line to the goal.
                continue;
            }

            foreach (var limit in track.SpeedLimits)
            {
                var at = Along(track, limit.At);
                var from = track.Stops.Select(s => Along(track, s.At)).Where(s => s < at).Append(Along(track, track.Spawn)).Max();
                if (handling.TopSpeed > TrackCart.OverSpeed && at - from > needed + RunUpMargin)
                {
                    levels.Add(level.EnvironmentNumber, level.Level);
                    break;
                }
            }
        }

        return levels;
    }

    private static readonly TrainStatistics Upgraded = new(1f, 1f, 1f, 1f);

    // The zone judges once the locomotive is in it, a little before its centre; the push also fades on grades.
    private const float RunUpMargin = 15f;

    [Theory]
    [MemberData(nameof(LevelDriveTests.EveryLevel), MemberType = typeof(LevelDriveTests))]
    public void Every_level_is_completed_with_three_stars_and_the_progress_lands_in_the_store(int environment, int level)
    {
        var (game, result) = Play(environment, level, careless: false);
        var definition = ContentLibrary.Default.Level(environment, level)!;

        Assert.True(result.Completed, $"{definition.File} failed with {result.SecondsLeft:0.0} s left");
        Assert.Equal(3, result.Stars);
        Assert.Equal(definition.Environment, result.Environment);
        Assert.True(result.SecondsLeft > 0f);
        Assert.True(result.CoinsEarned >= definition.Reward.CoinAmount, $"{result.CoinsEarned} coins earned");
        Assert.Equal(level + 1, game.Store.GetInt(LevelsUnlocking.CounterKey(environment)));
        Assert.Equal(3, game.Store.GetInt(Constants.StarsKey(level)));
        Assert.Equal(1, game.Store.GetInt(Constants.SAVEKEY_DAIMONDBOX));
        Assert.DoesNotContain(game.Log.Lines, line => line.Contains("Crash", StringComparison.Ordinal));

        // A skilled run: no load lost in a curve, no truck met at a crossing.
        Assert.DoesNotContain("load fell", game.Log.Lines);
        Assert.Equal(Health.FullHealth, Health.initializedHealth);
    }

    [Theory]
    [MemberData(nameof(LevelsWithRoomToSpeed))]
    public void A_careless_run_at_full_throttle_fails_at_the_first_speed_limit(int environment, int level)
    {
        var store = new SaveStore();
        var train = ContentLibrary.Default.Train(ContentLibrary.Default.Level(environment, level)!.Conditions.TrainNumber)!;
        foreach (var statistic in new[] { Constants.SAVEKEY_POWER, Constants.SAVEKEY_CONTROL, Constants.SAVEKEY_ACCELRATION, Constants.SAVEKEY_SPEED })
        {
            store.SetFloat(statistic + train.Item, 1f);
        }

        var (game, result) = Play(environment, level, careless: true, store);

        Assert.False(result.Completed);
        Assert.Equal(0, result.Stars);
        Assert.True(game.IsShown("FailPanel"));
        Assert.Contains("InspeedLimit", game.Log.Lines);
        Assert.Equal(level, game.Store.GetInt(LevelsUnlocking.CounterKey(environment)));
    }

    [Fact]
    public void At_a_station_with_points_the_pilot_sets_them_for_the_shorter_line_to_a_goal()
    {
        // Desert 2: the left line reaches its goal sooner; the right one is longer and has the speed limit.
        var game = TestGame.Start("MainMenu");
        var runner = new AutoplayRunner(game.Game);
        runner.Begin(ContentLibrary.Default.Level(1, 2)!);
        game.StepUntil(() => runner.Poll() is null && runner.Pilot is not null);
        game.Frames(1);
        var points = game.Get<TrackJunction>("Points 2");
        points.SwitchTo(1, immediate: true);

        Assert.Equal(0, runner.Pilot!.TowardGoal(points));
        AutoplayResult? result = null;
        game.StepUntil(() => (result = runner.Poll()) is not null, 60f);

        Assert.True(result is { Completed: true, Stars: 3 }, result?.Line());
        Assert.Equal(0, points.Position);
        Assert.DoesNotContain("InspeedLimit", game.Log.Lines);
    }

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

    [Fact]
    public void The_result_line_is_tab_separated_with_one_decimal_of_seconds()
    {
        Assert.Equal("snow\t10\tcompleted\t3\t41.2\t700", new AutoplayResult("snow", 10, true, 3, 41.24f, 700).Line());
        Assert.Equal("desert\t2\tfailed\t0\t0.0\t0", new AutoplayResult("desert", 2, false, 0, 0f, 0).Line());
    }

    // Distance along the pieces from the start of the first, following each piece back to the one it was laid after.
    private static float Along(LevelTrack track, TrackSpot spot)
    {
        var distance = spot.Distance;
        for (var piece = track.Pieces[spot.Piece].After; piece >= 0; piece = track.Pieces[piece].After)
        {
            distance += track.Pieces[piece].RailLength;
        }

        return distance;
    }

    private static (TestGame Game, AutoplayResult Result) Play(int environment, int level, bool careless, SaveStore? store = null)
    {
        var game = TestGame.Start("MainMenu", store);
        var runner = new AutoplayRunner(game.Game);
        var result = runner.Play(ContentLibrary.Default.Level(environment, level)!, () =>
        {
            game.Frames(1);
            return true;
        }, careless);
        return (game, result);
    }
}
