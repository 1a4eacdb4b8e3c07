/*
 * Draws a key-help window in the bottom-right corner: Update flips the visibility flag on F1, and
 * OnGui reads that flag and the peer type on each call, then lays out one row per entry of the key
 * table.
 */
using Railhaul.Platform.Engine;
using Railhaul.Platform.Gui;
using Railhaul.Platform.Input;
using Railhaul.Platform.Networking;
using Railhaul.Platform.UI;

namespace Railhaul.LeaderChain;

/// <summary>The keys of the networked example in a corner while connected; F1 hides and shows them.</summary>
public sealed class ControlsOverlay : Component
{
    public const string Title = "Controls";

    public static readonly IReadOnlyList<(string Keys, string Does)> Lines =
    [
        ("W / S", "drive"),
        ("A / D", "turn"),
        ("Right drag", "look around"),
        ("C", "camera mode"),
        ("Tab", "lobby during a match"),
        ("Enter", "send chat"),
        ("Space", "hold the pointer"),
        ("F1", "hide these"),
    ];

    public bool Shown { get; set; } = true;

    protected override void Update()
    {
        // Connection isn't checked here, so F1 pressed while offline still decides whether the
        // window appears on connecting.
        if (Game.Input.GetKeyDown(Key.F1))
        {
            Shown = !Shown;
        }
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (!Shown || NetLayer.For(Game).PeerType is not (PeerType.Host or PeerType.Client))
        {
            return;
        }

        // GuiKit.Window takes 32 of the 36 for its frame; eight rows give 36 + 192 = 228, leaving
        // 196 inside for 192 of rows.
        var height = 36f + (Lines.Count * 24f);
        var rect = new Rect(gui.ScreenWidth - 250f, gui.ScreenHeight - height - 10f, 240f, height);
        GuiKit.Window(gui, rect, Title);
        foreach (var (keys, does) in Lines)
        {
            gui.BeginHorizontal(20f);
            // The two widths total 220, within the 224 left inside the 240-wide window.
            gui.LayoutLabel(keys, 95f, Small);
            gui.LayoutLabel(does, 125f, Small);
            gui.EndHorizontal();
        }

        GuiKit.EndWindow(gui);
    }

    private static readonly GuiStyle Small = new(14f, Platform.Rendering.Color.White, TextAlign.UpperLeft, Platform.Rendering.Color.Clear);
}
