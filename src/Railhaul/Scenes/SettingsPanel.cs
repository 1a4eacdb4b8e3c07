/*
 * Builds the settings widgets once and ties them to a SettingsScreen component, which holds the
 * state; this static class keeps none. Build makes the shade, box, tabs and page nodes, then has a
 * method per page fill them with rows. Choice and Toggle rows work in two halves: a click sends a
 * function over PlayerOptions to SettingsScreen.Change, and a refresher added to the screen writes
 * the options in force back into the widgets. A click handler therefore never touches its own
 * text; Change stores the result and runs the refreshers.
 */
using System.Globalization;
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.UI;
using Railhaul.Settings;
using Railhaul.State;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>
/// The settings screen: a full-screen panel with Audio, Display, Gameplay and Controls pages. Every change applies at
/// once and is saved; Escape or the pad's back button closes it.
/// </summary>
public static class SettingsPanel
{
    /// <summary>Inside the 1280x720 reference with a margin, so the menu shows round it.</summary>
    public static readonly Vector2 BoxSize = new(1040, 590);

    /// <summary>
    /// Wide enough for a row, whose right-hand button ends at 650 + 56 = 706, and tall enough for
    /// five rows of 72 (360).
    /// </summary>
    private static readonly Vector2 PageSize = new(730, 380);

    // The controls page is a wide table; it gets the whole box below the top row.
    private static readonly Vector2 WidePageSize = new(980, 470);

    /// <summary>
    /// With gaps of 8, four tabs starting at 272 end at 816, short of the BACK button, whose left
    /// edge is at 1040 - 24 - 150 = 866.
    /// </summary>
    private const float TabWidth = 130f;

    private const float RowHeight = 72f;

    /// <summary>
    /// The order matters: Build fills the pages by index and gives the last one the wide size, so a
    /// new or moved name needs those places changed too.
    /// </summary>
    private static readonly string[] Pages = ["Audio", "Display", "Gameplay", "Controls"];

    /// <summary>
    /// Builds the panel hidden under <paramref name="canvas"/>; the scene's music and effects sliders (those the sound
    /// manager reads) are made on its Audio page.
    /// </summary>
    /// <param name="closeOnCancel">Close on Escape itself; off where the scene's own screen closes its panels.</param>
    public static SettingsScreen Build(UiKit ui, Transform canvas, SoundManager? sound, bool closeOnCancel)
    {
        var root = ui.FillNode(canvas, "SettingsPanel");
        var shade = root.AddComponent<Panel>();
        shade.Color = Theme.Shade;
        shade.Modal = true;

        // On an object of its own, which stays active while the panel is hidden, so it can finish a close.
        var screen = ui.Game.CreateObject("SettingsScreen").AddComponent<SettingsScreen>();
        screen.Panel = root;
        // Must be set before the screen starts: its Start reads this once to decide whether to
        // listen for Cancel.
        screen.CloseOnCancel = closeOnCancel;

        var box = ui.Panel(root.Transform, "SettingsBox", Anchor.Center, Vector2.Zero, BoxSize, Theme.PanelBack.WithAlpha(1f), 24f);
        box.Outline = 3f;
        box.OutlineColor = Theme.Primary;
        var t = box.Transform;

        // One row on top: the title, the page tabs and the way back; the page fills the rest.
        ui.Icon(t, "SettingsIcon", Shape.Gear, Anchor.TopLeft, new Vector2(28, 26), new Vector2(44, 44), Theme.Gold);
        ui.Label(t, "SettingsTitle", "SETTINGS", 32f, Anchor.TopLeft, new Vector2(80, 20), new Vector2(180, 56), Theme.Gold, TextAlign.MiddleLeft);
        for (var i = 0; i < Pages.Length; i++)
        {
            // A copy for the lambda, because the loop variable is shared: without it, a click on
            // any tab would ask for page 4, which ShowPage clamps to the last page.
            var index = i;
            var tab = ui.Button(t, "SettingsTab" + Pages[i], Pages[i].ToUpperInvariant(), Anchor.TopLeft, new Vector2(272 + (i * (TabWidth + 8f)), 20), new Vector2(TabWidth, 56), Theme.Neutral, () => screen.ShowPage(index), null, 21f);
            var wide = i == Pages.Length - 1;
            var page = ui.Node(t, "SettingsPage" + Pages[i], Anchor.Top, new Vector2(0, wide ? 96 : 110), wide ? WidePageSize : PageSize);
            // Tabs and pages are added in step, as ShowPage uses one index for both lists.
            screen.tabs.Add(tab);
            screen.pages.Add(page);
        }

        screen.CloseButton = ui.Button(t, "SettingsClose", "BACK", Anchor.TopRight, new Vector2(-24, 20), new Vector2(150, 56), Theme.Success, screen.Close, Shape.Check, 22f);
        AudioPage(ui, screen, screen.pages[0].Transform, sound);
        DisplayPage(ui, screen, screen.pages[1].Transform);
        GameplayPage(ui, screen, screen.pages[2].Transform);
        ControlsPage.Build(ui, screen.pages[3], ui.Game);
        // Needs both lists filled; it leaves one page active and colours the tabs to match.
        screen.ShowPage(0);
        // Hidden only once built. IsOpen reads this object's active flag, and Open sets it and
        // refreshes the rows.
        root.SetActive(false);
        return screen;
    }

