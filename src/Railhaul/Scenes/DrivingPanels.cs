/*
 * Builds the driving HUD as one tree of widgets and hands out, through properties, the parts that
 * change during a run. Build has to come first: it makes the root node that Camera and Stop hang
 * their own widgets on. Pieces that show only at times are built complete and then switched off,
 * so their user has only to toggle them. Presses leave through the callbacks the caller passes in,
 * and no driving state is kept here.
 */
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.Settings;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>
/// The driving parts of the HUD: the speed readout with its over-speed warning, the throttle, the camera button,
/// the speed-limit banner, and a panel for each station stop (with the line buttons where a junction follows).
/// </summary>
public sealed class DrivingPanels(UiKit ui, Transform canvas)
{
    /// <summary>
    /// Null until Build has run. Camera and Stop reach it with the ! operator, which quiets the
    /// compiler but checks nothing at run time.
    /// </summary>
    private Transform? _root;

    public Slider? Throttle { get; private set; }

    /// <summary>The panel that carries the throttle; stops hide it while they wait.</summary>
    public GameObject? ThrottlePanel { get; private set; }

    public Text? SpeedText { get; private set; }

    public GameObject? OverSpeedWarning { get; private set; }

    public GameObject? SpeedLimitBanner { get; private set; }

    public Button? CameraButton { get; private set; }

    /// <summary>
    /// The top speed becomes the upper end of the throttle slider, so the slider's value is a speed
    /// in the unit of topSpeed and not a share from 0 to 1. A second call would add a second HUD
    /// and point the properties at it.
    /// </summary>
    public void Build(float topSpeed)
    {
        _root = ui.FillNode(canvas, "DrivingHud").Transform;

        var speed = ui.Panel(_root, "SpeedPanel", Anchor.BottomLeft, new Vector2(24, -24), new Vector2(230, 124), Theme.Shade, 22f).Transform;
        ui.Label(speed, "SpeedCaption", "SPEED", 20f, Anchor.TopLeft, new Vector2(18, 10), new Vector2(190, 26), Theme.MutedText, TextAlign.MiddleLeft);
        SpeedText = ui.Label(speed, "SpeedText", "00", 64f, Anchor.TopLeft, new Vector2(18, 38), new Vector2(194, 76), Theme.Text, TextAlign.MiddleLeft);

        // Reaches from 84 to 148 below the top edge; the limit banner starts at 160, so both can
        // show at once without touching.
        var warning = ui.Panel(_root, "OverSpeedWarning", Anchor.Top, new Vector2(0, 84), new Vector2(420, 64), Theme.Danger, 20f);
        // Lets the pointer through, so the message takes no clicks from what lies under it. The
        // banner below does the same.
        warning.RaycastTarget = false;
        ui.Icon(warning.Transform, "Icon", Shape.Warning, Anchor.Left, new Vector2(16, 0), new Vector2(44, 44), Color.White);
        ui.Label(warning.Transform, "Text", "TOO FAST!", 32f, Anchor.Stretch, new Vector2(24, 0), Vector2.Zero);
        warning.GameObject.SetActive(false);
        OverSpeedWarning = warning.GameObject;

        var banner = ui.Panel(_root, "SpeedLimitBanner", Anchor.Top, new Vector2(0, 160), new Vector2(460, 76), Color.White, 38f);
        banner.Outline = 6f;
        banner.OutlineColor = Theme.Danger;
        banner.RaycastTarget = false;
        ui.Label(banner.Transform, "Text", "SPEED LIMIT AHEAD: 60", 30f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Ink);
        banner.GameObject.SetActive(false);
        SpeedLimitBanner = banner.GameObject;

        var throttle = ui.Panel(_root, "ThrottlePanel", Anchor.BottomRight, new Vector2(-24, -24), new Vector2(440, 124), Theme.Shade, 22f);
        ui.Label(throttle.Transform, "ThrottleCaption", "THROTTLE", 20f, Anchor.TopLeft, new Vector2(20, 10), new Vector2(240, 26), Theme.MutedText, TextAlign.MiddleLeft);
        // The glyph component gets this same label and a format with two slots, so the order of
        // the actions matters: {0} is throttle up and {1} is throttle down.
        var keys = ui.Label(throttle.Transform, "ThrottleKeys", "W / S", 20f, Anchor.TopRight, new Vector2(-20, 10), new Vector2(200, 26), Theme.MutedText, TextAlign.MiddleRight);
        keys.GameObject.AddComponent<GlyphText>().Show(keys, "{0} / {1}", DrivingActions.ThrottleUp, DrivingActions.ThrottleDown);
        Throttle = ui.Slider(throttle.Transform, "Throttle", Anchor.Bottom, new Vector2(0, -26), new Vector2(392, 44), Theme.Primary, 0f, topSpeed, 0f);
        ThrottlePanel = throttle.GameObject;
    }

