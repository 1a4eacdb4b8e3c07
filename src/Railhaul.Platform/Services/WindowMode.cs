namespace Railhaul.Platform.Services;

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    Windowed,

    /// <summary>Exclusive full screen: the monitor switches to the window's resolution.</summary>
    Fullscreen,

    /// <summary>A frameless window covering the monitor at the desktop's own resolution.</summary>
    Borderless,
}