    private static void AudioPage(UiKit ui, SettingsScreen screen, Transform page, SoundManager? sound)
    {
        // Without a sound manager the sliders are left out, and the rows below keep their places.
        if (sound is not null)
        {
            ui.VolumeSliders(page, sound, 12f);
        }

        // Row 2.4 puts the top at 172.8, leaving the space above for the sliders.
        Toggle(ui, screen, page, "MuteOnFocusLoss", "Mute when in background", 2.4f, o => o.MuteOnFocusLoss, o => o with { MuteOnFocusLoss = !o.MuteOnFocusLoss });
        ui.Label(page, "AudioNote", "Volumes are kept with your progress.", 20f, Anchor.TopLeft, new Vector2(20, (3.4f * RowHeight) + 10), new Vector2(PageSize.X - 40, 40), Theme.MutedText, TextAlign.MiddleLeft);
    }

    private static void DisplayPage(UiKit ui, SettingsScreen screen, Transform page)
    {
        var modes = Enum.GetValues<WindowMode>();
        // Wraps round at both ends. Adding the length keeps the left side of % from going
        // negative: with three modes, stepping back from index 0 gives (0 - 1 + 3) % 3 = 2.
        Choice(ui, screen, page, "WindowMode", "Window", 0f,
            o => o.WindowMode switch { WindowMode.Fullscreen => "FULL SCREEN", WindowMode.Borderless => "BORDERLESS", _ => "WINDOWED" },
            (o, d) => o with { WindowMode = modes[(Array.IndexOf(modes, o.WindowMode) + d + modes.Length) % modes.Length] });
        // The spaced × is for display only; the option stores the size's plain ToString text.
        Choice(ui, screen, page, "Resolution", "Resolution", 1f,
            o => o.Size.ToString().Replace("x", " × ", StringComparison.Ordinal),
            (o, d) => o with { Resolution = StepSize(screen.Game.Services.Screen.AvailableResolutions, o.Size, d).ToString() });
        // Shown as a rounded whole percentage, so 1.25 reads "125 %".
        Choice(ui, screen, page, "UiScale", "Interface size", 2f,
            o => (o.UiScale * 100f).ToString("0", CultureInfo.InvariantCulture) + " %",
            (o, d) => o with { UiScale = PlayerOptions.ClampUiScale(o.UiScale + (d * PlayerOptions.UiScaleStep)) });
        // A cap of 0 means no limit. Unlike the window mode, this stops at the ends of the list.
        Choice(ui, screen, page, "FrameCap", "Frame limit", 3f,
            o => o.FrameCap == 0 ? "UNLIMITED" : o.FrameCap.ToString(CultureInfo.InvariantCulture) + " FPS",
            (o, d) => o with { FrameCap = PlayerOptions.FrameCaps[Math.Clamp(IndexOfCap(o.FrameCap) + d, 0, PlayerOptions.FrameCaps.Count - 1)] });
        Toggle(ui, screen, page, "VSync", "Vertical sync", 4f, o => o.VSync, o => o with { VSync = !o.VSync });
    }

    private static void GameplayPage(UiKit ui, SettingsScreen screen, Transform page)
    {
        Toggle(ui, screen, page, "PauseOnFocusLoss", "Pause when in background", 0f, o => o.PauseOnFocusLoss, o => o with { PauseOnFocusLoss = !o.PauseOnFocusLoss });
        Toggle(ui, screen, page, "ColourBlindSignals", "Colour-blind signals", 1f, o => o.ColourBlindSignals, o => o with { ColourBlindSignals = !o.ColourBlindSignals });
        ui.Label(page, "SignalNote", "Stop signals show a bar, go signals an upright, as well as red and green.", 20f, Anchor.TopLeft, new Vector2(20, (2f * RowHeight) + 4), new Vector2(PageSize.X - 40, 40), Theme.MutedText, TextAlign.MiddleLeft);
    }

