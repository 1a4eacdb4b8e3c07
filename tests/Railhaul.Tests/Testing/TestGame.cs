using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.State;
using Railhaul.Testing;

namespace Railhaul.Tests.Testing;

/// <summary>
/// A whole game run headless on a stepped clock at 60 frames a second, with an in-memory store, log and
/// services, and the game's own state owners at hand. Input goes through the same paths a player's would.
/// </summary>
public sealed class TestGame : GameDriver
{
    private TestGame(Game game, MemoryLog log, MemoryAnalytics analytics, MemoryUrlOpener urls, MemoryCapture capture, HostApplication app)
        : base(game)
    {
        Log = log;
        Analytics = analytics;
        Urls = urls;
        Capture = capture;
        App = app;
    }

    public MemoryLog Log { get; }

    public MemoryAnalytics Analytics { get; }

    public MemoryUrlOpener Urls { get; }

    /// <summary>Folders the game asked the file manager to show.</summary>
    public List<string> OpenedFolders => ((MemoryFolderOpener)Game.Services.FolderOpener).Opened;

    public MemoryCapture Capture { get; }

    public HostApplication App { get; }

    public SaveStore Store => Game.Store;

    public Wallet Wallet => Game.Registry.Require<Wallet>();

    public Progress Progress => Game.Registry.Require<Progress>();

    public AppSession Session => Game.Registry.Require<AppSession>();

    /// <summary>The run of the level being played; fails when no level is up.</summary>
    public Railhaul.Play.LevelRun Run => Game.Registry.Require<Railhaul.Play.LevelRun>();

    /// <summary>The owner or scene manager of that type this game has registered, or null.</summary>
    public T? Registered<T>()
        where T : class => Game.Registry.Get<T>();

    /// <summary>Starts the game on a scene and runs frames until that scene is active and awake.</summary>
    public static TestGame Start(string scene, SaveStore? store = null, PlatformKind platform = PlatformKind.Desktop, GameSettings? settings = null, string? dataDir = null, TimeProvider? time = null, Railhaul.Content.ContentLibrary? content = null)
    {
        var log = new MemoryLog();
        var analytics = new MemoryAnalytics();
        var urls = new MemoryUrlOpener();
        var capture = new MemoryCapture { TouchFiles = true };
        var app = new HostApplication();
        var folders = new DataFolders(dataDir ?? Path.Combine(Path.GetTempPath(), "railhaul-tests", Guid.NewGuid().ToString("N")));
        var services = new GameServices
        {
            Log = log,
            Store = store ?? new SaveStore(),
            Analytics = analytics,
            Urls = urls,
            Capture = capture,
            App = app,
            Platform = platform,
            Folders = folders,
            FolderOpener = new MemoryFolderOpener(folders),
            Time = time ?? TimeProvider.System,
        };
        var game = GameApp.Create(services, settings ?? new GameSettings(), scene, content);
        var test = new TestGame(game, log, analytics, urls, capture, app);
        test.Frames(2);
        return test;
    }

    /// <summary>Opens a level of the "GamePlay" scene as the briefing would, and runs frames until it is awake.</summary>
    public TestGame OpenLevel(int environment = 1, int level = 1)
    {
        Progress.Environment = environment;
        Progress.Level = level;
        Game.Scenes.LoadScene("GamePlay");
        Frames(3);
        Assert.Equal("GamePlay", SceneName);
        return this;
    }

    // Without a sound device the mixer is moved on by the clock, so sounds end as they would when heard.
    protected override void RunFrame(float delta)
    {
        base.RunFrame(delta);
        Game.Mixer.Advance((int)(Game.Mixer.SampleRate * delta));
    }
}
