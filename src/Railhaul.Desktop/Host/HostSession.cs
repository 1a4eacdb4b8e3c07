using System.Diagnostics;
using System.Runtime.InteropServices;
using Railhaul.Content;
using Railhaul.Desktop.Cli;
using Railhaul.Menus;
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
    private readonly DataFolderLock? _ownLock;
    private readonly object _crashing = new();
    private readonly List<PosixSignalRegistration> _signals = new();
    private TextWriter? _watchError;
    private bool _closed;

    private HostSession(LaunchOptions options, DataFolders folders, FileLog log, FileSaveStore store, DataFolderLock? ownLock)
    {
        Options = options;
        Folders = folders;
        _log = log;
        Store = store;
        _ownLock = ownLock;
    }

    public LaunchOptions Options { get; }

    public DataFolders Folders { get; }

    public IDebugLog Log => _log;

    public FileSaveStore Store { get; }

    public HostApplication App { get; } = new();

    /// <summary>The content this run plays: the shipped folder, or the one the options name.</summary>
    public ContentLibrary Content { get; private init; } = ContentLibrary.Default;

    // Where the player hears of what the log alone cannot tell them: unsaved progress at exit.
    private TextWriter Error { get; init; } = TextWriter.Null;

    public AudioMixer Mixer { get; } = new();

    public InputState Input { get; } = new();

    public Game? Game { get; private set; }

    /// <summary>The folder of the last crash report this run wrote; null while none was.</summary>
    public string? LastReport { get; private set; }

    /// <summary>
    /// Takes the data folder for the game, then opens the log and the save file; null (with the reason on
    /// <paramref name="error"/>) when the folder is unusable or another process writes it.
    /// </summary>
    /// <param name="folderLock">The folder's lock when the caller took it already, to check the save before a game
    /// starts; it stays the caller's to release. Without it the session takes the folder and releases it on closing.</param>
    public static HostSession? Open(LaunchOptions options, TextWriter output, TextWriter error, DataFolderLock? folderLock = null)
    {
        var folders = new DataFolders(options.DataDir);
        if (folderLock is not null && folderLock.Folders.Root != folders.Root)
        {
            throw new ArgumentException($"the lock is on {folderLock.Folders.Root}, not on the data folder {folders.Root}", nameof(folderLock));
        }

        // Taken before the log opens, so a refused start leaves the folder as it found it.
        var ownLock = folderLock is null ? WriterLock.Take(folders, WriterLock.Game, error) : null;
        if (folderLock is null && ownLock is null)
        {
            return null;
        }

        FileLog log;
        try
        {
            Directory.CreateDirectory(folders.Root);
            log = new FileLog(folders.LogFile, options.Debug ? output : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"railhaul: cannot use the data folder {folders.Root}: {e.Message}");
            ownLock?.Dispose();
            return null;
        }

        log.Log($"Start: railhaul {Program.Version}, data folder {folders.Root}, platform {options.Platform}, pid {Environment.ProcessId}");
        var store = FileSaveStore.Open(folders.SaveFile, log);
        if (store.LoadNotice is { } notice)
        {
            error.WriteLine("railhaul: " + notice);
        }

        TellOfReports(folders, log, output);
        var content = options.ContentRoot is { } root ? ContentLibrary.Load(root) : ContentLibrary.Default;
        if (content.Unusable is { } problem)
        {
            error.WriteLine($"railhaul: the game's content in {content.Root} cannot be used: {problem}");
            error.WriteLine($"railhaul: {content.Problems.Length} problem{(content.Problems.Length == 1 ? string.Empty : "s")} in all; \"railhaul check-content\" lists them");
        }

        return new HostSession(options, folders, log, store, ownLock) { Content = content, Error = error };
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
        var settings = GameSettings.Load(Folders.SettingsFile, Log) with { Debug = Options.Debug, LeaderChainLaunch = Options.LeaderChain };
        var services = new GameServices
        {
            Log = Log,
            Store = Store,
            Analytics = new FileAnalytics(Folders.AnalyticsFile, Log),
            Platform = Options.Platform,
            Urls = new SystemUrlOpener(Log),
            FolderOpener = new SystemFolderOpener(Folders, Log),
            App = App,
            Screen = screen,
            Capture = capture,
            Folders = Folders,
            Mixer = Mixer,
            Input = Input,
        };
        Game = GameApp.Create(services, settings, Options.Scene, Content);
        LaunchDisplay.Override(Options, screen);
        return Game;
    }

    /// <summary>Logs a crash with its stack, keeps the progress, writes a crash report and tells the player where to look; returns the exit code.</summary>
    public int Crash(Exception e, TextWriter error)
    {
        var report = Report(e, "frame loop", stopped: true);
        error.WriteLine($"railhaul: the game stopped after an error ({e.GetType().Name}: {e.Message}). Details are in {Folders.LogFile}"
            + (report is null ? string.Empty : $"; a crash report was saved in {report}"));
        return Program.ExitFailed;
    }

    /// <summary>
    /// Reports exceptions no frame catches (those of other threads, after which the process ends, and of tasks nobody
    /// awaited), and turns a terminate, interrupt or hang-up signal into a quit at the end of the frame, so the way out
    /// saves as closing the window does.
    /// </summary>
    public void WatchProcess(TextWriter error)
    {
        if (_watchError is not null)
        {
            return;
        }

        _watchError = error;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
    }

    /// <summary>Logs the exception, saves progress and writes a report; returns the report's folder, null when it could not be written.</summary>
    public string? Report(Exception e, string where, bool stopped)
    {
        // Another thread may report at the same moment; one report at a time keeps both whole.
        lock (_crashing)
        {
            try
            {
                Log.Log($"{(stopped ? "Crash" : "Error")}: {e}");
            }
            catch (Exception x) when (x is IOException or ObjectDisposedException)
            {
            }

            FlushStore();
            var context = new CrashContext(where, stopped, Program.Version, Options.Platform, Game?.Scenes.ActiveScene?.Name, DateTimeOffset.Now);
            LastReport = CrashReport.Write(Folders, e, context, Log) ?? LastReport;
            return LastReport;
        }
    }

    // Reports written by earlier runs that the player has not been told about: said on the console; the main menu shows them.
    private static void TellOfReports(DataFolders folders, IDebugLog log, TextWriter output)
    {
        foreach (var report in CrashReportFolder.Unseen(folders))
        {
            var notice = CrashReportFolder.Notice(report);
            log.Log($"Crash report: {notice}");
            output.WriteLine($"railhaul: {notice}");
        }
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs args)
    {
        var e = args.ExceptionObject as Exception ?? new InvalidOperationException($"a non-exception was thrown: {args.ExceptionObject}");
        var report = Report(e, $"thread \"{Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture)}\"", args.IsTerminating);
        _watchError?.WriteLine($"railhaul: the game stopped after an error on another thread ({e.GetType().Name}: {e.Message}). Details are in {Folders.LogFile}"
            + (report is null ? string.Empty : $"; a crash report was saved in {report}"));
    }

    private void OnSignal(PosixSignalContext context)
    {
        // A second signal while the first is still being honoured ends the process the usual way.
        if (App.QuitRequested)
        {
            return;
        }

        context.Cancel = true;
        try
        {
            Log.Log($"Exit: {context.Signal} received; quitting after this frame");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }

        App.Quit();
    }

    // The game carries on after these, so the report says "error" and the next start says so.
    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs args)
    {
        Report(args.Exception, "unobserved task", stopped: false);
        args.SetObserved();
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
        if (_watchError is not null)
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
            TaskScheduler.UnobservedTaskException -= OnUnobserved;
            foreach (var signal in _signals)
            {
                signal.Dispose();
            }

            _signals.Clear();
            _watchError = null;
        }

        FlushStore();
        if (Store.WriteProblem is { } unsaved)
        {
            Error.WriteLine($"railhaul: the progress since the last save is lost: {unsaved}; {Store.FilePath} holds the last good save");
        }

        Log.Log("Exit");
        _log.Dispose();
        _ownLock?.Dispose();
    }
}
