/*
 * Plays level 1-1 with simulated input to check that a rebinding changes what the train and the
 * pause panel obey, not just what is stored. Each test rebinds one entry of an action by its
 * index, then presses the old input and the new one in turn. State is read into a local between
 * the presses, because the next press may change it, and is asserted at the end.
 */
using Railhaul.Driving;
using Railhaul.Platform.Input;
using Railhaul.Platform.UI;
using Railhaul.Settings;
using Railhaul.Tests.Driving;

namespace Railhaul.Tests.Settings;

public class BindingDriveTests
{
    [Fact]
    public void A_rebound_throttle_key_drives_the_train_and_the_old_key_no_longer_does()
    {
        var game = DrivingScene.Start(1, 1);
        var throttle = game.Get<Slider>("Throttle");
        // Index 0 is W, so only that entry changes; the Up key and the gamepad bindings of the
        // action stay.
        game.Input.Bindings.Rebind(DrivingActions.ThrottleUp, 0, "Key:I");

        game.Input.SetKey(Key.W, true);
        game.Step(1f);
        game.Input.SetKey(Key.W, false);
        var afterOldKey = throttle.Value;
        game.Input.SetKey(Key.I, true);
        game.Step(1f);
        game.Input.SetKey(Key.I, false);

        Assert.Equal(0f, afterOldKey);
        // Holding the key for one second moves the slider about 0.4 of its range; the margin
        // absorbs frame stepping.
        Assert.InRange(throttle.Value / throttle.MaxValue, 0.38f, 0.42f);
    }

    [Fact]
    public void A_rebound_depart_key_leaves_the_stop_and_space_then_does_nothing()
    {
        var game = DrivingScene.Start(1, 1);
        game.Input.Bindings.Rebind(DrivingActions.Depart, 0, "Key:G");
        game.Drag("Throttle", 0.5f);
        game.StepUntil(() => game.IsShown("StopPanel0"), 30f);
        game.UntilStopped();

        game.Press(Key.Space);
        var afterSpace = game.IsShown("StopPanel0");
        game.Press(Key.G);

        Assert.True(afterSpace);
        Assert.False(game.IsShown("StopPanel0"));
        Assert.True(game.Get<TrainStop>("Stop 0").Served);
    }

    [Fact]
    public void A_rebound_pause_button_opens_and_closes_the_pause_panel()
    {
        var game = DrivingScene.Start(1, 1);
        // Bindings of an action form one list across devices, and Start sits at index 2 of this
        // one. Replacing it leaves P working, which closes the panel below.
        game.Input.Bindings.Rebind(DrivingActions.Pause, 2, "Pad:Select");

        game.Press(GamepadButton.Select);
        var paused = (game.IsShown("PausePanel"), game.Game.Clock.TimeScale);
        game.Press(GamepadButton.Start);
        var startIgnored = game.IsShown("PausePanel");
        game.Press(Key.P);

        Assert.Equal((true, 0f), paused);
        Assert.True(startIgnored);
        Assert.False(game.IsShown("PausePanel"));
    }
}
