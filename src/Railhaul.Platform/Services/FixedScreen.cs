/*
 * Stands in for a window by storing display choices in properties, from which the full-screen flag
 * and the offered resolutions are worked out on each read.
 */
namespace Railhaul.Platform.Services;

/// <summary>A screen for headless runs: display choices are kept, not shown; tests set the focus and the monitor.</summary>
public sealed class FixedScreen(int width, int height) : IScreen
{
    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public bool IsFullscreen => Mode != WindowMode.Windowed;

    public WindowMode Mode { get; private set; }

    public bool IsFocused { get; set; } = true;

    public bool PointerLocked { get; private set; }

    public void SetPointerLocked(bool locked) => PointerLocked = locked;

    public int FrameCap { get; private set; } = 60;

    public bool VSync { get; private set; } = true;

    /// <summary>The monitor the resolutions are offered for.</summary>
    public ScreenSize Monitor { get; set; } = new(1920, 1080);

    /// <summary>
    /// With the default monitor and an 800x600 screen, 800x600 comes first, followed by the common
    /// sizes up to 1920x1080.
    /// </summary>
    public IReadOnlyList<ScreenSize> AvailableResolutions => ScreenSize.Offer(Monitor, new ScreenSize(Width, Height));

    /// <summary>
    /// Exclusive full screen also toggles to Windowed, but toggling again gives Borderless.
    /// </summary>
    public void ToggleFullscreen() => Mode = IsFullscreen ? WindowMode.Windowed : WindowMode.Borderless;

    public void SetWindowMode(WindowMode mode) => Mode = mode;

    public void SetResolution(ScreenSize size)
    {
        // An unusable size, such as 100x100, leaves both dimensions unchanged.
        if (size.IsUsable)
        {
            Width = size.Width;
            Height = size.Height;
        }
    }

    /// <summary>
    /// A negative cap is stored as 0, which means unlimited.
    /// </summary>
    public void SetFrameCap(int framesPerSecond) => FrameCap = Math.Max(0, framesPerSecond);

    public void SetVSync(bool on) => VSync = on;
}
