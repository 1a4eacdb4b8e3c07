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

/// <summary>What the application itself offers: quitting and keeping the screen awake.</summary>
public interface IApplication
{
    void Quit();

    void KeepScreenOn(bool on);

    bool QuitRequested { get; }
}

/// <summary>The window or screen the game draws into.</summary>
public interface IScreen
{
    int Width { get; }

    int Height { get; }

    bool IsFullscreen { get; }

    void ToggleFullscreen();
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
