using Railhaul.Platform.Services;
using Raylib_cs;

namespace Railhaul.Desktop.Host;

/// <summary>
/// The window as the game sees it: its drawing size and focus, read once a frame, and the player's display choices,
/// which are carried out between frames so a frame never draws into a window changing shape.
/// </summary>
/// <param name="frameCapAllowed">False for the benchmarks, which run the loop unthrottled whatever the options say.</param>
public sealed class WindowScreen(IDebugLog log, bool frameCapAllowed = true) : IScreen
{
    private bool _toggleRequested;
    private WindowMode? _modeRequested;
    private ScreenSize? _sizeRequested;
    private bool _frameCapRequested;
    private bool _vsyncRequested;
    private ScreenSize _windowedSize = new(1280, 720);

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool IsFullscreen => Mode != WindowMode.Windowed;

    public WindowMode Mode { get; private set; }

    public bool IsFocused { get; private set; } = true;

    public bool PointerLocked { get; private set; }

    private bool _pointerApplied;

    public void SetPointerLocked(bool locked) => PointerLocked = locked;

    public int FrameCap { get; private set; } = 60;

    public bool VSync { get; private set; } = true;

    public IReadOnlyList<ScreenSize> AvailableResolutions
    {
        get
        {
            var monitor = Raylib.GetCurrentMonitor();
            var size = new ScreenSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));

            // Some drivers report no monitor size; then every common size is offered.
            return ScreenSize.Offer(size.IsUsable ? size : new ScreenSize(ScreenSize.MaxSide, ScreenSize.MaxSide), Mode == WindowMode.Windowed ? new ScreenSize(Width, Height) : _windowedSize);
        }
    }

    /// <summary>Asks for the switch (F11); it happens between frames.</summary>
    public void ToggleFullscreen() => _toggleRequested = true;

    public void SetWindowMode(WindowMode mode) => _modeRequested = mode;

    public void SetResolution(ScreenSize size)
    {
        if (size.IsUsable)
        {
            _sizeRequested = size;
        }
    }

    public void SetFrameCap(int framesPerSecond)
    {
        FrameCap = Math.Max(0, framesPerSecond);
        _frameCapRequested = true;
    }

    public void SetVSync(bool on)
    {
        VSync = on;
        _vsyncRequested = true;
    }

    /// <summary>Reads the current size, mode and focus; called by the host before each frame.</summary>
    public void Refresh()
    {
        Width = Math.Max(Raylib.GetRenderWidth(), 1);
        Height = Math.Max(Raylib.GetRenderHeight(), 1);
        Mode = Raylib.IsWindowFullscreen() ? WindowMode.Fullscreen
            : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless
            : WindowMode.Windowed;
        IsFocused = Raylib.IsWindowFocused();
        if (Mode == WindowMode.Windowed)
        {
            _windowedSize = new ScreenSize(Width, Height);
        }
    }

    /// <summary>Carries out what was asked since the last frame; borderless is used for F11, since every X server copes with it.</summary>
    public void ApplyPending()
    {
        if (PointerLocked != _pointerApplied)
        {
            _pointerApplied = PointerLocked;
            if (PointerLocked)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
            }
        }

        if (_frameCapRequested)
        {
            _frameCapRequested = false;
            if (frameCapAllowed)
            {
                Raylib.SetTargetFPS(FrameCap);
            }
        }

        if (_vsyncRequested)
        {
            _vsyncRequested = false;
            if (frameCapAllowed && VSync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else if (frameCapAllowed)
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        var mode = _modeRequested;
        if (_toggleRequested)
        {
            mode = Mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
        }

        _toggleRequested = false;
        _modeRequested = null;
        var size = _sizeRequested;
        _sizeRequested = null;
        if (size is { } wanted)
        {
            _windowedSize = wanted;
        }

        if (mode is { } next && next != Mode)
        {
            Toggle(Mode);
            if (next != WindowMode.Borderless)
            {
                // Exclusive full screen takes the window's size as its video mode, so the size goes first.
                Raylib.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
            }

            Toggle(next);
            Refresh();
            log.Log($"Window: full screen {(IsFullscreen ? "on" : "off")} ({Mode}), {Width}x{Height}");
        }
        else if (size is { } resize && Mode != WindowMode.Borderless && (resize.Width != Width || resize.Height != Height))
        {
            Raylib.SetWindowSize(resize.Width, resize.Height);
            Refresh();
            log.Log($"Window: resized to {resize} ({Mode})");
        }
    }

    // Raylib switches both full-screen kinds by toggling, so leaving a mode and entering it are the same call.
    private static void Toggle(WindowMode mode)
    {
        if (mode == WindowMode.Fullscreen)
        {
            Raylib.ToggleFullscreen();
        }
        else if (mode == WindowMode.Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }
}
