using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.UI;

namespace Railhaul.Settings;

/// <summary>
/// The listening prompt. It takes the next key (keyboard slots) or pad button or stick push (gamepad slots); Escape
/// or the timeout cancels. A binding another action holds asks first: swap (Enter or the pad's south button) or cancel.
/// </summary>
public sealed class RebindPrompt : Component
{
    /// <summary>Seconds of silence after which listening gives up, so a pad-only player is never stuck.</summary>
    public const float ListenSeconds = 8f;

    // Keys that work on every screen keep that meaning; bound to an action too, one press would do both.
    private static readonly (string Token, string Use)[] Reserved =
    [
        ("Key:F3", "the frame-rate readout"),
        ("Key:F9", "screenshots"),
        ("Key:F11", "full screen"),
    ];

    public ControlsPageView? Controls { get; set; }
    public Text? Message { get; set; }
    public Text? Detail { get; set; }
    public GameObject? Warning { get; set; }
    public GameObject? swap { get; set; }
    public GameObject? clear { get; set; }
    public TextField? Catcher { get; set; }

    private string _action = string.Empty;
    private InputDevice _device;
    private int _slot;
    private string? _pending;
    private long _openedFrame;
    private float _openedAt;
    private int _shownSeconds = -1;

    /// <summary>True while the prompt waits for a key or asks about a conflict.</summary>
    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>The binding waiting for the player's answer to a conflict, if any.</summary>
    public string? Pending => _pending;

    public void Open(string action, InputDevice device, int slot)
    {
        _action = action;
        _device = device;
        _slot = slot;
        _pending = null;
        _openedFrame = Game.Clock.FrameCount;
        _openedAt = Game.Clock.UnscaledTime;
        _shownSeconds = -1;
        GameObject.Transform.SetAsLastSibling();
        GameObject.SetActive(true);
        var bindings = Game.Input.Bindings;
        bindings.Suspend();
        var name = bindings.DisplayName(action);
        if (Message is not null)
        {
            Message.Value = device == InputDevice.KeyboardMouse ? $"Press a key for {name}" : $"Press a button or stick for {name}";
        }

        clear?.SetActive(ControlsPageView.IndexOf(bindings, action, device, slot) >= 0);
        swap?.SetActive(false);
        Warning?.SetActive(false);
        HoldKeyboard();
        UpdateCountdown();
    }

    /// <summary>Takes the binding that was asked about; the other action gets the replaced one.</summary>
    public void Swap()
    {
        if (_pending is { } token)
        {
            Apply(token);
        }
    }

    /// <summary>Removes the binding in the slot that was clicked.</summary>
    public void Clear()
    {
        var bindings = Game.Input.Bindings;
        var index = ControlsPageView.IndexOf(bindings, _action, _device, _slot);
        if (index >= 0)
        {
            bindings.Unbind(_action, index);
        }

        Close();
    }

    public void Cancel() => Close();

    protected override void Update()
    {
        HoldKeyboard();
        var input = Game.Input;
        if (Game.Clock.FrameCount == _openedFrame)
        {
            // The press that opened the prompt (Enter or the pad's south button) is still this frame's press.
            return;
        }

        if (_pending is not null)
        {
            if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.East))
            {
                Close();
            }
            else if (input.GetKeyDown(Key.Enter) || input.GetButtonDown(GamepadButton.South))
            {
                Swap();
            }

            return;
        }

        if (input.GetKeyDown(Key.Escape) || Game.Clock.UnscaledTime - _openedAt >= ListenSeconds)
        {
            Close();
            return;
        }

        UpdateCountdown();
        if (InputBindings.TryListen(input, _device, out var token))
        {
            Heard(token);
        }
    }

    private void Heard(string token)
    {
        var reserved = Array.FindIndex(Reserved, r => r.Token == token);
        if (reserved >= 0)
        {
            if (Message is not null)
            {
                Message.Value = $"{Glyphs.Label(token)} is kept for {Reserved[reserved].Use}; press another key";
            }

            return;
        }

        var bindings = Game.Input.Bindings;
        var conflicts = bindings.Conflicts(_action, token);
        if (conflicts.Count == 0)
        {
            Apply(token);
            return;
        }

        _pending = token;
        var index = ControlsPageView.IndexOf(bindings, _action, _device, _slot);
        var replaced = index >= 0 ? bindings.Tokens(_action)[index] : null;
        var other = conflicts[0].DisplayName;
        if (Message is not null)
        {
            Message.Value = $"{Glyphs.Label(token)} is already used by {other}";
        }

        if (Detail is not null)
        {
            Detail.Value = replaced is null
                ? $"SWAP takes it from {other}; CANCEL keeps both as they are."
                : $"SWAP gives {other} {Glyphs.Label(replaced)} instead; CANCEL keeps both.";
        }

        Warning?.SetActive(true);
        swap?.SetActive(true);
        clear?.SetActive(false);
    }

    private void Apply(string token)
    {
        var bindings = Game.Input.Bindings;
        var index = ControlsPageView.IndexOf(bindings, _action, _device, _slot);
        bindings.Rebind(_action, index >= 0 ? index : bindings.Tokens(_action).Count, token);
        Close();
    }

    private void Close()
    {
        _pending = null;
        if (Catcher is not null && Game.Ui.Editing == Catcher)
        {
            Catcher.Text = string.Empty;
            Game.Ui.Focus(null);
        }

        GameObject.SetActive(false);
        Game.Input.Bindings.Resume();
        Controls?.Refresh();
    }

    // Hidden with the settings screen or its scene: the game's actions must not stay switched off.
    protected override void OnDisable() => Game.Input.Bindings.Resume();

    private void HoldKeyboard()
    {
        if (Catcher is null)
        {
            return;
        }

        Catcher.Text = string.Empty;
        if (Game.Ui.Editing != Catcher)
        {
            Game.Ui.Focus(Catcher);
        }
    }

    private void UpdateCountdown()
    {
        var left = (int)MathF.Ceiling(ListenSeconds - (Game.Clock.UnscaledTime - _openedAt));
        if (Detail is null || left == _shownSeconds)
        {
            return;
        }

        _shownSeconds = left;
        Detail.Value = _device == InputDevice.KeyboardMouse
            ? $"Esc to cancel · closes in {left} s"
            : $"Esc or CANCEL to stop · closes in {left} s";
    }
}
