using Railhaul.Desktop.Audio;
using Railhaul.Desktop.Cli;
using Railhaul.Desktop.Input;
using Railhaul.Desktop.Rendering;
using Railhaul.Platform.Audio;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Storage;
using Raylib_cs;

namespace Railhaul.Desktop.Host;

/// <summary>
/// The game in a Raylib window. Each frame: read input, run the game's frame, draw the world, the UI and the immediate
/// GUI, take any queued capture, show the frame, feed the audio output, and apply a full-screen switch.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const string Title = "Railhaul";

    private readonly WindowScreen _screen;
    private readonly RaylibInput _input;
    private readonly IAudioDevice _audio;
    private readonly Dictionary<string, double> _firstShown = new(StringComparer.Ordinal);
    private string? _justActivated;
    private bool _disposed;

    private WindowHost(HostSession session, FontBank fonts, FrameDrawer drawer, WindowScreen screen, IAudioDevice audio)
    {
        Session = session;
        Fonts = fonts;
        Drawer = drawer;
        _screen = screen;
        _input = new RaylibInput(session.Log);
        _audio = audio;
        Game = session.CreateGame(screen, drawer.Capture);
        Game.Scenes.SceneActivated += scene => _justActivated = scene.Name;
    }

    public HostSession Session { get; }

    public Game Game { get; }

    public FontBank Fonts { get; }

    public FrameDrawer Drawer { get; }

    public ScreenCapture Capture => Drawer.Capture;

    public int FramesDrawn { get; private set; }

    /// <summary>For each scene shown so far: milliseconds from process start to the first frame drawn with it open.</summary>
    public IReadOnlyDictionary<string, double> FirstShownMs => _firstShown;

    public bool ShouldClose => Raylib.WindowShouldClose() || Session.App.QuitRequested;

    /// <summary>Runs the game in a window until it closes (or for the frames asked for); returns the exit code.</summary>
    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        using var host = Open(options, output, error, new WindowSettings());
        if (host is null)
        {
            return Program.ExitFailed;
        }

        host.Session.WatchProcess(error);
        return host.RunLoop(error);
    }

    /// <summary>Opens the data folder, the window and the game; null, with the reason printed, when any of them fails.</summary>
    /// <param name="folderLock">The data folder's lock when the caller took it already; see <see cref="HostSession.Open"/>.</param>
    public static WindowHost? Open(LaunchOptions options, TextWriter output, TextWriter error, WindowSettings settings, DataFolderLock? folderLock = null)
    {
        // The folder is taken before the window opens: a second game says so on the terminal and shows nothing.
        var session = HostSession.Open(options, output, error, folderLock);
        if (session is null)
        {
            return null;
        }

        if (!OpenWindow(options, settings, session, error))
        {
            session.Dispose();
            return null;
        }

        FontBank? fonts = null;
        WorldRenderer? world = null;
        IAudioDevice? audio = null;
        try
        {
            fonts = FontBank.Load(session.Log);
            world = new WorldRenderer(session.Log);
            audio = RaylibAudioDevice.Open(session.Mixer, session.Log, quiet: !options.Debug);
            var drawer = new FrameDrawer(world, new UiPainter(fonts), new ScreenCapture(session.Log));
            return new WindowHost(session, fonts, drawer, new WindowScreen(session.Log, settings.LimitFrameRate), audio);
        }
        catch (Exception e)
        {
            session.Crash(e, error);
            (audio as IDisposable)?.Dispose();
            world?.Dispose();
            fonts?.Dispose();
            Raylib.CloseWindow();
            session.Dispose();
            return null;
        }
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame count is reached.</summary>
    public int RunLoop(TextWriter error)
    {
        var options = Session.Options;
        try
        {
            while (!ShouldClose)
            {
                if (options.Frames is { } last && FramesDrawn == last - 1 && options.CaptureFile is { } file)
                {
                    Capture.Capture(file);
                }

                Frame();
                if (options.Frames is { } limit && FramesDrawn >= limit)
                {
                    break;
                }
            }
        }
        catch (Exception e)
        {
            return Session.Crash(e, error);
        }

        if (options.CaptureFile is { } picture && !Capture.Written.Contains(picture))
        {
            error.WriteLine($"railhaul: the picture {picture} was not written; see {Session.Folders.LogFile}");
            return Program.ExitFailed;
        }

        return Program.ExitOk;
    }

    /// <summary>One whole frame, from input to the picture on screen.</summary>
    public void Frame()
    {
        _screen.Refresh();
        _input.Poll(Session.Input);
        if (Session.Options.Debug)
        {
            CrashReportTrigger.Poll();
        }

        var dt = Session.Options.Steady ? HeadlessHost.FrameSeconds : Raylib.GetFrameTime();
        Game.RunFrame(dt);

        Drawer.Draw(Game, _screen.Width, _screen.Height);
        if (_audio.IsOpen)
        {
            _audio.Pump();
        }
        else
        {
            // Silent: move the voices on with the clock so sounds still end.
            Session.Mixer.Advance((int)(Math.Min(dt, 0.1f) * Session.Mixer.SampleRate));
        }

        _screen.ApplyPending();
        FramesDrawn++;
        if (_justActivated is { } name)
        {
            _justActivated = null;
            NoteShown(name);
        }
    }

    /// <summary>Saves progress, then releases the audio output, the GPU resources and the window.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Session.FlushStore();
        (_audio as IDisposable)?.Dispose();
        Drawer.World.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
        Session.Dispose();
    }

    // The first showing of each scene goes to the log: the start-up figure (launch to an interactive main menu) comes from here.
    private void NoteShown(string scene)
    {
        if (_firstShown.ContainsKey(scene))
        {
            return;
        }

        var ms = HostSession.MillisecondsSinceProcessStart();
        _firstShown[scene] = ms;
        Session.Log.Log($"Shown: {scene} first drawn {ms:0} ms after launch");
    }

    private static bool OpenWindow(LaunchOptions options, WindowSettings settings, HostSession session, TextWriter error)
    {
        Raylib.SetTraceLogLevel(options.Debug ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (settings.LimitFrameRate)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (settings.Multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        // Raylib 5.5 crashes when GLFW finds no display, so an absent one is caught before it looks.
        var missing = DisplayProbe.Problem();
        if (missing is null)
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(options.WindowWidth, options.WindowHeight, Title);
        }

        if (missing is not null || !Raylib.IsWindowReady())
        {
            var why = missing ?? $"the display {Environment.GetEnvironmentVariable("DISPLAY")} refused it";
            session.Log.Log($"Window: could not open ({why})");
            error.WriteLine($"railhaul: cannot open a window ({why}); run under a desktop or xvfb-run, or use --headless --frames N");
            return false;
        }

        Raylib.SetWindowMinSize(320, 200);

        // Escape belongs to the game (back and pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (settings.LimitFrameRate)
        {
            Raylib.SetTargetFPS(60);
        }

        if (options.Debug)
        {
            session.Log.Log(CrashReportTrigger.Hint);
        }

        session.Log.Log($"Window: {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}{(options.Fullscreen ? ", going full screen" : string.Empty)}");
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        return true;
    }
}
