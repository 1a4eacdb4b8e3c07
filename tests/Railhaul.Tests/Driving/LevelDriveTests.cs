/*
 * Whole levels are played here through the screen's own controls, from the start of a scene to its
 * closing panel. A test opens a level with DrivingScene.Start, or goes through the main menu, then
 * drags the throttle and steps the game until a named panel or prompt appears. The order at a
 * station is fixed: wait for its StopPanel, let the train come to rest, pick a line if the stop
 * has a junction, then press Depart. Results are read from the run and from the save store, which
 * also carries progress from one game to the next.
 */
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Input;
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Driving;

public class LevelDriveTests
{
    /// <summary>
    /// Cases come from the content library itself, so a level added there is driven by the theory
    /// below with no change here.
    /// </summary>
    public static TheoryData<int, int> EveryLevel()
    {
        var levels = new TheoryData<int, int>();
        foreach (var level in ContentLibrary.Default.Levels)
        {
            levels.Add(level.EnvironmentNumber, level.Level);
        }

        return levels;
    }

    [Fact]
    public void Desert_level_one_is_driven_from_the_start_through_the_station_to_the_success_panel_with_stars()
    {
        var store = new Railhaul.Platform.Storage.SaveStore();
        // Seeded with 1, so the 2 read back at the end shows that completing the level raised it.
        store.SetInt(Constants.SAVEKEY_LEVEL_DESSERTLEVELS, 1);
        var game = DrivingScene.Start(1, 1, store);
        // The watches go on before the train moves, because they note entries only from then on;
        // the last check also requires that exactly one goal was entered.
        var goals = game.WatchGoals();
        var coins = game.Store.GetInt(Constants.SAVEKEY_COINS);

        game.Drag("Throttle", 0.45f);
        game.StepUntil(() => game.IsShown("StopPanel0"), 30f);
        // UntilStopped waits for a speed above 0.5 and then for exactly 0, so it has to be called
        // while the train still rolls; one already at rest would keep it waiting for a movement
        // that does not come.
        game.UntilStopped();
        game.Click("Depart0");
        game.Input.SetKey(Key.W, true);
        game.Step(1.2f);
        game.Input.SetKey(Key.W, false);
        game.StepUntil(() => game.IsShown("SuccessPanel"), 30f);

        Assert.True(game.Run.Completed);
        Assert.Equal(3, game.Run.Stars);
        Assert.All(new[] { "Star0", "Star1", "Star2" }, star => Assert.True(game.IsShown(star)));
        Assert.Equal(3, game.Store.GetInt("Stars1"));
        Assert.Equal(2, game.Store.GetInt(Constants.SAVEKEY_LEVEL_DESSERTLEVELS));
        // A lower bound, because badges earned on the way pay coins too.
        Assert.True(game.Store.GetInt(Constants.SAVEKEY_COINS) >= coins + 300 + 50, $"{coins} then {game.Store.GetInt(Constants.SAVEKEY_COINS)}");
        // The goal completed it: one game second after the train came into it, as the clock stopped with the panel.
        var entered = Assert.Single(goals, g => g.FirstAt is not null).FirstAt!.Value;
        Assert.InRange(game.Game.Clock.Time - entered, 1f, 1f + (2 * TestGame.FrameTime));
    }

    [Fact]
    public void A_new_player_from_the_main_menu_is_taught_step_by_step_through_desert_one_to_the_success_panel()
    {
        // No store is passed, so the tutorial flag is missing and the lesson runs;
        // DrivingScene.Start would set it.
        var game = TestGame.Start("MainMenu");
        game.Click("Play");
        game.Frames(2);

        // What the garage writes for the first train on its first showing, so the briefing lets it start.
        game.Store.SetInt("Item (1)", 1);
        foreach (var key in new[] { "EnginePower", "Acceleration", "Speed", "Control" })
        {
            game.Store.SetFloat(key + "Item (1)", 0.3f);
        }

        game.Click("DesertLevel1");
        game.Click("StartButton");
        game.Frames(2);
        Assert.Equal("GamePlay", game.SceneName);

        // Each prompt waits for what it asks.
        Assert.True(game.IsShown("TutorialPanel"));
        Assert.Equal(TutorialCoach.ThrottleText, game.Text("TutorialText"));
        // Three idle seconds show that the prompt waits for the action and does not move on by
        // time.
        game.Step(3f);
        Assert.Equal(TutorialCoach.ThrottleText, game.Text("TutorialText"));
        game.Drag("Throttle", 0.45f);
        game.StepUntil(() => game.Text("TutorialText") == TutorialCoach.LimitText, 20f);
        game.StepUntil(() => game.Text("TutorialText") == TutorialCoach.StationText, 20f);
        game.StepUntil(() => game.IsShown("StopPanel0"), 30f);
        game.UntilStopped();
        Assert.Equal(TutorialCoach.DepartText, game.Text("TutorialText"));
        game.Step(3f);
        Assert.Equal(TutorialCoach.DepartText, game.Text("TutorialText"));
        Assert.Equal(0, game.Store.GetInt(Constants.SAVEKEY_TUTORIAL));
        game.Click("Depart0");
        game.Drag("Throttle", 0.45f);
        game.Frames(2);
        Assert.Equal(TutorialCoach.GoalText, game.Text("TutorialText"));
        // Waiting for either panel ends a failed drive early, and the assertion below then reports
        // the failure instead of a timeout.
        game.StepUntil(() => game.IsShown("SuccessPanel") || game.IsShown("FailPanel"), 30f);

        Assert.True(game.IsShown("SuccessPanel"));
        Assert.Equal(2, game.Store.GetInt(Constants.SAVEKEY_LEVEL_DESSERTLEVELS));
        Assert.Equal(TutorialCoach.DoneText, game.Text("TutorialText"));
        Assert.Equal(1, game.Store.GetInt(Constants.SAVEKEY_TUTORIAL));
    }

