/*
 * Exercises the controls page of the settings: showing bindings in slots, listening for a new
 * input, asking about conflicts, clearing and resetting. Most tests open the page from the main
 * menu, click a slot named by action, device and position, then send an input and compare both the
 * stored tokens and the slot's text. One test does this inside a paused level to show that input
 * meant for the prompt does not reach the game. The tokens are read from the same Bindings object
 * that the page edits.
 */
using Railhaul.Platform.Input;
using Railhaul.Settings;
using Railhaul.Tests.Driving;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Settings;

public class ControlsPageTests
{
    /// <summary>The main menu's settings screen, on its controls page.</summary>
    private static TestGame OpenPage()
    {
        var game = TestGame.Start("MainMenu");
        game.Frames(2);
        game.Click("Settings");
        game.Click("SettingsTabControls");
        return game;
    }

    /// <summary>
    /// Gives the whole list of an action, keys and pad inputs together. Slots count per device
    /// instead: with W, Up, right trigger and left stick in the list, Pad0 is the entry at index 2.
    /// </summary>
    private static string[] Tokens(TestGame game, string action) => game.Input.Bindings.Tokens(action).ToArray();

    /// <summary>
    /// A "+" marks a free slot, such as the second key of Depart, which has only Space by default.
    /// </summary>
    [Theory]
    [InlineData("Bind_Depart_Key0Text", "SPACE")]
    [InlineData("Bind_Depart_Key1Text", "+")]
    [InlineData("Bind_Depart_Pad0Text", "A")]
    [InlineData("Bind_ThrottleUp_Key1Text", "↑")]
    [InlineData("Bind_ThrottleUp_Pad0Text", "RT")]
    [InlineData("Bind_ThrottleUp_Pad1Text", "L-STICK ↑")]
    [InlineData("Bind_JunctionLeft_Key2Text", "←")]
    [InlineData("Bind_Pause_Pad0Text", "START")]
    public void Each_row_shows_the_default_bindings_by_device(string slot, string label)
    {
        var game = OpenPage();

        Assert.Equal(label, game.Text(slot));
    }

    [Fact]
    public void Clicking_a_binding_listens_and_the_next_key_replaces_it()
    {
        var game = OpenPage();

        game.Click("Bind_Camera_Key0");
        Assert.True(game.IsShown("RebindPrompt"));
        Assert.Contains("CHANGE CAMERA", game.Text("RebindPromptText"), StringComparison.Ordinal);
        game.Press(Key.V);

        Assert.False(game.IsShown("RebindPrompt"));
        // Only the clicked slot is replaced; the pad binding keeps its place.
        Assert.Equal(["Key:V", "Pad:North"], Tokens(game, DrivingActions.Camera));
        Assert.Equal("V", game.Text("Bind_Camera_Key0Text"));
    }

    /// <summary>
    /// These keys belong to functions that work on every screen, so the prompt names the reason,
    /// stores nothing and waits on.
    /// </summary>
    [Theory]
    [InlineData(Key.F3, "F3 is kept for the frame-rate readout")]
    [InlineData(Key.F9, "F9 is kept for screenshots")]
    [InlineData(Key.F11, "F11 is kept for full screen")]
    public void Keys_of_every_screen_are_refused_and_the_prompt_keeps_listening(Key key, string said)
    {
        var game = OpenPage();

        game.Click("Bind_Camera_Key0");
        game.Press(key);

        Assert.True(game.IsShown("RebindPrompt"));
        Assert.StartsWith(said, game.Text("RebindPromptText"), StringComparison.Ordinal);
        Assert.Equal(["Key:C", "Pad:North"], Tokens(game, DrivingActions.Camera));

        // No second click on the slot is made: the same prompt must still accept a usable key.
        game.Press(Key.V);
        Assert.False(game.IsShown("RebindPrompt"));
        Assert.Equal(["Key:V", "Pad:North"], Tokens(game, DrivingActions.Camera));
    }

