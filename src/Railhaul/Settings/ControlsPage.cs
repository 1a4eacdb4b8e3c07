/*
 * Builds the controls page once, from the actions defined at that moment. Build lays out the page,
 * adds the ControlsPageView that will own the slot labels, and has BuildPrompt make the one
 * RebindPrompt shared by all the buttons. AddSlots then makes the buttons of a row for one device
 * and registers each label with the view. After that a click goes to the prompt, while the view
 * rewrites the labels whenever the bindings' Version differs from the one it last saw. View and
 * prompt must exist before the rows, because the buttons capture the prompt and AddSlots fills the
 * view's list.
 */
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
    /// <summary>
    /// Buttons per row, not a limit on the bindings: an action with a fourth key would keep it, but
    /// this page would have no button for it. JUNCTION LEFT fills all three by default.
    /// </summary>
    public const int KeySlots = 3;
    public const int PadSlots = 2;
    private const float RowHeight = 46f;
    private const float RowGap = 6f;
    private const float Width = 960f;
    private const float ActionWidth = 300f;
    private const float KeyWidth = 104f;
    private const float PadWidth = 150f;
    private const float SlotGap = 8f;

    /// <summary>
    /// Slots count from 0 within their device, so the first pad binding of Depart is
    /// "Bind_Depart_Pad0". Any device other than KeyboardMouse is named "Pad".
    /// </summary>
    public static string SlotName(string action, InputDevice device, int slot) =>
        $"Bind_{action}_{(device == InputDevice.KeyboardMouse ? "Key" : "Pad")}{slot}";

    /// <summary>Fills <paramref name="parent"/> with the rows, the reset button and the (hidden) listening prompt.</summary>
    public static void Build(UiKit ui, GameObject parent, Game game)
    {
        var bindings = game.Input.Bindings;
        // 36 for the header line, 52 per row with its gap, 70 for the bottom line: the seven
        // driving actions give 36 + 364 + 70 = 470.
        var height = 36f + (bindings.Actions.Count * (RowHeight + RowGap)) + 70f;
        var page = ui.Node(parent.Transform, "ControlsPage", Anchor.Center, Vector2.Zero, new Vector2(Width, height)).Transform;
        var keysLeft = ActionWidth + 10f;
        // Keys start at 310 and take 112 each with their gap, so the pad columns start at 310 +
        // 336 + 12 = 658.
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
            // The row is only a backdrop, so it must not take pointer hits itself.
            row.RaycastTarget = false;
            ui.Label(row.Transform, "ControlsName_" + action, bindings.DisplayName(action), 22f, Anchor.Left, new Vector2(12, 0), new Vector2(ActionWidth - 12, RowHeight), Theme.Text, TextAlign.MiddleLeft);
            AddSlots(ui, row.Transform, controls, prompt, action, InputDevice.KeyboardMouse, KeySlots, keysLeft, KeyWidth);
            AddSlots(ui, row.Transform, controls, prompt, action, InputDevice.Gamepad, PadSlots, padsLeft, PadWidth);
        }

        // Only the bindings are changed here; the labels follow when the view's Update sees a new
        // Version.
        ui.Button(page, "ResetBindings", "RESET TO DEFAULTS", Anchor.BottomLeft, new Vector2(0, 0), new Vector2(300, 56), Theme.Secondary, bindings.ResetToDefaults, Shape.Restart, 22f);
        ui.Label(page, "ControlsHint", "Click a binding to change it.", 20f, Anchor.BottomRight, new Vector2(0, 0), new Vector2(620, 56), Theme.MutedText, TextAlign.MiddleRight);
        // Has to come after the loop: the labels are created empty, and Refresh writes only slots
        // already in the view's list.
        controls.Refresh();
    }

    private static void AddSlots(UiKit ui, Transform row, ControlsPageView controls, RebindPrompt prompt, string action, InputDevice device, int count, float left, float width)
    {
        for (var slot = 0; slot < count; slot++)
        {
            var name = SlotName(action, device, slot);
            // A for loop has one variable for all its passes, so a lambda capturing slot itself
            // would see its final value, and every key button would open slot 3. The copy keeps
            // each button's own number.
            var s = slot;
            var button = ui.Button(row, name, string.Empty, Anchor.Left, new Vector2(left + (slot * (width + SlotGap)), 0), new Vector2(width, RowHeight - 8), Theme.Neutral, () => prompt.Open(action, device, s), null, 20f);
            var label = ui.Label(button.Transform, name + "Text", string.Empty, 20f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Text);
            // The label is a separate child of the button, so the view can change its text and
            // colour without touching the button. A slot missing from this list would stay blank.
            controls.Slots.Add(new ControlsPageView.Slot(action, device, slot, label));
        }
    }

    private static RebindPrompt BuildPrompt(UiKit ui, Transform parent, ControlsPageView controls)
    {
        // Over the whole screen, not just the page, so nothing else on the settings screen can be clicked meanwhile.
        var canvas = parent;
        // Climbs from the given parent to the nearest object with a Canvas, the parent itself
        // included, or to the topmost object if there is none.
        while (canvas.Parent is { } up && canvas.GameObject.GetComponent<Canvas>() is null)
        {
            canvas = up;
        }

        var root = ui.ModalPanel(canvas, "RebindPrompt", new Vector2(680, 330), "CHANGE BINDING", out var box);
        box.GameObject.GetComponent<Panel>()!.Color = Theme.PanelBack.WithAlpha(1f);
        var prompt = root.AddComponent<RebindPrompt>();
        prompt.Controls = controls;
        prompt.Message = ui.Label(box, "RebindPromptText", string.Empty, 25f, Anchor.Top, new Vector2(0, 96), new Vector2(620, 40), Theme.Text);
        prompt.Detail = ui.Label(box, "RebindPromptDetail", string.Empty, 20f, Anchor.Top, new Vector2(0, 144), new Vector2(620, 64), Theme.MutedText);
        prompt.Warning = ui.Icon(box, "RebindConflictIcon", Shape.Warning, Anchor.Top, new Vector2(-290, 100), new Vector2(34, 34), Theme.Gold).GameObject;
        // SWAP and CLEAR have the same place and size, so they would cover each other if both were
        // shown. The prompt is given both objects, as well as the warning icon's.
        prompt.swap = ui.Button(box, "RebindSwap", "SWAP", Anchor.Bottom, new Vector2(-210, -28), new Vector2(190, 64), Theme.Primary, prompt.Swap, Shape.Check, 24f).GameObject;
        prompt.clear = ui.Button(box, "RebindClear", "CLEAR", Anchor.Bottom, new Vector2(-210, -28), new Vector2(190, 64), Theme.Neutral, prompt.Clear, null, 24f).GameObject;
        ui.Button(box, "RebindCancel", "CANCEL", Anchor.Bottom, new Vector2(210, -28), new Vector2(190, 64), Theme.Danger, prompt.Cancel, Shape.Cross, 24f);

        // Holds the keyboard while listening: the UI then neither moves its focus on arrows nor treats Escape as "back".
        var catcher = ui.TextField(box, "RebindKeyCatcher", Anchor.TopLeft, Vector2.Zero, new Vector2(1, 1), string.Empty, 0);
        // Hidden by a clear colour and no outline instead of being switched off, since it has to
        // stay in place to hold the keyboard.
        catcher.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0f);
        catcher.GetComponent<Image>()!.Outline = 0f;
        prompt.Catcher = catcher;
        return prompt;
    }
}
