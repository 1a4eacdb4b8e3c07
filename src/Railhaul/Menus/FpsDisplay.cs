/*
 * Counts frames in LateUpdate and, once Interval has passed, turns the count into a rate for OnGui
 * to draw, which rebuilds its text and style only when the rate or screen height changes.
 */
using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Gui;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;

namespace Railhaul.Menus;

/// <summary>Frame-rate readout along the bottom of the screen, measured on scaled time.</summary>
public sealed class FpsDisplay : Component
{
    public float Interval { get; set; } = 0.2f;
    public float StartTime { get; set; }
    public float Dt { get; set; }
    public int FlameCnt { get; set; }
    public int Fps { get; set; }

    private static readonly GuiStyle BaseStyle = new(16f, Color.White, TextAlign.UpperLeft, Color.Clear);
    private GuiStyle _style = BaseStyle;
    /// <summary>
    /// Agrees with the 0 in _labelFps, as the text is rebuilt only when the rate differs from that
    /// field.
    /// </summary>
    private string _label = "FPS:0";
    private int _labelFps;

    protected override void LateUpdate()
    {
        var now = Game.Clock.Time;
        Dt = now - StartTime;
        FlameCnt++;
        if (Dt >= Interval)
        {
            // Divides by the time elapsed, which can overshoot Interval: 15 frames in 0.25 s give
            // 60. The cast drops any fraction.
            Fps = (int)(FlameCnt / Dt);
            FlameCnt = 0;
            StartTime = now;
        }
    }

    protected override void OnGui(ImmediateGui gui)
    {
        int w = gui.ScreenWidth, h = gui.ScreenHeight;
        // Both band height and font size: 1080 gives 108.
        var b = h / 10;
        if (_style.FontSize != b)
        {
            _style = BaseStyle with { FontSize = b };
        }

        if (_labelFps != Fps)
        {
            _labelFps = Fps;
            _label = string.Format(CultureInfo.InvariantCulture, "FPS:{0}", Fps);
        }

        gui.Label(new Rect(0, h - b, w, b), _label, _style);
    }
}