    [Fact]
    public void The_first_level_with_a_junction_teaches_picking_the_line_at_its_station_until_it_is_completed()
    {
        var first = ContentLibrary.Default.Levels.First(l => l.Track.Junctions.Length > 0);
        // The position in the stop list is also the number in the names StopPanel, LineLeft and
        // Depart, and a negative Junction marks a stop without points. The drive goes straight to
        // this stop, so it has to be the first one the train meets.
        var stop = first.Track.Stops.ToList().FindIndex(s => s.Junction >= 0);
        var game = DrivingScene.Start(first.EnvironmentNumber, first.Level);
        // Drag takes a fraction of the slider, so the speed is divided by the slider's maximum: 8
        // on a slider up to 20 would give 0.4.
        var careful = CourseGenerator.CarefulSpeed / game.Get<Railhaul.Platform.UI.Slider>("Throttle").MaxValue;

        // Nothing to say on the way in: the step waits for the station.
        Assert.False(game.IsShown("TutorialPanel"));
        game.Drag("Throttle", careful);
        game.StepUntil(() => game.IsShown("StopPanel" + stop), first.Time);
        game.UntilStopped();
        Assert.Equal(TutorialCoach.LineText, game.Text("TutorialText"));
        game.Step(3f);
        Assert.Equal(TutorialCoach.LineText, game.Text("TutorialText"));
        game.Click("LineLeft" + stop);
        game.Frames(2);
        Assert.Equal(TutorialCoach.DepartText, game.Text("TutorialText"));
        game.Click("Depart" + stop);
        game.Drag("Throttle", careful);
        game.Frames(2);
        Assert.Equal(TutorialCoach.GoalText, game.Text("TutorialText"));
        game.StepUntil(() => game.IsShown("SuccessPanel") || game.IsShown("FailPanel"), first.Time);

        Assert.True(game.IsShown("SuccessPanel"), $"{first.File}: {game.Run.FailReason}");
        Assert.False(game.IsShown("TutorialPanel"));
        Assert.False(game.Session.TutorialJustEnded);

        // Completed once, the level is driven without the lesson.
        var again = DrivingScene.Start(first.EnvironmentNumber, first.Level, game.Store);
        // The same store is handed on, since the completion is remembered there; not even an
        // inactive coach object may exist.
        Assert.Null(again.Game.FindIncludingInactive("TutorialCoach"));
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_level_is_completed_by_a_careful_driver_who_serves_its_stops(int environment, int level)
    {
        var game = DrivingScene.Start(environment, level);
        var definition = ContentLibrary.Default.Level(environment, level)!;
        var careful = CourseGenerator.CarefulSpeed / game.Get<Railhaul.Platform.UI.Slider>("Throttle").MaxValue;
        // A steady hand on the throttle only: signals are held at green, as the pilots' tests meet them at every aspect.
        for (var i = 0; game.Game.FindIncludingInactive("Signal " + i)?.GetComponent<SignalLamps>() is { } signal; i++)
        {
            // The loop ends at the first missing number, so it reaches all signals only while they
            // are numbered from 0 without gaps.
            signal.GreenSeconds = 1000f;
        }

        game.Drag("Throttle", careful);
        for (var stop = 0; stop < definition.Track.Stops.Length; stop++)
        {
            // The level's time bounds each leg on its own, not the drive as a whole.
            game.StepUntil(() => game.IsShown("StopPanel" + stop), definition.Time);
            game.UntilStopped();
            if (definition.Track.Stops[stop].Junction >= 0)
            {
                game.Click("LineLeft" + stop);
            }

            game.Click("Depart" + stop);
            game.Drag("Throttle", careful);
        }

        game.StepUntil(() => game.IsShown("SuccessPanel") || game.IsShown("FailPanel"), definition.Time);

        // The stars a drive earns are the driver profiles' business; a steady, careful hand must still get there.
        Assert.True(game.IsShown("SuccessPanel"), $"{definition.File} was not completed: {game.Run.FailReason}");
        Assert.True(game.Run.Stars >= 1, $"{definition.File} left too little time for a star");
    }
}
