using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Gui;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;

namespace Railhaul.Menus;

/// <summary>Frame-rate readout along the bottom of the screen, measured on scaled time.</summary>
public sealed class FpsDisplay : Component
{
    public float interval = 0.2f;
    public float startTime;
    public float dt;
    public int flameCnt;
    public int fps;

    private static readonly GuiStyle BaseStyle = new(16f, Color.White, TextAlign.UpperLeft, Color.Clear);
    private GuiStyle _style = BaseStyle;
    private string _label = "FPS:0";
    private int _labelFps;

    protected override void LateUpdate()
    {
        var now = Game.Clock.Time;
        dt = now - startTime;
        flameCnt++;
        if (dt >= interval)
        {
            fps = (int)(flameCnt / dt);
            flameCnt = 0;
            startTime = now;
        }
    }

    protected override void OnGui(ImmediateGui gui)
    {
        int w = gui.ScreenWidth, h = gui.ScreenHeight;
        var b = h / 10;
        if (_style.FontSize != b)
        {
            _style = BaseStyle with { FontSize = b };
        }

        if (_labelFps != fps)
        {
            _labelFps = fps;
            _label = string.Format(CultureInfo.InvariantCulture, "FPS:{0}", fps);
        }

        gui.Label(new Rect(0, h - b, w, b), _label, _style);
    }
}
