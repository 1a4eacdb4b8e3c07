namespace Railhaul.Platform.Services;

/// <summary>The kind of device the game believes it runs on; phone kinds switch on the phone-only ad and store paths.</summary>
public enum PlatformKind
{
    Desktop,
    Android,
    IPhone,
}

/// <summary>Records screen visits by name; nothing leaves the machine.</summary>
public interface IAnalytics
{
    void LogScreen(string screenName);
}

/// <summary>Opens a web address in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an http or https address; anything else is refused and logged. Returns whether it was handed on.</summary>
    bool Open(string url);
}

/// <summary>Shows one of the game's own folders in the desktop's file manager.</summary>
public interface IFolderOpener
{
    /// <summary>Opens an existing folder inside the data folder; anything else is refused and logged. Returns whether it was handed on.</summary>
    bool Open(string folder);
}

/// <summary>What the application itself offers: quitting and keeping the screen awake.</summary>
public interface IApplication
{
    void Quit();

    void KeepScreenOn(bool on);

    bool QuitRequested { get; }
}

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    Windowed,

    /// <summary>Exclusive full screen: the monitor switches to the window's resolution.</summary>
    Fullscreen,

    /// <summary>A frameless window covering the monitor at the desktop's own resolution.</summary>
    Borderless,
}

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

/// <summary>A size in pixels, written "1280x720".</summary>
public readonly record struct ScreenSize(int Width, int Height)
{
    public const int MinWidth = 320;
    public const int MinHeight = 200;
    public const int MaxSide = 16384;

    /// <summary>Sizes players commonly pick, smallest first.</summary>
    public static readonly IReadOnlyList<ScreenSize> Common =
    [
        new(1024, 576), new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2560, 1440), new(3840, 2160),
    ];

    public bool IsUsable => Width is >= MinWidth and <= MaxSide && Height is >= MinHeight and <= MaxSide;

    public override string ToString() => $"{Width}x{Height}";

    /// <summary>Reads "WxH" (an upper-case X too); false for anything else, including sizes no window can have.</summary>
    public static bool TryParse(string? text, out ScreenSize size)
    {
        size = default;
        var parts = text?.Split('x', 'X');
        if (parts is not { Length: 2 }
            || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h))
        {
            return false;
        }

        size = new ScreenSize(w, h);
        return size.IsUsable;
    }

    /// <summary>The common sizes that fit on the monitor, with the current size added in its place when it is not one of them.</summary>
    public static IReadOnlyList<ScreenSize> Offer(ScreenSize monitor, ScreenSize current)
    {
        var list = new List<ScreenSize>();
        foreach (var size in Common)
        {
            if (size.Width <= monitor.Width && size.Height <= monitor.Height)
            {
                list.Add(size);
            }
        }

        if (current.IsUsable && !list.Contains(current))
        {
            var at = list.FindIndex(s => (s.Width * s.Height) > (current.Width * current.Height));
            list.Insert(at < 0 ? list.Count : at, current);
        }

        return list;
    }
}

/// <summary>Writes a picture of the screen to a file.</summary>
public interface IScreenCapture
{
    /// <summary>Queues a capture of the frame being drawn into <paramref name="path"/>; the file exists once the frame is shown.</summary>
    void Capture(string path);
}

/// <summary>Where the game may write: saves, logs, screenshots.</summary>
public sealed class DataFolders
{
    public DataFolders(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    public string SaveFile => Path.Combine(Root, "save.txt");

    public string LogFile => Path.Combine(Root, "railhaul.log");

    public string AnalyticsFile => Path.Combine(Root, "analytics.log");

    public string Screenshots => Path.Combine(Root, "screenshots");

    public string SettingsFile => Path.Combine(Root, "settings.json");

    /// <summary>The player's own choices (display, audio behaviour, controls), apart from the save.</summary>
    public string OptionsFile => Path.Combine(Root, "options.json");

    /// <summary>Held locked by the one process that may write the folder; see <c>DataFolderLock</c>.</summary>
    public string LockFile => Path.Combine(Root, "railhaul.lock");

    /// <summary>Who holds <see cref="LockFile"/>: its process id and what it is, for the message another writer shows.</summary>
    public string LockHolderFile => Path.Combine(Root, "railhaul.lock.holder");

    /// <summary>The default data folder: $XDG_DATA_HOME/railhaul, else ~/.local/share/railhaul.</summary>
    public static string DefaultRoot()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "railhaul");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "railhaul");
    }
}