    [Fact]
    public void An_empty_slot_adds_a_binding_and_arrow_keys_can_be_bound()
    {
        var game = OpenPage();
        // Down is a default key of ThrottleDown, and a key held elsewhere would bring up the swap
        // question instead of being added at once.
        game.Input.Bindings.Unbind(DrivingActions.ThrottleDown, 1); // frees the down arrow

        game.Click("Bind_Camera_Key1");
        game.Press(Key.Down);

        // The new key goes to the end of the list, behind the pad binding, yet the page shows it
        // in Key1 because it is the second key.
        Assert.Equal(["Key:C", "Pad:North", "Key:Down"], Tokens(game, DrivingActions.Camera));
        Assert.Equal("↓", game.Text("Bind_Camera_Key1Text"));
    }

    /// <summary>
    /// Each answer is either the name of a button to click or of a key to press; Enter stands for
    /// swapping and Escape for leaving things alone.
    /// </summary>
    [Theory]
    [InlineData("RebindSwap", true)]
    [InlineData("RebindCancel", false)]
    [InlineData("Enter", true)]
    [InlineData("Escape", false)]
    public void A_key_held_by_another_action_asks_first_then_swaps_or_leaves_both_alone(string answer, bool swapped)
    {
        var game = OpenPage();

        game.Click("Bind_Depart_Key0");
        game.Press(Key.W);
        Assert.True(game.IsShown("RebindPrompt"));
        Assert.True(game.IsShown("RebindConflictIcon"));
        Assert.Equal("W is already used by THROTTLE UP", game.Text("RebindPromptText"));
        Assert.Contains("SPACE", game.Text("RebindPromptDetail"), StringComparison.Ordinal);
        // Names beginning with "Rebind" are buttons of the prompt; the others are parsed as
        // members of Key.
        if (answer.StartsWith("Rebind", StringComparison.Ordinal))
        {
            game.Click(answer);
        }
        else
        {
            game.Press(Enum.Parse<Key>(answer));
        }

        Assert.False(game.IsShown("RebindPrompt"));
        // A swap gives Depart the W and ThrottleUp the Space that Depart had, each at the position
        // the other key left. Refusing leaves both lists as they were, so no action loses its key
        // in either case.
        Assert.Equal(swapped ? ["Key:W", "Pad:South"] : ["Key:Space", "Pad:South"], Tokens(game, DrivingActions.Depart));
        Assert.Equal(swapped ? ["Key:Space", "Key:Up", "Axis:RightTrigger+", "Axis:LeftY-"] : ["Key:W", "Key:Up", "Axis:RightTrigger+", "Axis:LeftY-"], Tokens(game, DrivingActions.ThrottleUp));
        Assert.Equal(swapped ? "SPACE" : "W", game.Text("Bind_ThrottleUp_Key0Text"));
    }

    [Fact]
    public void Escape_while_listening_closes_only_the_prompt()
    {
        var game = OpenPage();

        game.Click("Bind_Depart_Key0");
        game.Press(Key.Escape);

        Assert.False(game.IsShown("RebindPrompt"));
        Assert.True(game.IsShown("SettingsPanel")); // the menu's own Escape did not fire
        Assert.False(game.IsShown("ExitPanel"));
        Assert.Equal(["Key:Space", "Pad:South"], Tokens(game, DrivingActions.Depart));
    }

