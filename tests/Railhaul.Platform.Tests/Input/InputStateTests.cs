/*
 * Exercises InputState, which turns raw device writes into what a game reads in a frame: held
 * keys, edges, axes, typed text, wheel movement and the last device used. Tests write through the
 * Set and Add methods and read back through the getters, with NextFrame closing one frame and
 * opening the next. One test reads through an EngineFixture instead, so edges are seen from a
 * running game's Update. The order of writes and frame boundaries decides each result.
 */
using System.Numerics;
using Railhaul.Platform.Input;
using Railhaul.Platform.Tests.Testing;

namespace Railhaul.Platform.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no key, stick or device
    /// carries over between them.
    /// </summary>
    private readonly InputState _input = new();

    /// <summary>One frame boundary as the game draws it: the frame ends, the next begins.</summary>
    private void NextFrame()
    {
        _input.EndFrame();
        _input.BeginFrame();
    }

    [Fact]
    public void A_held_key_is_down_in_its_first_frame_only_and_up_in_the_frame_after_release()
    {
        _input.SetKey(Key.Space, true);
        var first = (_input.GetKey(Key.Space), _input.GetKeyDown(Key.Space), _input.GetKeyUp(Key.Space));
        NextFrame();
        var held = (_input.GetKey(Key.Space), _input.GetKeyDown(Key.Space), _input.GetKeyUp(Key.Space));
        // The release is written after BeginFrame and read before the next boundary, so the up
        // edge shows in the frame already open.
        _input.SetKey(Key.Space, false);
        var released = (_input.GetKey(Key.Space), _input.GetKeyDown(Key.Space), _input.GetKeyUp(Key.Space));
        NextFrame();
        var after = (_input.GetKey(Key.Space), _input.GetKeyDown(Key.Space), _input.GetKeyUp(Key.Space));

        Assert.Equal((true, true, false), first);
        Assert.Equal((true, false, false), held);
        Assert.Equal((false, false, true), released);
        Assert.Equal((false, false, false), after);
    }

    [Fact]
    public void Pointer_and_pad_edges_last_one_game_frame()
    {
        var f = new EngineFixture();
        var seen = new List<(bool PointerDown, bool PointerUp, bool PadDown)>();
        // The probe adds one tuple per Update, so 1 + 2 + 2 frames give the five expected entries;
        // the second frame after each write shows the edge gone although the button has not
        // changed.
        f.Probe("reader").At("Update", () =>
            seen.Add((f.Input.GetPointerDown(PointerButton.Left), f.Input.GetPointerUp(PointerButton.Left), f.Input.GetButtonDown(GamepadButton.South))));
        f.Frames(1);

        f.Input.SetPointer(new Vector2(5, 5), left: true);
        f.Input.SetButton(GamepadButton.South, true);
        f.Frames(2);
        f.Input.SetPointer(new Vector2(5, 5), left: false);
        f.Frames(2);

        Assert.Equal([(false, false, false), (true, false, true), (false, false, false), (false, true, false), (false, false, false)], seen);
    }

    [Theory]
    [InlineData("f9", Key.F9)]
    [InlineData("space", Key.Space)]
    [InlineData("a", Key.A)]
    [InlineData("Enter", Key.Enter)]
    [InlineData("7", Key.Digit7)]
    [InlineData("0", Key.Digit0)]
    public void Keys_parse_from_their_names(string name, Key expected)
    {
        Assert.True(InputState.TryParseKey(name, out var key));
        Assert.Equal(expected, key);
    }

    [Theory]
    [InlineData("")]
    [InlineData("none")]
    [InlineData("12")]
    [InlineData("-1")]
    [InlineData("999")]
    [InlineData("f13")]
    [InlineData("ctrl")]
    [InlineData("a,b")]
    public void Anything_but_a_key_name_is_refused_and_asking_for_it_is_harmless(string name)
    {
        // Enum.TryParse would take several of these: "12", "-1" and "999" as numbers, "a,b" as a
        // list and, ignoring case, "none" as Key.None. TryParseKey must refuse them.
        Assert.False(InputState.TryParseKey(name, out _));
        _input.SetKey(Key.L, true);
        Assert.False(_input.GetKeyDown(name));
    }

    [Theory]
    [InlineData(new[] { Key.Right }, 0f, 1f)]
    [InlineData(new[] { Key.A }, 0f, -1f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]
    [InlineData(new Key[0], 0.15f, 0f)]
    [InlineData(new Key[0], 0.6f, 0.6f)]
    [InlineData(new Key[0], -1f, -1f)]
    [InlineData(new[] { Key.D }, 0.8f, 1f)]
    [InlineData(new[] { Key.Left }, 0.5f, -0.5f)]
    public void Horizontal_adds_keys_and_the_left_stick_past_its_dead_zone_within_one(Key[] keys, float stick, float expected)
    {
        foreach (var k in keys)
        {
            _input.SetKey(k, true);
        }

        _input.SetPadAxis(GamepadAxis.LeftX, stick);

        // Each direction held adds 1 or -1, and a stick past the dead zone is added unscaled, so
        // 0.15 gives 0 but 0.6 stays 0.6. The sum is limited to -1 to 1: D with 0.8 makes 1.8 and
        // reads 1, while Left with 0.5 reads -0.5.
        Assert.Equal(expected, _input.GetAxis("Horizontal"), 1e-5f);
    }

    [Theory]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.None, -0.7f, 0.7f)]
    [InlineData(Key.None, 0.1f, 0f)]
    public void Vertical_is_positive_for_up_on_keys_and_on_the_stick(Key key, float stickY, float expected)
    {
        if (key != Key.None)
        {
            _input.SetKey(key, true);
        }

        // The raw stick is negative when pushed up, so -0.7 must read as 0.7.
        _input.SetPadAxis(GamepadAxis.LeftY, stickY);

        Assert.Equal(expected, _input.GetAxis("Vertical"), 1e-5f);
        // An unknown axis name reads 0 instead of throwing, even while a key or stick is active.
        Assert.Equal(0f, _input.GetAxis("Sideways"));
    }

    [Fact]
    public void Mouse_axes_follow_pointer_movement_between_frames_with_up_positive()
    {
        _input.SetPointer(new Vector2(100, 100), left: false);
        _input.BeginFrame();
        // The first position has nothing before it to measure from, so it must not count as a jump
        // of 100.
        var firstSighting = (_input.GetAxis("Mouse X"), _input.GetAxis("Mouse Y"));

        _input.SetPointer(new Vector2(130, 80), left: false);
        NextFrame();
        var moved = (_input.GetAxis("Mouse X"), _input.GetAxis("Mouse Y"));
        NextFrame();
        var still = (_input.GetAxis("Mouse X"), _input.GetAxis("Mouse Y"));

        Assert.Equal((0f, 0f), firstSighting);
        // Movement is scaled by a tenth: x from 100 to 130 gives 3. Pointer y grows downwards, so
        // going from 100 to 80 is upward and gives 2.
        Assert.Equal(3f, moved.Item1, 1e-5f);
        Assert.Equal(2f, moved.Item2, 1e-5f);
        Assert.Equal((0f, 0f), still);
    }

    [Fact]
    public void Typed_text_and_the_wheel_belong_to_one_frame()
    {
        foreach (var c in "abc")
        {
            _input.AddTypedChar(c);
        }

        _input.SetWheel(1.5f);
        Assert.Equal("abc", _input.TypedText.ToString());
        Assert.Equal(1.5f, _input.WheelDelta);

        // Nothing writes a zero wheel or clears the text, so the boundary itself must reset both.
        NextFrame();

        Assert.Equal(0, _input.TypedText.Length);
        Assert.Equal(0f, _input.WheelDelta);
    }

    [Fact]
    public void The_last_device_is_the_one_touched_last()
    {
        _input.SetPointer(Vector2.Zero, left: false);
        Assert.Equal(InputDevice.KeyboardMouse, _input.LastDevice);

        _input.SetButton(GamepadButton.South, true);
        Assert.Equal(InputDevice.Gamepad, _input.LastDevice);
        // Same position and no button, so this repeated write is not a use of the mouse and the
        // pad stays last.
        _input.SetPointer(Vector2.Zero, left: false);
        Assert.Equal(InputDevice.Gamepad, _input.LastDevice);
        _input.SetKey(Key.W, true);
        Assert.Equal(InputDevice.KeyboardMouse, _input.LastDevice);
        // Even a fully pulled trigger does not switch the device, whereas the stick at -0.9 below
        // does.
        _input.SetPadAxis(GamepadAxis.LeftTrigger, 1f);
        Assert.Equal(InputDevice.KeyboardMouse, _input.LastDevice);
        _input.SetPadAxis(GamepadAxis.RightX, -0.9f);
        Assert.Equal(InputDevice.Gamepad, _input.LastDevice);
    }

    [Fact]
    public void Unplugging_the_pad_lets_go_of_its_buttons_and_sticks()
    {
        _input.SetGamepad(true, "Pad");
        _input.SetButton(GamepadButton.North, true);
        _input.SetPadAxis(GamepadAxis.LeftX, 1f);

        // No release or centring was written first; without a reset here, North would stay held
        // and the axis would stay at 1.
        _input.SetGamepad(false);

        Assert.False(_input.GamepadConnected);
        Assert.Equal(string.Empty, _input.GamepadName);
        Assert.False(_input.GetButton(GamepadButton.North));
        Assert.Equal(0f, _input.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_held_stick_does_not_take_the_prompts_back_but_the_wheel_and_unplugging_return_them()
    {
        // The backend writes every stick every frame, so only a fresh push may count.
        _input.SetGamepad(true, "Pad");
        _input.SetPadAxis(GamepadAxis.LeftY, -1f);
        var pushed = _input.LastDevice;
        _input.SetKey(Key.W, true);
        _input.SetPadAxis(GamepadAxis.LeftY, -1f);
        var held = _input.LastDevice;
        _input.SetButton(GamepadButton.South, true);
        _input.SetWheel(0f);
        var stillPad = _input.LastDevice;
        _input.SetWheel(-1f);
        var wheeled = _input.LastDevice;
        // Makes the pad the last device again, so the final check proves that unplugging, not the
        // earlier wheel movement, switched back.
        _input.SetButton(GamepadButton.North, true);
        _input.SetGamepad(false);

        Assert.Equal(InputDevice.Gamepad, pushed);
        Assert.Equal(InputDevice.KeyboardMouse, held);
        Assert.Equal(InputDevice.Gamepad, stillPad);
        Assert.Equal(InputDevice.KeyboardMouse, wheeled);
        Assert.Equal(InputDevice.KeyboardMouse, _input.LastDevice);
    }
}
