/*
 * Holds small menu components that work independently of one another: a text fade, an unscaled
 * clock, a frame-rate readout and a screenshot key. The fade is driven through OnUpdate and
 * reaches its Text by a lookup cached on first use. The readout counts frames in LateUpdate and
 * draws the latest result in OnGui, while the screenshot key polls input in Update.
 */
using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Gui;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;

namespace Railhaul.Menus;

/// <summary>Fades the alpha of the text on the same object.</summary>
public sealed class TweenAlphaText : Tweener
{
    public float from = 1f;
    public float to = 1f;
    public bool mCached;
    public Text? mText;

    public float value
    {
        get
        {
            if (!mCached)
            {
                Cache();
            }

            return mText is not null ? mText.Color.A : 1f;
        }

        set
        {
            // Writing may come before any read, so the setter does the lookup too; without a Text
            // the write is dropped.
            if (!mCached)
            {
                Cache();
            }

            if (mText is not null)
            {
                mText.Color = mText.Color.WithAlpha(value);
            }
        }
    }

    public float alpha
    {
        get => value;
        set => this.value = value;
    }

    public void Cache()
    {
        // Marks the lookup as done, not as successful; after a miss, only another call to Cache
        // searches again.
        mCached = true;
        mText = GetComponent<Text>();
    }

    /// <summary>
    /// With from 0.2 and to 1, a factor of 0.5 gives 0.6; factors outside 0 to 1 stop at the end
    /// points.
    /// </summary>
    public override void OnUpdate(float factor, bool isFinished) => value = from + ((to - from) * Math.Clamp(factor, 0f, 1f));

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}

/// <summary>Time that ignores the time scale, for code that must run on frozen panels.</summary>
public sealed class RealTime : Component
{
    /// <summary>Seconds since the application started.</summary>
    public float time => Game.Clock.UnscaledTime;

    /// <summary>Length of the last frame in seconds.</summary>
    public float deltaTime => Game.Clock.UnscaledDeltaTime;
}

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
    /// <summary>
    /// Must agree with _labelFps, since OnGui formats a new label only when fps differs from that
    /// number.
    /// </summary>
    private string _label = "FPS:0";
    private int _labelFps;

    protected override void LateUpdate()
    {
        var now = Game.Clock.Time;
        dt = now - startTime;
        flameCnt++;
        // The window closes on the first frame at or past the interval, so dividing by the real dt
        // keeps the rate right: 13 frames in 0.21 s give 61, the fraction cut off. At time scale 0
        // dt stops growing and fps keeps its last value. A positive interval keeps dt above zero
        // here.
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
        // Whole-number division: a height of 1080 gives a band and font size of 108, drawn from y
        // 972 down.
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

/// <summary>F9 writes "screenshotN.png" into the screenshot folder, skipping numbers already taken.</summary>
public sealed class TakeScreenshot : Component
{
    public int screenshotCount;

    protected override void Update()
    {
        if (!Game.Input.GetKeyDown(Platform.Input.Key.F9))
        {
            return;
        }

        var folder = Game.Services.Folders?.Screenshots ?? Path.Combine(Path.GetTempPath(), "railhaul-screenshots");
        Directory.CreateDirectory(folder);
        string path;
        // Tests the disk as well as the count, so files left by earlier runs are stepped over
        // rather than reused.
        do
        {
            screenshotCount++;
            path = Path.Combine(folder, "screenshot" + screenshotCount.ToString(CultureInfo.InvariantCulture) + ".png");
        }
        while (File.Exists(path));

        Game.Services.Capture.Capture(path);
        Game.Log.Log($"Screenshot: {path}");
    }
}
