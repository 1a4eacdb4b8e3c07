namespace Railhaul.Platform.Services;

/// <summary>The window or screen the game draws into, and the display choices a player can make for it.</summary>
public interface IScreen
{
    int Width { get; }

    int Height { get; }

    bool IsFullscreen { get; }

    void ToggleFullscreen();

    WindowMode Mode { get; }

    /// <summary>Whether the window has the keyboard focus; a screen without a window always has it.</summary>
    bool IsFocused { get; }

    /// <summary>The pointer is hidden and held in the window, so mouse moves steer instead of pointing.</summary>
    bool PointerLocked { get; }

    /// <summary>Locks or lets go of the pointer, from the next frame on.</summary>
    void SetPointerLocked(bool locked);

    /// <summary>Frames a second the loop is held to; 0 runs unlimited.</summary>
    int FrameCap { get; }

    bool VSync { get; }

    /// <summary>The sizes worth offering a player: common sizes that fit the monitor, and the current one.</summary>
    IReadOnlyList<ScreenSize> AvailableResolutions { get; }

    void SetWindowMode(WindowMode mode);

    /// <summary>Sets the size of the window when windowed (and the video mode in exclusive full screen).</summary>
    void SetResolution(ScreenSize size);

    void SetFrameCap(int framesPerSecond);

    void SetVSync(bool on);
}
