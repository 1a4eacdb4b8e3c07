using System.Diagnostics;
using Railhaul.Desktop.Cli;
using Railhaul.Platform.Audio;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;

namespace Railhaul.Desktop.Host;

/// <summary>
/// The files and services of one run, shared by the window and the headless host: data folder, log, save store,
/// analytics, settings, and the game once its screen is known.
/// </summary>
public sealed class HostSession : IDisposable
{
    private readonly FileLog _log;
    private bool _closed;

    private HostSession(LaunchOptions options, DataFolders folders, FileLog log, FileSaveStore store)
    {
        Options = options;
        Folders = folders;
        _log = log;
        Store = store;
    }

    public LaunchOptions Options { get; }

    public DataFolders Folders { get; }

    public IDebugLog Log => _log;

    public FileSaveStore Store { get; }

    public HostApplication App { get; } = new();

    public AudioMixer Mixer { get; } = new();

    public InputState Input { get; } = new();

    public Game? Game { get; private set; }

    /// <summary>Opens the data folder, the log and the save file; null (with the reason on <paramref name="error"/>) when the folder is unusable.</summary>
    public static HostSession? Open(LaunchOptions options, TextWriter output, TextWriter error)
    {
        var folders = new DataFolders(options.DataDir);
        FileLog log;
        try
        {
            Directory.CreateDirectory(folders.Root);
            log = new FileLog(folders.LogFile, options.Debug ? output : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"railhaul: cannot use the data folder {folders.Root}: {e.Message}");
            return null;
        }

        log.Log($"Start: railhaul {Program.Version}, data folder {folders.Root}, platform {options.Platform}, pid {Environment.ProcessId}");
        var store = FileSaveStore.Open(folders.SaveFile, log);
        return new HostSession(options, folders, log, store);
    }

    /// <summary>Milliseconds since the process started, for the start-up figure in the log.</summary>
    public static double MillisecondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Builds the game on the given screen and capture; the first scene is queued and opens at the end of the first frame.</summary>
    public Game CreateGame(IScreen screen, IScreenCapture capture)
    {
        var settings = GameSettings.Load(Folders.SettingsFile, Log) with { Debug = Options.Debug };
        var services = new GameServices
        {
            Log = Log,
            Store = Store,
            Analytics = new FileAnalytics(Folders.AnalyticsFile, Log),
            Platform = Options.Platform,
            Urls = new SystemUrlOpener(Log),
            App = App,
            Screen = screen,
            Capture = capture,
            Folders = Folders,
            Mixer = Mixer,
            Input = Input,
        };
        Game = GameApp.Create(services, settings, Options.Scene);
        return Game;
    }

    /// <summary>Logs a crash with its stack, keeps the progress and tells the player where to look; returns the exit code.</summary>
    public int Crash(Exception e, TextWriter error)
    {
        try
        {
            Log.Log($"Crash: {e}");
        }
        catch (IOException)
        {
        }

        FlushStore();
        error.WriteLine($"railhaul: the game stopped after an error ({e.GetType().Name}: {e.Message}). Details are in {Folders.LogFile}");
        return Program.ExitFailed;
    }

    /// <summary>Writes pending progress; never throws, since it runs on the way out.</summary>
    public void FlushStore()
    {
        try
        {
            Store.Flush();
        }
        catch (Exception e)
        {
            try
            {
                Log.Log($"Exit: saving failed: {e}");
            }
            catch (IOException)
            {
            }
        }
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        FlushStore();
        Log.Log("Exit");
        _log.Dispose();
    }
}
