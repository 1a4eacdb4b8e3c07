/*
 * The route map is compared with the level it draws: where its marks stand, which line it names at
 * a junction and which colour a signal has. Marks are found by name and number, and the world
 * objects are changed directly, with a few frames run so that the map can follow.
 */
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Track;
using Railhaul.Platform.UI;

namespace Railhaul.Tests.Driving;

public class RouteStripTests
{
    [Fact]
    public void The_map_puts_the_stops_limits_junction_and_goal_ahead_of_the_train_and_slides_them_back_as_it_runs()
    {
        // Desert 2: a limit, a station with points, a goal on the left line.
        var game = DrivingScene.Start(1, 2);
        game.Step(0.2f);
        var strip = game.Game.FindComponent<RouteStrip>()!;
        float X(string mark) => game.Get<RectTransform>(mark).AnchoredPosition.X;
        // TrainAt is a share of the strip's width, so this is the train's own place on the map;
        // marks ahead lie at a greater X.
        var train = RouteStrip.TrainAt * strip.Width;

        foreach (var mark in new[] { "StationMark 0", "LimitMark 1", "JunctionMark 0", "GoalMark 0" })
        {
            Assert.True(game.IsShown(mark), mark);
            Assert.True(X(mark) > train, $"{mark} at {X(mark)} is not ahead of the train at {train}");
        }

        Assert.True(X("StationMark 0") < X("JunctionMark 0"));
        Assert.True(X("JunctionMark 0") < X("GoalMark 0"));
        var before = (strip.TrainDistance, X("GoalMark 0"));

        game.Drag("Throttle", 0.4f);
        game.Step(3f);

        Assert.True(strip.TrainDistance > before.TrainDistance + 10f);
        // The train keeps its place on the map, so running forward shows as the goal mark moving
        // to a smaller X.
        Assert.True(X("GoalMark 0") < before.Item2);
    }

    [Fact]
    public void The_junction_shows_its_set_line_on_the_map_and_by_its_lamps_in_the_world()
    {
        var game = DrivingScene.Start(1, 2);
        game.Step(0.2f);
        var points = game.Get<TrackJunction>("Points 2");
        var lamps = points.GetComponent<LineLamps>()!;

        foreach (var (line, word) in new[] { (1, "R"), (0, "L") })
        {
            points.SwitchTo(line, immediate: true);
            game.Frames(2);
            Assert.Equal(word, game.Text("JunctionLine"));
            Assert.True(lamps.Open[line]!.ActiveSelf);
            Assert.False(lamps.Closed[line]!.ActiveSelf);
            Assert.False(lamps.Open[1 - line]!.ActiveSelf);
            Assert.True(lamps.Closed[1 - line]!.ActiveSelf);
        }
    }

    [Fact]
    public void A_signal_on_the_map_takes_the_colour_the_signal_shows()
    {
        var level = ContentLibrary.Default.Levels.First(l => l.Track.Signals.Length > 0);
        var game = DrivingScene.Start(level.EnvironmentNumber, level.Level);
        game.Step(0.2f);
        var signal = game.Get<SignalLamps>("Signal 0");
        var lamp = game.Get<Image>("SignalMark 0");

        foreach (var (at, colour) in new[] { (signal.GreenSeconds + 0.5f, RouteStrip.SignalYellow), (signal.GreenSeconds + signal.YellowSeconds + 0.5f, RouteStrip.SignalRed), (0.5f, RouteStrip.SignalGreen) })
        {
            // Moves the cycle to the wanted point by adding the difference to the phase: with 8 s
            // of green and the cycle at 3 s, yellow is sought at 8.5, so 5.5 is added. Half a
            // second into a colour leaves room for the two frames that follow.
            signal.Phase += at - (signal.CycleTime % signal.Period);
            game.Frames(2);
            Assert.Equal(colour, lamp.Color);
        }
    }
}
