using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.Ui;

namespace Railhaul.Settings;

/// <summary>
/// The controls page of the settings: a row per action with its keyboard and gamepad bindings as buttons. A click
/// opens a prompt that listens for the next key (or pad button or stick push), warns when another action has it,
/// and offers to swap or cancel. Objects are named "Bind_{action}_Key{n}" and "Bind_{action}_Pad{n}".
/// </summary>
public static class ControlsPage
{
    public const int KeySlots = 3;
    public const int PadSlots = 2;
    private const float RowHeight = 46f;
    private const float RowGap = 6f;
    private const float Width = 960f;
    private const float ActionWidth = 300f;
    private const float KeyWidth = 104f;
    private const float PadWidth = 150f;
    private const float SlotGap = 8f;

    public static string SlotName(string action, InputDevice device, int slot) =>
        $"Bind_{action}_{(device == InputDevice.KeyboardMouse ? "Key" : "Pad")}{slot}";

    /// <summary>Fills <paramref name="parent"/> with the rows, the reset button and the (hidden) listening prompt.</summary>
    public static void Build(UiKit ui, GameObject parent, Game game)
    {
        var bindings = game.Input.Bindings;
        var height = 36f + (bindings.Actions.Count * (RowHeight + RowGap)) + 70f;
        var page = ui.Node(parent.Transform, "ControlsPage", Anchor.Center, Vector2.Zero, new Vector2(Width, height)).Transform;
        var keysLeft = ActionWidth + 10f;
        var padsLeft = keysLeft + (KeySlots * (KeyWidth + SlotGap)) + 12f;
        ui.Label(page, "ControlsActionHeader", "ACTION", 18f, Anchor.TopLeft, new Vector2(12, 0), new Vector2(ActionWidth, 28), Theme.MutedText, TextAlign.MiddleLeft);
        ui.Label(page, "ControlsKeyHeader", "KEYBOARD", 18f, Anchor.TopLeft, new Vector2(keysLeft, 0), new Vector2(KeySlots * (KeyWidth + SlotGap), 28), Theme.MutedText);
        ui.Label(page, "ControlsPadHeader", "GAMEPAD", 18f, Anchor.TopLeft, new Vector2(padsLeft, 0), new Vector2(PadSlots * (PadWidth + SlotGap), 28), Theme.MutedText);

        var controls = page.GameObject.AddComponent<ControlsPageView>();
        var prompt = BuildPrompt(ui, parent.Transform, controls);

        for (var i = 0; i < bindings.Actions.Count; i++)
        {
            var action = bindings.Actions[i];
            var top = 36f + (i * (RowHeight + RowGap));
            var row = ui.Panel(page, "ControlsRow_" + action, Anchor.TopLeft, new Vector2(0, top), new Vector2(Width, RowHeight), Theme.Shade, 12f);
            row.RaycastTarget = false;
            ui.Label(row.Transform, "ControlsName_" + action, bindings.DisplayName(action), 22f, Anchor.Left, new Vector2(12, 0), new Vector2(ActionWidth - 12, RowHeight), Theme.Text, TextAlign.MiddleLeft);
            AddSlots(ui, row.Transform, controls, prompt, action, InputDevice.KeyboardMouse, KeySlots, keysLeft, KeyWidth);
            AddSlots(ui, row.Transform, controls, prompt, action, InputDevice.Gamepad, PadSlots, padsLeft, PadWidth);
        }

        ui.Button(page, "ResetBindings", "RESET TO DEFAULTS", Anchor.BottomLeft, new Vector2(0, 0), new Vector2(300, 56), Theme.Secondary, bindings.ResetToDefaults, Shape.Restart, 22f);
        ui.Label(page, "ControlsHint", "Click a binding to change it.", 20f, Anchor.BottomRight, new Vector2(0, 0), new Vector2(620, 56), Theme.MutedText, TextAlign.MiddleRight);
        controls.Refresh();
    }

    private static void AddSlots(UiKit ui, Transform row, ControlsPageView controls, RebindPrompt prompt, string action, InputDevice device, int count, float left, float width)
    {
        for (var slot = 0; slot < count; slot++)
        {
            var name = SlotName(action, device, slot);
            var s = slot;
            var button = ui.Button(row, name, string.Empty, Anchor.Left, new Vector2(left + (slot * (width + SlotGap)), 0), new Vector2(width, RowHeight - 8), Theme.Neutral, () => prompt.Open(action, device, s), null, 20f);
            var label = ui.Label(button.Transform, name + "Text", string.Empty, 20f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Text);
            controls.Slots.Add(new ControlsPageView.Slot(action, device, slot, label));
        }
    }

