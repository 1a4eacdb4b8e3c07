using Railhaul.Platform.Services;
using Raylib_cs;

namespace Railhaul.Desktop.Host;

/// <summary>The window as the game sees it: its drawing size, read once a frame, and full screen on request.</summary>
public sealed class WindowScreen(IDebugLog log) : IScreen
{
    private bool _toggleRequested;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool IsFullscreen { get; private set; }

    /// <summary>Asks for the switch; it happens between frames, so a frame never draws into a window changing size.</summary>
    public void ToggleFullscreen() => _toggleRequested = true;

    /// <summary>Reads the current size; called by the host before each frame.</summary>
    public void Refresh()
    {
        Width = Math.Max(Raylib.GetRenderWidth(), 1);
        Height = Math.Max(Raylib.GetRenderHeight(), 1);
        IsFullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
    }

    /// <summary>Performs a requested switch; borderless full screen keeps the desktop's video mode, which every X server copes with.</summary>
    public void ApplyPending()
    {
        if (!_toggleRequested)
        {
            return;
        }

        _toggleRequested = false;
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
        }

        Refresh();
        log.Log($"Window: full screen {(IsFullscreen ? "on" : "off")}, {Width}x{Height}");
    }
}
