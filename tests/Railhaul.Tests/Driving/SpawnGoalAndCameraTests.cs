/*
 * Covers the start and the end of a level, and the cameras in between. The train is put at its
 * spawn about one second after the scene opens, so tests that place it by hand first step past
 * that moment. They then set it rolling at 5 on a chosen track piece, towards a goal or a dead
 * end, and watch the panels and the run. The camera tests read the main camera after each switch
 * or after a stretch of driving.
 */
using System.Numerics;
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Track;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Driving;

public class SpawnGoalAndCameraTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 7)]
    [InlineData(3, 10)]
    public void One_second_in_the_level_comes_on_and_the_train_stands_exactly_at_its_spawn(int environment, int level)
    {
        var game = DrivingScene.Start(environment, level);
        var spawnAt = ContentLibrary.Default.Level(environment, level)!.Track.Spawn;
        var container = game.Object("Levels " + environment);
        Assert.False(container.ActiveSelf);
        Assert.False(game.IsShown("SpawnPoint"));

        // Pushed 25 units away, so that standing at the spawn afterwards proves the train was put
        // there.
        game.Cart().Transform.Position += new Vector3(0f, 0f, 25f);
        game.Step(1.05f);

        Assert.True(container.ActiveInHierarchy);
        Assert.True(container.Transform.GetChild(level - 1).GameObject.ActiveInHierarchy);
        var spawn = game.Object("SpawnPoint").Transform;
        var piece = game.Get<TrackPiece>("Track " + spawnAt.Piece);
        Assert.True(Vector3.Distance(piece.PositionAt(spawnAt.Distance), spawn.Position) < 1e-3f);
        var train = game.Cart().Transform;
        Assert.True(Vector3.Distance(spawn.Position, train.Position) < 1e-3f, $"train at {train.Position}, spawn at {spawn.Position}");
        // A rotation and its negated quaternion mean the same turn, hence the absolute value;
        // 0.9999 allows about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(spawn.Rotation, train.Rotation)) > 0.9999f);
        Assert.Same(piece, game.Cart().CurrentPiece);
    }

    // Desert level 1 with the train rolling into its goal at 5, run until the first train collider is in.
    private static TestGame IntoTheGoal()
    {
        var game = DrivingScene.Start(1, 1);
        var goals = game.WatchGoals();
        // Past the one-second spawn, which would otherwise undo the placing below.
        game.Step(1.1f);
        var cart = game.Cart();
        var last = game.Get<TrackPiece>("Track 4");
        cart.PlaceAt(last, 20f);
        // Both targets are set to the rolling speed, so that neither acceleration nor braking
        // pulls the train away from 5.
        last.Acceleration.TargetSpeed = last.Brake.TargetSpeed = 5f;
        cart.Body.SignedSpeed = 5f;
        // Returns just as the first entry is noted, so the goal's one second has only begun when a
        // caller takes over.
        game.StepUntil(() => goals.Any(g => g.Entries > 0), 5f);
        return game;
    }

    [Fact]
    public void The_goal_completes_the_level_one_game_second_after_the_train_enters_and_a_frozen_clock_holds_it()
    {
        var game = IntoTheGoal();
        Assert.False(game.IsShown("SuccessPanel"));

        game.Click("Pause");
        // Three seconds of frames would be ample for the goal, but paused they count for nothing.
        game.Step(3f);
        Assert.False(game.IsShown("SuccessPanel"));
        game.Click("Resume");
        // 0.6 s falls short of the goal's second; the next 0.6 s makes 1.2 and passes it.
        game.Step(0.6f);
        Assert.False(game.IsShown("SuccessPanel"));
        game.Step(0.6f);

        Assert.True(game.IsShown("SuccessPanel"));
        Assert.True(game.Run.Completed);
        Assert.True(game.IsShown("Star0"));
    }

    [Fact]
    public void Running_into_the_dead_end_past_the_points_fails_the_level_at_once()
    {
        var game = DrivingScene.Start(1, 2);
        game.Step(1.1f);
        var cart = game.Cart();
        var last = game.Get<TrackPiece>("Track 8");
        cart.PlaceAt(last, 20f);
        // Rolling at 5 keeps the train far below the overspeed range, so the fail can be put down
        // to the dead end.
        last.Acceleration.TargetSpeed = last.Brake.TargetSpeed = 5f;
        cart.Body.SignedSpeed = 5f;

        game.StepUntil(() => game.IsShown("FailPanel"), 5f);

        Assert.True(game.Run.Failed);
        Assert.False(game.Run.Completed);
        Assert.Equal(0f, game.Game.Clock.TimeScale);
        Assert.Equal(Railhaul.Play.FailReason.DeadEnd, game.Run.FailReason);
        Assert.Equal("The train ran into the end of a line that leads nowhere.", game.Text("FailText"));
    }

    [Fact]
    public void A_failed_level_is_not_completed_by_reaching_the_goal()
    {
        var game = IntoTheGoal();

        game.Registered<Railhaul.Play.LevelFlow>()!.FailLevel();
        // A failed level stops the clock, so it is set going again by hand; otherwise the goal's
        // second would never pass and the test would prove nothing.
        game.Game.Clock.TimeScale = 1f;
        game.Step(2f);

        Assert.False(game.IsShown("SuccessPanel"));
        Assert.False(game.Run.Completed);
        Assert.True(game.Run.Failed);
    }

    [Fact]
    public void The_camera_button_and_c_cycle_behind_side_and_cab_views_back_to_behind()
    {
        var game = DrivingScene.Start(1, 1);
        // Looks up the main camera anew on each call, since switching changes which one that is.
        string Shown() => Camera.Main(game.Game)!.Name;
        Assert.Equal("CameraBehind", Shown());

        game.Click("CameraButton");
        Assert.Equal("CameraSide", Shown());
        game.Press(Key.C);
        Assert.Equal("CameraCab", Shown());
        game.Click("CameraButton");
        Assert.Equal("CameraBehind", Shown());
        Assert.Equal(1, game.Get<CameraSwitcher>("Cameras").A);
    }

    [Fact]
    public void The_chase_view_follows_the_train_from_behind()
    {
        var game = DrivingScene.Start(1, 1);
        game.Drag("Throttle", 0.6f);
        game.Step(6f);

        var train = game.Cart().Transform;
        var camera = Camera.Main(game.Game)!.Transform;
        // Measured in the train's own frame, so a negative Z means behind it whichever way the
        // track has turned.
        var local = train.InverseTransformPoint(camera.Position);
        // High and well back, so the track ahead shows over the locomotive.
        Assert.InRange(local.Z, -36f, -18f);
        Assert.InRange(local.Y, 15f, 26f);
        Assert.True(Vector3.Dot(camera.Forward, train.Forward) > 0.8f);
    }
}