    [Fact]
    public void Keys_pressed_for_the_prompt_during_a_paused_level_drive_nothing_behind_it()
    {
        var game = DrivingScene.Start(1, 1);
        // Looks the main camera up again on each call, so comparing the name before and after
        // shows whether the view was switched.
        string Camera() => Railhaul.Platform.Rendering.Camera.Main(game.Game)!.Name;
        var before = Camera();
        game.Press(Key.P);
        game.Click("PauseSettings");
        game.Click("SettingsTabControls");

        game.Click("Bind_Pause_Key1");
        game.Press(Key.Escape); // cancels the prompt only
        game.Click("Bind_Depart_Key0");
        game.Press(Key.C); // the camera key: asked about, not acted on
        // C belongs to the camera action, so the prompt asks first; accepting gives Depart the C
        // and hands Space to the camera.
        game.Click("RebindSwap");

        Assert.True(game.IsShown("SettingsPanel"));
        // Still zero, so neither the Escape nor the later presses resumed the level.
        Assert.Equal(0f, game.Game.Clock.TimeScale);
        Assert.Equal(before, Camera());
        Assert.Equal(["Key:Space", "Pad:North"], Tokens(game, DrivingActions.Camera));
        Assert.Equal(["Key:C", "Pad:South"], Tokens(game, DrivingActions.Depart));
    }

    [Fact]
    public void A_gamepad_slot_ignores_keys_and_takes_a_stick_push()
    {
        var game = OpenPage();

        game.Click("Bind_Camera_Pad0");
        // A key cannot fill a pad slot, so the prompt stays open and goes on waiting.
        game.Press(Key.K);
        Assert.True(game.IsShown("RebindPrompt"));
        // A push to 0.9 on the positive side is recorded as "Axis:RightX+"; the sign becomes part
        // of the binding.
        game.PushStick(GamepadAxis.RightX, 0.9f);

        Assert.False(game.IsShown("RebindPrompt"));
        Assert.Equal(["Key:C", "Axis:RightX+"], Tokens(game, DrivingActions.Camera));
        Assert.Equal("R-STICK →", game.Text("Bind_Camera_Pad0Text"));
    }

    [Fact]
    public void Listening_gives_up_after_its_timeout_without_changing_anything()
    {
        var game = OpenPage();

        game.Click("Bind_Depart_Pad0");
        // Stops one second short of the limit, where the prompt must still be open. The next step
        // of 1.5 seconds ends half a second past it.
        game.Step(RebindPrompt.ListenSeconds - 1f);
        var stillOpen = game.IsShown("RebindPrompt");
        game.Step(1.5f);

        Assert.True(stillOpen);
        Assert.False(game.IsShown("RebindPrompt"));
        Assert.Equal(["Key:Space", "Pad:South"], Tokens(game, DrivingActions.Depart));
    }

    [Fact]
    public void Clear_removes_the_clicked_binding()
    {
        var game = OpenPage();

        game.Click("Bind_ThrottleUp_Key0");
        game.Click("RebindClear");

        // Removing an entry closes the gap: Up moves from Key1 to Key0, and Key1 becomes a free
        // slot.
        Assert.Equal(["Key:Up", "Axis:RightTrigger+", "Axis:LeftY-"], Tokens(game, DrivingActions.ThrottleUp));
        Assert.Equal("↑", game.Text("Bind_ThrottleUp_Key0Text"));
        Assert.Equal("+", game.Text("Bind_ThrottleUp_Key1Text"));
    }

    [Fact]
    public void Reset_to_defaults_undoes_every_change_and_the_change_is_announced_for_saving()
    {
        var game = OpenPage();
        var changes = 0;
        // Counts announcements, since saving relies on this event being raised for each change.
        game.Input.Bindings.Changed += () => changes++;
        game.Click("Bind_Camera_Key0");
        game.Press(Key.V);
        game.Click("Bind_Depart_Pad0");
        game.Press(GamepadButton.West);
        var changed = (game.Text("Bind_Camera_Key0Text"), game.Text("Bind_Depart_Pad0Text"));

        game.Click("ResetBindings");

        Assert.Equal(("V", "X"), changed);
        // One for the key, one for the pad button and one for the reset, which restores two
        // actions but announces itself once.
        Assert.Equal(3, changes);
        Assert.Equal("C", game.Text("Bind_Camera_Key0Text"));
        Assert.Equal("A", game.Text("Bind_Depart_Pad0Text"));
        Assert.Equal(["Key:Space", "Pad:South"], Tokens(game, DrivingActions.Depart));
    }
}