    private static int IndexOfCap(int cap)
    {
        for (var i = 0; i < PlayerOptions.FrameCaps.Count; i++)
        {
            if (PlayerOptions.FrameCaps[i] == cap)
            {
                return i;
            }
        }

        // An unlisted cap counts as the second entry, so "<" leads to the first and ">" to the
        // third, if there is one.
        return 1;
    }

    /// <summary>The size one step up or down the offered list from <paramref name="current"/>; the list's ends hold.</summary>
    public static ScreenSize StepSize(IReadOnlyList<ScreenSize> offered, ScreenSize current, int direction)
    {
        // With nothing offered there is nowhere to step, and clamping to an upper bound of -1
        // would throw.
        if (offered.Count == 0)
        {
            return current;
        }

        var area = current.Width * current.Height;
        var at = -1;
        for (var i = 0; i < offered.Count; i++)
        {
            if (offered[i] == current)
            {
                at = i;
                break;
            }
        }

        if (at < 0)
        {
            // Not offered (the monitor shrank, or the file named it): step from where it would sit by area.
            var above = 0;
            // Counts the leading sizes of smaller area, which relies on the list running from
            // small to large.
            while (above < offered.Count && offered[above].Width * offered[above].Height < area)
            {
                above++;
            }

            // For 1600x900 between 1280x720 and 1920x1080, above is 1: up gives index 1, down
            // gives index 0. Beyond the largest size, both directions give the last entry.
            return offered[Math.Clamp(direction > 0 ? above : above - 1, 0, offered.Count - 1)];
        }

        return offered[Math.Clamp(at + direction, 0, offered.Count - 1)];
    }

    private static float RowTop(float row) => row * RowHeight;

    private static void RowLabel(UiKit ui, Transform page, string name, string label, float row) =>
        ui.Label(page, name + "Label", label, 26f, Anchor.TopLeft, new Vector2(20, RowTop(row)), new Vector2(300, 60), Theme.Text, TextAlign.MiddleLeft);

    /// <summary>
    /// The step function receives the options in force at the click, with -1 or 1, and returns a
    /// changed copy.
    /// </summary>
    private static void Choice(UiKit ui, SettingsScreen screen, Transform page, string name, string label, float row, Func<PlayerOptions, string> show, Func<PlayerOptions, int, PlayerOptions> step)
    {
        RowLabel(ui, page, name, label, row);
        var top = RowTop(row) + 4f;
        ui.Button(page, name + "Prev", "<", Anchor.TopLeft, new Vector2(330, top), new Vector2(56, 52), Theme.Secondary, () => screen.Change(o => step(o, -1)), null, 30f);
        var back = ui.Panel(page, name + "Box", Anchor.TopLeft, new Vector2(396, top), new Vector2(244, 52), Theme.Shade, 12f);
        back.RaycastTarget = false;
        // Empty until the refresher below first runs.
        var value = ui.Label(back.Transform, name + "Value", string.Empty, 24f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Text);
        ui.Button(page, name + "Next", ">", Anchor.TopLeft, new Vector2(650, top), new Vector2(56, 52), Theme.Secondary, () => screen.Change(o => step(o, 1)), null, 30f);
        screen.refreshers.Add(o => value.Value = show(o));
    }

    private static void Toggle(UiKit ui, SettingsScreen screen, Transform page, string name, string label, float row, Func<PlayerOptions, bool> isOn, Func<PlayerOptions, PlayerOptions> flip)
    {
        RowLabel(ui, page, name, label, row);
        var button = ui.Button(page, name + "Toggle", "OFF", Anchor.TopLeft, new Vector2(330, RowTop(row) + 4f), new Vector2(160, 52), Theme.Neutral, () => screen.Change(flip), null, 24f);
        var image = button.GetComponent<Image>()!;
        // Relies on the button having a child named "Label" that carries a Text; renaming it would
        // make this throw while the panel is built.
        var text = button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        screen.refreshers.Add(o =>
        {
            var on = isOn(o);
            text.Value = on ? "ON" : "OFF";
            image.Color = on ? Theme.Success : Theme.Neutral;
            image.OutlineColor = image.Color.Scale(0.6f);
        });
    }
}