    /// <summary>Adds the camera button under the pause button.</summary>
    public void Camera(Action change)
    {
        // The label is empty because the camera shape alone marks the button.
        CameraButton = ui.Button(_root!, "CameraButton", string.Empty, Anchor.TopRight, new Vector2(-20, 110), new Vector2(76, 76), Theme.Neutral, change, Shape.Camera);
        Glyphs.Badge(ui, CameraButton.Transform, "CameraGlyph", Anchor.Bottom, new Vector2(0, 32), 76f, "{0}", DrivingActions.Camera);
    }

    /// <summary>The hidden panel of stop <paramref name="index"/>; with line choices it also has the left and right buttons.</summary>
    public StopPanel Stop(int index, Action depart, (Action Left, Action Right)? lines)
    {
        // The presence of line choices alone decides between a junction and a plain station stop:
        // title, message, button width and the side buttons all follow from it.
        var junction = lines is not null;
        // The index goes into the names, so the widgets of several stops stay distinct: stop 2
        // gets StopPanel2, Depart2 and LineLeft2.
        var panel = ui.Panel(_root!, "StopPanel" + index, Anchor.Bottom, new Vector2(0, -24), new Vector2(620, 190), Theme.PanelBack, 24f);
        panel.Outline = 3f;
        panel.OutlineColor = Theme.Primary;
        var box = panel.Transform;
        ui.Label(box, "Title", junction ? "JUNCTION AHEAD" : "STATION STOP", 32f, Anchor.Top, new Vector2(0, 14), new Vector2(580, 44), Theme.Gold);
        ui.Label(box, "Message", junction ? "Pick a line, then depart." : "Cargo on board. Depart when ready.", 22f, Anchor.Top, new Vector2(0, 60), new Vector2(580, 32), Theme.MutedText);
        // At a junction the side buttons take 24 + 160 = 184 at each end of the 620 wide panel,
        // which leaves 252 in the middle. A width of 230 fits there with 11 to spare on each side;
        // 280 would run into them.
        var go = ui.Button(box, "Depart" + index, "DEPART", Anchor.Bottom, new Vector2(0, -20), new Vector2(junction ? 230 : 280, 72), Theme.Success, depart, Shape.Play, 28f);
        Glyphs.Badge(ui, go.Transform, "DepartGlyph" + index, Anchor.Top, new Vector2(0, -8), 120f, "{0}", DrivingActions.Depart);
        if (lines is { } choose)
        {
            var left = ui.Button(box, "LineLeft" + index, "LEFT", Anchor.BottomLeft, new Vector2(24, -20), new Vector2(160, 72), Theme.Secondary, choose.Left, null, 28f);
            Glyphs.Badge(ui, left.Transform, "LineLeftGlyph" + index, Anchor.Top, new Vector2(0, -8), 120f, "{0}", DrivingActions.JunctionLeft);
            var right = ui.Button(box, "LineRight" + index, "RIGHT", Anchor.BottomRight, new Vector2(-24, -20), new Vector2(160, 72), Theme.Secondary, choose.Right, null, 28f);
            Glyphs.Badge(ui, right.Transform, "LineRightGlyph" + index, Anchor.Top, new Vector2(0, -8), 120f, "{0}", DrivingActions.JunctionRight);
            // A line has to be picked before departing, so the button starts disabled. The
            // returned StopPanel carries it, which lets its user enable it later.
            go.Interactable = false;
        }

        panel.GameObject.SetActive(false);
        return new StopPanel(panel.GameObject, go);
    }
}