    private static RebindPrompt BuildPrompt(UiKit ui, Transform parent, ControlsPageView controls)
    {
        // Over the whole screen, not just the page, so nothing else on the settings screen can be clicked meanwhile.
        var canvas = parent;
        while (canvas.Parent is { } up && canvas.GameObject.GetComponent<Canvas>() is null)
        {
            canvas = up;
        }

        var root = ui.ModalPanel(canvas, "RebindPrompt", new Vector2(680, 330), "CHANGE BINDING", out var box);
        box.GameObject.GetComponent<Panel>()!.Color = Theme.PanelBack.WithAlpha(1f);
        var prompt = root.AddComponent<RebindPrompt>();
        prompt.controls = controls;
        prompt.message = ui.Label(box, "RebindPromptText", string.Empty, 25f, Anchor.Top, new Vector2(0, 96), new Vector2(620, 40), Theme.Text);
        prompt.detail = ui.Label(box, "RebindPromptDetail", string.Empty, 20f, Anchor.Top, new Vector2(0, 144), new Vector2(620, 64), Theme.MutedText);
        prompt.warning = ui.Icon(box, "RebindConflictIcon", Shape.Warning, Anchor.Top, new Vector2(-290, 100), new Vector2(34, 34), Theme.Gold).GameObject;
        prompt.swap = ui.Button(box, "RebindSwap", "SWAP", Anchor.Bottom, new Vector2(-210, -28), new Vector2(190, 64), Theme.Primary, prompt.Swap, Shape.Check, 24f).GameObject;
        prompt.clear = ui.Button(box, "RebindClear", "CLEAR", Anchor.Bottom, new Vector2(-210, -28), new Vector2(190, 64), Theme.Neutral, prompt.Clear, null, 24f).GameObject;
        ui.Button(box, "RebindCancel", "CANCEL", Anchor.Bottom, new Vector2(210, -28), new Vector2(190, 64), Theme.Danger, prompt.Cancel, Shape.Cross, 24f);

        // Holds the keyboard while listening: the UI then neither moves its focus on arrows nor treats Escape as "back".
        var catcher = ui.TextField(box, "RebindKeyCatcher", Anchor.TopLeft, Vector2.Zero, new Vector2(1, 1), string.Empty, 0);
        catcher.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0f);
        catcher.GetComponent<Image>()!.Outline = 0f;
        prompt.catcher = catcher;
        return prompt;
    }
}

/// <summary>The live state of the controls page: rewrites every slot's label when the bindings change.</summary>
public sealed class ControlsPageView : Component
{
    public readonly List<Slot> Slots = new();
    private int _version = -1;

    protected override void Update()
    {
        if (Game.Input.Bindings.Version != _version)
        {
            Refresh();
        }
    }

    public void Refresh()
    {
        var bindings = Game.Input.Bindings;
        _version = bindings.Version;
        foreach (var slot in Slots)
        {
            var index = IndexOf(bindings, slot.Action, slot.Device, slot.Number);
            slot.Label.Value = index >= 0 ? Glyphs.Label(bindings.Tokens(slot.Action)[index]) : "+";
            slot.Label.Color = index >= 0 ? Theme.Text : Theme.MutedText;
        }
    }

    /// <summary>Position in the action's binding list of its <paramref name="number"/>-th binding on the device; -1 if it has fewer.</summary>
    public static int IndexOf(InputBindings bindings, string action, InputDevice device, int number)
    {
        var tokens = bindings.Tokens(action);
        for (var i = 0; i < tokens.Count; i++)
        {
            if (InputBindings.DeviceOf(tokens[i]) == device && number-- == 0)
            {
                return i;
            }
        }

        return -1;
    }

    public sealed record Slot(string Action, InputDevice Device, int Number, Text Label);
}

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

    public ControlsPageView? controls;
    public Text? message;
    public Text? detail;
    public GameObject? warning;
    public GameObject? swap;
    public GameObject? clear;
    public TextField? catcher;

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
        if (message is not null)
        {
            message.Value = device == InputDevice.KeyboardMouse ? $"Press a key for {name}" : $"Press a button or stick for {name}";
        }

        clear?.SetActive(ControlsPageView.IndexOf(bindings, action, device, slot) >= 0);
        swap?.SetActive(false);
        warning?.SetActive(false);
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
            if (message is not null)
            {
                message.Value = $"{Glyphs.Label(token)} is kept for {Reserved[reserved].Use}; press another key";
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
        if (message is not null)
        {
            message.Value = $"{Glyphs.Label(token)} is already used by {other}";
        }

        if (detail is not null)
        {
            detail.Value = replaced is null
                ? $"SWAP takes it from {other}; CANCEL keeps both as they are."
                : $"SWAP gives {other} {Glyphs.Label(replaced)} instead; CANCEL keeps both.";
        }

        warning?.SetActive(true);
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
        if (catcher is not null && Game.Ui.Editing == catcher)
        {
            catcher.Text = string.Empty;
            Game.Ui.Focus(null);
        }

        GameObject.SetActive(false);
        Game.Input.Bindings.Resume();
        controls?.Refresh();
    }

    // Hidden with the settings screen or its scene: the game's actions must not stay switched off.
    protected override void OnDisable() => Game.Input.Bindings.Resume();

    private void HoldKeyboard()
    {
        if (catcher is null)
        {
            return;
        }

        catcher.Text = string.Empty;
        if (Game.Ui.Editing != catcher)
        {
            Game.Ui.Focus(catcher);
        }
    }

    private void UpdateCountdown()
    {
        var left = (int)MathF.Ceiling(ListenSeconds - (Game.Clock.UnscaledTime - _openedAt));
        if (detail is null || left == _shownSeconds)
        {
            return;
        }

        _shownSeconds = left;
        detail.Value = _device == InputDevice.KeyboardMouse
            ? $"Esc to cancel · closes in {left} s"
            : $"Esc or CANCEL to stop · closes in {left} s";
    }
}
