/*
 * Checks the short labels that stand for bindings on screen, first as a plain lookup from token to
 * label, then through the prompts of a running level. A token names its source before the colon,
 * and an axis token ends in the sign of its direction. The driving prompts depend on two things
 * that change during play, the device used last and the current bindings, so those tests press
 * inputs or rebind and then read the text again.
 */
using Railhaul.Platform.Input;
using Railhaul.Platform.UI;
using Railhaul.Settings;
using Railhaul.Tests.Driving;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Settings;

public class BindingGlyphTests
{
    /// <summary>
    /// A positive Y axis points down, so "Axis:RightY+" reads as a down arrow. A token with an
    /// unknown name gives "?" instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Key:Space", "SPACE")]
    [InlineData("Key:Digit4", "4")]
    [InlineData("Key:Escape", "ESC")]
    [InlineData("Key:Left", "←")]
    [InlineData("Key:F9", "F9")]
    [InlineData("Key:LeftShift", "L-SHIFT")]
    [InlineData("Pad:South", "A")]
    [InlineData("Pad:East", "B")]
    [InlineData("Pad:West", "X")]
    [InlineData("Pad:North", "Y")]
    [InlineData("Pad:RightShoulder", "RB")]
    [InlineData("Pad:DpadDown", "D-PAD ↓")]
    [InlineData("Pad:Start", "START")]
    [InlineData("Axis:LeftTrigger+", "LT")]
    [InlineData("Axis:LeftX-", "L-STICK ←")]
    [InlineData("Axis:RightY+", "R-STICK ↓")]
    [InlineData("Key:Nothing", "?")]
    public void Bindings_read_as_short_key_and_face_labels(string token, string label)
    {
        Assert.Equal(label, Glyphs.Label(token));
    }

    [Fact]
    public void The_label_for_a_device_is_its_first_binding_there_or_a_dash()
    {
        var bindings = new InputState().Bindings;
        DrivingActions.Register(bindings);
        // Camera holds Key:C and Pad:North by default, so removing index 1 leaves it with no
        // gamepad binding and its label falls back to Glyphs.Unbound.
        bindings.Unbind(DrivingActions.Camera, 1);

        Assert.Equal("SPACE", Glyphs.For(bindings, DrivingActions.Depart, InputDevice.KeyboardMouse));
        Assert.Equal("A", Glyphs.For(bindings, DrivingActions.Depart, InputDevice.Gamepad));
        Assert.Equal("RT", Glyphs.For(bindings, DrivingActions.ThrottleUp, InputDevice.Gamepad));
        Assert.Equal(Glyphs.Unbound, Glyphs.For(bindings, DrivingActions.Camera, InputDevice.Gamepad));
    }

    [Fact]
    public void Driving_prompts_follow_the_device_last_used_and_the_players_bindings()
    {
        var game = DrivingScene.Start(1, 1);
        var keyboard = (game.Text("ThrottleKeys"), game.Text("CameraGlyphText"));

        // Any press on the pad turns the prompts over to gamepad labels; the keyboard press
        // further down turns them back.
        game.Press(GamepadButton.West);
        var pad = (game.Text("ThrottleKeys"), game.Text("CameraGlyphText"));

        game.Input.Bindings.Rebind(DrivingActions.Camera, 1, "Pad:RightShoulder");
        // The label is read after one more frame, with no new input, so the prompt has to notice
        // the rebinding by itself.
        game.Frames(1);
        var rebound = game.Text("CameraGlyphText");

        game.Press(Key.F);
        var back = (game.Text("ThrottleKeys"), game.Text("CameraGlyphText"));

        Assert.Equal(("W / S", "C"), keyboard);
        Assert.Equal(("RT / LT", "Y"), pad);
        Assert.Equal("RB", rebound);
        // Only the pad entry was rebound, so the keyboard labels are the same as at the start.
        Assert.Equal(keyboard, back);
    }

    [Fact]
    public void The_depart_button_names_its_key_at_a_stop()
    {
        var game = DrivingScene.Start(1, 1);
        game.Input.Bindings.Rebind(DrivingActions.Depart, 0, "Key:G");
        game.Drag("Throttle", 0.5f);
        game.StepUntil(() => game.IsShown("StopPanel0"), 30f);

        Assert.True(game.IsShown("DepartGlyph0"));
        Assert.Equal("G", game.Text("DepartGlyph0Text"));
    }
}
