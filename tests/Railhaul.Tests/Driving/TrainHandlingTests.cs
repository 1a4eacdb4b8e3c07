/*
 * Checks how train statistics become driving forces and how the throttle behaves in a running
 * scene. The first test calls TrainHandling.From directly; the others start a DrivingScene and
 * read the result from its slider, its cart or its first track piece. Statistics reach a scene
 * through a SaveStore, so the store has to be filled before the scene starts.
 */
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Input;
using Railhaul.Platform.Storage;
using Railhaul.Platform.Track;
using Railhaul.Platform.UI;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Driving;

public class TrainHandlingTests
{
    /// <summary>
    /// The rows fit push = 1 + 1.5 × power + 3 × acceleration, brake = 3 + 3 × power and top = 32 +
    /// 16 × speed, with inputs held to 0..1. For 0.6, 0.5, 0.6 that gives 3.4, 4.8 and 41.6; in the
    /// last row 2, -1, 3 count as 1, 0, 1.
    /// </summary>
    [Theory]
    // power, acceleration, speed => push and brake per unit mass, top speed
    [InlineData(0.3f, 0.3f, 0.3f, 2.35f, 3.9f, 36.8f)]
    [InlineData(0f, 0f, 0f, 1f, 3f, 32f)]
    [InlineData(1f, 1f, 1f, 5.5f, 6f, 48f)]
    [InlineData(0.6f, 0.5f, 0.6f, 3.4f, 4.8f, 41.6f)]
    [InlineData(2f, -1f, 3f, 2.5f, 6f, 48f)]
    public void Statistics_shape_the_push_the_brakes_and_the_top_of_the_throttle(float power, float acceleration, float speed, float push, float brake, float top)
    {
        var handling = TrainHandling.From(new TrainStatistics(power, 0.5f, acceleration, speed));

        Assert.Equal(push, handling.PushForce / handling.Mass, 4);
        Assert.Equal(brake, handling.BrakeForce / handling.Mass, 4);
        Assert.Equal(top, handling.TopSpeed, 4);
    }

    [Fact]
    public void The_stored_statistics_of_the_item_key_in_use_drive_the_scene_and_missing_ones_start_from_the_trains_own()
    {
        var store = new SaveStore();
        // The key is the statistic's name followed directly by the item key; power and control
        // stay unset here, so they must come from the train.
        store.SetFloat("SpeedItem (2)", 1f);
        store.SetFloat("AccelerationItem (2)", 0.9f);
        var game = DrivingScene.Start(1, 1, store, item: "Item (2)");
        var mesa = ContentLibrary.Default.Train("Item (2)")!;
        var expected = TrainHandling.From(mesa.Statistics with { Speed = 1f, Accelaration = 0.9f });

        Assert.Equal(48f, game.Get<Slider>("Throttle").MaxValue);
        var piece = game.Get<TrackPiece>("Track 0");
        Assert.Equal(expected.PushForce, piece.Acceleration.MaxForce);
        Assert.Equal(expected.BrakeForce, piece.Brake.MaxForce);
        Assert.Equal(DriveDirection.Forward, piece.Acceleration.Direction);
        Assert.NotNull(game.Object("Item (2)"));
    }

    [Fact]
    public void A_stronger_train_reaches_the_same_speed_sooner()
    {
        float TimeTo(float speed, SaveStore store)
        {
            var game = DrivingScene.Start(1, 1, store, item: "Item (1)");
            game.Get<Slider>("Throttle").Value = speed;
            var steps = 0;
            // The count rises once per frame run, and the cap ends the loop for a train that never
            // gets within 0.01 of the target.
            while (game.Cart().speed < speed - 0.01f && steps++ < 2000)
            {
                game.Frames(1);
            }

            return steps * TestGame.FrameTime;
        }

        var slow = TimeTo(16f, new SaveStore());
        var tuned = new SaveStore();
        tuned.SetFloat("AccelerationItem (1)", 1f);
        tuned.SetFloat("EnginePowerItem (1)", 1f);
        var quick = TimeTo(16f, tuned);

        Assert.InRange(slow, 6.3f, 7.3f);
        // With both statistics at 1 the push is 5.5 per unit mass, and 16 / 5.5 is about 2.9 s.
        Assert.InRange(quick, 2.6f, 3.3f);
    }

    [Fact]
    public void Held_keys_and_the_gamepad_triggers_move_the_throttle_over_two_and_a_half_seconds_of_travel()
    {
        var game = DrivingScene.Start(1, 1);
        var throttle = game.Get<Slider>("Throttle");

        // One second of a 2.5 s travel is 0.4 of the range. The key is released before the next
        // one is pressed, so the two never pull against each other.
        game.Input.SetKey(Key.W, true);
        game.Step(1f);
        game.Input.SetKey(Key.W, false);
        Assert.InRange(throttle.Value / throttle.MaxValue, 0.38f, 0.42f);

        game.Input.SetKey(Key.Down, true);
        game.Step(0.5f);
        game.Input.SetKey(Key.Down, false);
        Assert.InRange(throttle.Value / throttle.MaxValue, 0.18f, 0.22f);

        game.Input.SetPadAxis(GamepadAxis.RightTrigger, 1f);
        // From about 0.2 the rest takes 2 s, so 5 s also shows that the throttle stops at its
        // maximum.
        game.Step(5f);
        Assert.Equal(throttle.MaxValue, throttle.Value);
        game.Input.SetPadAxis(GamepadAxis.RightTrigger, 0f);

        game.Frames(2);
        Assert.Equal(throttle.MaxValue, game.Get<TrackPiece>("Track 0").Acceleration.TargetSpeed);
    }
}
