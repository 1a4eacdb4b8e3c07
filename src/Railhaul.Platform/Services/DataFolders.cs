namespace Railhaul.Platform.Services;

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
