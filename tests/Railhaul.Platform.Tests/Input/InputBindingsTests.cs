/*
 * Tests the layer that maps named actions to key, pad and axis tokens. The constructor defines
 * three actions on a fresh InputState. The tests set raw input, query Held, Pressed and Value, and
 * use NextFrame where a new press must be told from a held one. Others change the bindings by
 * rebinding, import or reset and read the token lists back. The rest cover token parsing,
 * listening for new input and allocation-free queries.
 */
using Railhaul.Platform.Input;
using Railhaul.Platform.Tests.Testing;
using Railhaul.Testing;

namespace Railhaul.Platform.Tests.Input;

public class InputBindingsTests
{
    /// <summary>
    /// A static array, so looping over it in the allocation test creates nothing.
    /// </summary>
    private static readonly string[] QueriedActions = ["Up", "Down", "Go"];
    private readonly InputState _input = new();

    public InputBindingsTests()
    {
        // The order of the tokens is the slot order that Rebind and Unbind count from 0. Up and
        // Down share the LeftY stick, split by the sign at the end of the token.
        Bindings.Define("Up", "UP", "Key:W", "Key:Up", "Axis:RightTrigger+", "Axis:LeftY-");
        Bindings.Define("Down", "DOWN", "Key:S", "Axis:LeftY+");
        Bindings.Define("Go", "GO", "Key:Space", "Pad:South");
    }

    private InputBindings Bindings => _input.Bindings;

