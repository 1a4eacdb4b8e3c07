/*
 * Drives GamepadSlots one poll at a time, with an array of flags in place of real pads, and checks
 * the input state, the chosen slot and the log. A test changes _plugged, calls Poll and then looks
 * at the result; a change shows only after the next Poll. xUnit creates a new instance for each
 * test, so the fields start fresh.
 */
using Railhaul.Desktop.Input;
using Railhaul.Platform.Input;
using Railhaul.Platform.Services;

namespace Railhaul.Desktop.Tests.Input;

public class GamepadSlotsTests
{
    private readonly MemoryLog _log = new();
    private readonly InputState _input = new();
    private readonly bool[] _plugged = new bool[GamepadSlots.Count];
    private readonly GamepadSlots _slots;

    public GamepadSlotsTests() => _slots = new GamepadSlots(_log);

    private bool Poll() => _slots.Poll(_input, slot => _plugged[slot], slot => "Pad " + slot);

    [Fact]
    public void A_pad_plugged_in_and_pulled_out_while_running_is_found_and_lost_with_a_line_each()
    {
        var seen = new List<(bool Read, bool Connected, string Name)>();
        void Frame()
        {
            var read = Poll();
            seen.Add((read, _input.GamepadConnected, _input.GamepadName));
        }

        Frame();
        _plugged[0] = true;
        Frame();
        // Polls again with nothing changed: the pad stays connected, and four frames give just two
        // log lines.
        Frame();
        _plugged[0] = false;
        Frame();

        Assert.Equal([(false, false, ""), (true, true, "Pad 0"), (true, true, "Pad 0"), (false, false, "")], seen);
        Assert.Equal(["Input: gamepad connected: Pad 0", "Input: gamepad disconnected: Pad 0"], _log.Lines);
    }

    [Fact]
    public void The_pad_in_use_is_kept_and_a_second_one_takes_over_when_it_goes()
    {
        _plugged[2] = true;
        Poll();
        // Slot 0 comes before the slot in use, so a search that restarted from 0 on each poll
        // would switch pads here.
        _plugged[0] = true;
        Poll();
        var kept = _slots.Slot;
        _plugged[2] = false;
        // This single poll both drops pad 2 and takes pad 0, with the disconnect logged first.
        Poll();

        Assert.Equal(2, kept);
        Assert.Equal(0, _slots.Slot);
        Assert.Equal("Pad 0", _input.GamepadName);
        Assert.Equal(["Input: gamepad connected: Pad 2", "Input: gamepad disconnected: Pad 2", "Input: gamepad connected: Pad 0"], _log.Lines);
    }

    [Fact]
    public void Losing_the_pad_releases_its_buttons_and_prompts_return_to_the_keyboard()
    {
        _plugged[0] = true;
        Poll();
        _input.SetButton(GamepadButton.South, true);
        // Kept from before the pad is pulled, to show that the press had made it the last device.
        var device = _input.LastDevice;
        _plugged[0] = false;
        Poll();

        Assert.Equal(InputDevice.Gamepad, device);
        Assert.False(_input.GetButton(GamepadButton.South));
        Assert.Equal(InputDevice.KeyboardMouse, _input.LastDevice);
    }
}