    /// <summary>
    /// Closes the current frame before opening the next. Input set after this call belongs to the
    /// new frame, and what was pressed before it counts as held.
    /// </summary>
    private void NextFrame()
    {
        _input.EndFrame();
        _input.BeginFrame();
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f)] // inside the dead zone
    [InlineData(-0.1f, 0f, 0f)]
    [InlineData(-0.3f, 0.3f, 0f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0.7f, 0f, 0.7f)] // the other direction belongs to the other action
    public void Stick_directions_give_their_own_action_the_travel_past_the_dead_zone(float leftY, float up, float down)
    {
        _input.SetPadAxis(GamepadAxis.LeftY, leftY);

        // The value is the plain travel, positive in either direction: -0.3 reads as 0.3 and isn't
        // rescaled for the dead zone.
        Assert.Equal(up, Bindings.Value("Up"), 3);
        Assert.Equal(down, Bindings.Value("Down"), 3);
    }

    [Fact]
    public void A_key_reads_full_value_and_the_strongest_binding_wins()
    {
        _input.SetPadAxis(GamepadAxis.RightTrigger, 0.4f);
        var triggerOnly = Bindings.Value("Up");
        _input.SetKey(Key.Up, true);

        Assert.Equal(0.4f, triggerOnly, 3);
        // The key gives 1 and the trigger 0.4. The larger one is taken, as a sum would read 1.4.
        Assert.Equal(1f, Bindings.Value("Up"));
        Assert.True(Bindings.Held("Up"));
        Assert.False(Bindings.Held("Down"));
    }

    [Fact]
    public void Pressed_lasts_one_frame_and_a_second_binding_held_on_top_does_not_press_again()
    {
        var seen = new List<bool>();
        _input.SetKey(Key.Space, true);
        seen.Add(Bindings.Pressed("Go"));
        NextFrame();
        seen.Add(Bindings.Pressed("Go"));
        // Space is still down, so the action is held already and a second source makes no new
        // press.
        _input.SetButton(GamepadButton.South, true);
        seen.Add(Bindings.Pressed("Go"));
        NextFrame();
        _input.SetKey(Key.Space, false);
        // Both sources are released and a frame passes, so the action has really been idle before
        // the next press.
        _input.SetButton(GamepadButton.South, false);
        NextFrame();
        _input.SetButton(GamepadButton.South, true);
        seen.Add(Bindings.Pressed("Go"));

        Assert.Equal([true, false, false, true], seen);
    }

    [Fact]
    public void A_stick_direction_presses_on_the_frame_it_passes_half_travel()
    {
        var seen = new List<bool>();
        foreach (var y in new[] { -0.3f, -0.6f, -0.9f, -0.2f, -0.8f })
        {
            _input.SetPadAxis(GamepadAxis.LeftY, y);
            seen.Add(Bindings.Pressed("Up"));
            NextFrame();
        }

        // -0.6 crosses the threshold and presses, -0.9 merely stays beyond it, -0.2 falls back,
        // and so -0.8 can press again.
        Assert.Equal([false, true, false, false, true], seen);
    }

    [Fact]
    public void A_suspension_idles_every_action_until_the_frame_after_it_is_lifted()
    {
        Bindings.Suspend();
        _input.SetKey(Key.Space, true);
        _input.SetKey(Key.W, true);
        var suspended = (Bindings.Pressed("Go"), Bindings.Held("Up"), Bindings.Value("Up"));
        Bindings.Resume();
        // Resume alone isn't enough within the frame. Otherwise the key that ended a suspension
        // could trigger its action at once.
        var sameFrame = Bindings.Pressed("Go");
        NextFrame();
        var heldOn = (Bindings.Pressed("Go"), Bindings.Held("Go"));
        // The pad button goes down in the frame in which Space goes up, so the action is handed
        // from one source to the other without a gap.
        _input.SetButton(GamepadButton.South, true);
        _input.SetKey(Key.Space, false);
        NextFrame();
        _input.SetKey(Key.Space, true);

        Assert.Equal((false, false, 0f), suspended);
        Assert.False(sameFrame);
        Assert.Equal((false, true), heldOn); // the key that was down meanwhile is held, not pressed again
        Assert.False(Bindings.Suspended);
        Assert.False(Bindings.Pressed("Go")); // the pad button is still down
    }

    [Fact]
    public void Unknown_actions_read_as_idle()
    {
        _input.SetKey(Key.W, true);

        // A wrong action name gives false, 0 or an empty list and doesn't throw, so a typing
        // mistake in a caller stays silent.
        Assert.False(Bindings.Held("Nope"));
        Assert.False(Bindings.Pressed("Nope"));
        Assert.Equal(0f, Bindings.Value("Nope"));
        Assert.Empty(Bindings.Tokens("Nope"));
    }

    [Fact]
    public void Taking_another_actions_key_swaps_the_replaced_key_to_it_and_names_it()
    {
        var changes = 0;
        Bindings.Changed += () => changes++;

        var conflicts = Bindings.Rebind("Up", 0, "Key:S");

        // The result names the action that lost the key, with the display name a menu can show.
        Assert.Equal([new BindingConflict("Down", "DOWN", "Key:S")], conflicts);
        Assert.Equal(["Key:S", "Key:Up", "Axis:RightTrigger+", "Axis:LeftY-"], Bindings.Tokens("Up"));
        // Down gets W, the key Up gave up, in the very slot that S held, so it isn't left without
        // a key.
        Assert.Equal(["Key:W", "Axis:LeftY+"], Bindings.Tokens("Down"));
        // Two actions changed, but the event is raised once for the whole swap.
        Assert.Equal(1, changes);

        _input.SetKey(Key.S, true);
        Assert.True(Bindings.Held("Up"));
        Assert.False(Bindings.Held("Down"));
    }

    [Fact]
    public void Adding_into_an_empty_slot_takes_the_key_away_from_the_other_action()
    {
        // Slot 9 is far past Go's two tokens, so the key is appended as the third and no gap is
        // left. Nothing was replaced, so Up gets nothing in return and shrinks to three.
        var conflicts = Bindings.Rebind("Go", 9, "Key:W");

        Assert.Equal("Up", Assert.Single(conflicts).Action);
        Assert.Equal(["Key:Space", "Pad:South", "Key:W"], Bindings.Tokens("Go"));
        Assert.Equal(["Key:Up", "Axis:RightTrigger+", "Axis:LeftY-"], Bindings.Tokens("Up"));
    }

    [Fact]
    public void Conflicts_are_reported_without_changing_anything()
    {
        // An action's own token isn't a conflict with itself, and the comparison works despite the
        // lower case.
        var conflicts = Bindings.Conflicts("Go", "pad:south");
        var others = Bindings.Conflicts("Up", "Key:Space");

        Assert.Empty(conflicts);
        Assert.Equal("GO", Assert.Single(others).DisplayName);
        Assert.Equal(["Key:Space", "Pad:South"], Bindings.Tokens("Go"));
    }

    [Fact]
    public void A_key_already_in_the_same_action_trades_slots()
    {
        var conflicts = Bindings.Rebind("Up", 0, "Key:Up");

        Assert.Empty(conflicts);
        // W isn't dropped: it moves to slot 1, where the new key came from.
        Assert.Equal(["Key:Up", "Key:W", "Axis:RightTrigger+", "Axis:LeftY-"], Bindings.Tokens("Up"));
    }

    /// <summary>
    /// Covers an unknown action, a negative slot, an unreadable token and a token already in place.
    /// None of them throws or raises Changed.
    /// </summary>
    [Theory]
    [InlineData("Nope", 0, "Key:X")]
    [InlineData("Up", -1, "Key:X")]
    [InlineData("Up", 0, "Key:Nothing")]
    [InlineData("Up", 0, "Key:W")] // already there: nothing to do
    public void A_rebind_that_cannot_apply_changes_nothing(string action, int slot, string token)
    {
        var changes = 0;
        Bindings.Changed += () => changes++;
        var before = Bindings.Export();

        var conflicts = Bindings.Rebind(action, slot, token);

        Assert.Empty(conflicts);
        Assert.Equal(0, changes);
        Assert.Equal(before, Bindings.Export());
    }

    [Fact]
    public void Reset_restores_every_default_after_rebinds_and_unbinds()
    {
        // Also hands W to Down, so together with the Unbind all three actions differ from their
        // defaults.
        Bindings.Rebind("Up", 0, "Key:S");
        Bindings.Unbind("Go", 1);
        var changes = 0;
        // Subscribed after the edits, so only the reset is counted.
        Bindings.Changed += () => changes++;

        Bindings.ResetToDefaults();

        Assert.Equal(["Key:W", "Key:Up", "Axis:RightTrigger+", "Axis:LeftY-"], Bindings.Tokens("Up"));
        Assert.Equal(["Key:S", "Axis:LeftY+"], Bindings.Tokens("Down"));
        Assert.Equal(["Key:Space", "Pad:South"], Bindings.Tokens("Go"));
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Exported_bindings_import_into_a_fresh_game_unchanged()
    {
        Bindings.Rebind("Up", 0, "Key:S");
        Bindings.Rebind("Go", 1, "Pad:East");
        Bindings.Unbind("Down", 1);
        var saved = Bindings.Export();

        var fresh = new InputState().Bindings;
        // The defaults here are shorter than the saved lists on purpose. Equal exports then prove
        // that the import replaced them and didn't just leave matching defaults alone.
        fresh.Define("Up", "UP", "Key:W");
        fresh.Define("Down", "DOWN", "Key:S");
        fresh.Define("Go", "GO", "Key:Space");
        var problems = fresh.Import(saved);

        Assert.Empty(problems);
        Assert.Equal(saved, fresh.Export());
    }

    [Fact]
    public void Import_skips_what_it_cannot_read_and_keeps_defaults_for_what_is_missing()
    {
        // Go is missing from the saved data below, so this rebind tells a return to the defaults
        // from simply leaving the action as it was.
        Bindings.Rebind("Go", 0, "Key:G");
        var saved = new Dictionary<string, string[]>
        {
            ["Up"] = ["key:i", "Key:Banana", "axis:righttrigger+"],
            ["Down"] = ["Pad:Nothing"],
            ["Jump"] = ["Key:J"],
        };

        var problems = Bindings.Import(saved);

        // Readable tokens are kept in their order and written in the standard spelling, while the
        // bad one between them is left out.
        Assert.Equal(["Key:I", "Axis:RightTrigger+"], Bindings.Tokens("Up"));
        Assert.Equal(["Key:S", "Axis:LeftY+"], Bindings.Tokens("Down")); // nothing readable: defaults
        Assert.Equal(["Key:Space", "Pad:South"], Bindings.Tokens("Go")); // not saved: defaults, not the earlier rebind
        // One problem each for Banana, Nothing and the unknown action Jump. The missing Go isn't
        // reported.
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.Contains("Banana", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("Nothing", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("Jump", StringComparison.Ordinal));
    }

    [Fact]
    public void Import_of_an_empty_list_leaves_the_action_unbound_and_null_means_defaults()
    {
        // An empty list is a valid choice to leave an action without keys, unlike a missing entry
        // or a list with nothing readable, which both bring the defaults back.
        Bindings.Import(new Dictionary<string, string[]> { ["Go"] = [] });
        // Copied before the second import changes the bindings again.
        var emptied = Bindings.Tokens("Go").ToArray();
        Bindings.Import(null);

        Assert.Empty(emptied);
        Assert.Equal(["Key:Space", "Pad:South"], Bindings.Tokens("Go"));
    }

    [Theory]
    [InlineData("key:w", "Key:W")]
    [InlineData(" Pad : south ", "Pad:South")]
    [InlineData("AXIS:lefty-", "Axis:LeftY-")]
    [InlineData("Axis:RightTrigger+", "Axis:RightTrigger+")]
    [InlineData("Key:Digit7", "Key:Digit7")]
    [InlineData("Key:", null)]
    [InlineData("Key:None", null)]
    [InlineData("Key:12", null)]
    [InlineData("Key:A,B", null)]
    [InlineData("Pad:Trigger", null)]
    [InlineData("Axis:LeftY", null)]
    [InlineData("Axis:+", null)]
    [InlineData("Axis:Up+", null)]
    [InlineData("Mouse:Left", null)]
    [InlineData("W", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Tokens_are_read_by_name_only(string? token, string? expected)
    {
        // .NET enum parsing also accepts numbers and comma lists, which is why "Key:12" and
        // "Key:A,B" are among the rejected cases. Case and surrounding spaces don't matter, but an
        // axis needs its sign.
        var ok = InputBindings.TryNormalize(token, out var normalized);

        Assert.Equal(expected is not null, ok);
        // A failed read gives an empty string and not null, even for null input.
        Assert.Equal(expected ?? string.Empty, normalized);
    }

    [Fact]
    public void Listening_takes_the_first_new_input_of_the_asked_device_only()
    {
        _input.SetButton(GamepadButton.North, true);
        var keyboardIgnoresPad = InputBindings.TryListen(_input, InputDevice.KeyboardMouse, out _);
        _input.SetKey(Key.K, true);
        InputBindings.TryListen(_input, InputDevice.KeyboardMouse, out var key);
        NextFrame();
        // North has been down since the previous frame, so it doesn't count as new. This keeps a
        // button that is still held from binding itself.
        var heldIsNotNew = InputBindings.TryListen(_input, InputDevice.Gamepad, out _);
        _input.SetPadAxis(GamepadAxis.LeftTrigger, 0.8f);
        InputBindings.TryListen(_input, InputDevice.Gamepad, out var trigger);
        NextFrame();
        // The trigger returns to rest as the stick moves, so the stick is the only new input of
        // this frame. Its negative travel gives the minus sign.
        _input.SetPadAxis(GamepadAxis.LeftTrigger, 0f);
        _input.SetPadAxis(GamepadAxis.RightX, -0.9f);
        InputBindings.TryListen(_input, InputDevice.Gamepad, out var stick);

        Assert.False(keyboardIgnoresPad);
        Assert.Equal("Key:K", key);
        Assert.False(heldIsNotNew);
        Assert.Equal("Axis:LeftTrigger+", trigger);
        Assert.Equal("Axis:RightX-", stick);
        Assert.Equal(InputDevice.Gamepad, InputBindings.DeviceOf(stick));
        Assert.Equal(InputDevice.KeyboardMouse, InputBindings.DeviceOf(key));
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        // One action is driven by a key and another by the stick, so the measured run goes through
        // both kinds of binding.
        _input.SetKey(Key.S, true);
        _input.SetPadAxis(GamepadAxis.LeftY, -0.6f);

        var allocated = Allocations.OfSteadyRun(() =>
        {
            // Three queries on three actions, a hundred times over, make 900 calls, so even a
            // small allocation in one of them shows in the total.
            for (var i = 0; i < 100; i++)
            {
                Query();
            }
        });

        Assert.Equal(0, allocated);
    }

    private void Query()
    {
        foreach (var action in QueriedActions)
        {
            // The results are thrown away, because only the memory used by the calls matters here.
            Bindings.Held(action);
            Bindings.Pressed(action);
            Bindings.Value(action);
        }
    }
}
