using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Tests.Testing;

/// <summary>
/// A whole game run headless on a stepped clock at 60 frames a second, with an in-memory store, log and
/// services. Input goes through the same paths a player's would.
/// </summary>
public sealed class TestGame
{
    public const float FrameTime = 1f / 60f;

    private TestGame(Game game, MemoryLog log, MemoryAnalytics analytics, MemoryUrlOpener urls, MemoryCapture capture, HostApplication app)
    {
        Game = game;
        Log = log;
        Analytics = analytics;
        Urls = urls;
        Capture = capture;
        App = app;
    }

    public Game Game { get; }

    public MemoryLog Log { get; }

    public MemoryAnalytics Analytics { get; }

    public MemoryUrlOpener Urls { get; }

    /// <summary>Folders the game asked the file manager to show.</summary>
    public List<string> OpenedFolders => ((MemoryFolderOpener)Game.Services.FolderOpener).Opened;

    public MemoryCapture Capture { get; }

    public HostApplication App { get; }

    public SaveStore Store => Game.Store;

    public InputState Input => Game.Input;

    public string? SceneName => Game.Scenes.ActiveScene?.Name;

    public Wallet Wallet => Game.Registry.Require<Wallet>();

    public Progress Progress => Game.Registry.Require<Progress>();

    public AppSession Session => Game.Registry.Require<AppSession>();

    /// <summary>The run of the level being played; fails when no level is up.</summary>
    public Railhaul.Play.LevelRun Run => Game.Registry.Require<Railhaul.Play.LevelRun>();

    /// <summary>The owner or scene manager of that type this game has registered, or null.</summary>
    public T? Registered<T>()
        where T : class => Game.Registry.Get<T>();

    /// <summary>Starts the game on a scene and runs frames until that scene is active and awake.</summary>
    public static TestGame Start(string scene, SaveStore? store = null, PlatformKind platform = PlatformKind.Desktop, GameSettings? settings = null, string? dataDir = null, TimeProvider? time = null)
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
        var game = GameApp.Create(services, settings ?? new GameSettings(), scene);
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

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            RunOne();
        }
    }

    // Without a sound device the mixer is moved on by the clock, so sounds end as they would when heard.
    private void RunOne()
    {
        Game.RunFrame(FrameTime);
        Game.Mixer.Advance((int)(Game.Mixer.SampleRate * FrameTime));
    }

    public void Step(float seconds) => Frames((int)MathF.Ceiling((seconds / FrameTime) - 1e-4f));

    /// <summary>Runs frames until the condition holds; fails after the limit.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var frames = (int)(maxSeconds / FrameTime);
        for (var i = 0; i < frames && !condition(); i++)
        {
            RunOne();
        }

        Assert.True(condition(), $"condition not reached within {maxSeconds} s");
    }

    /// <summary>Clicks the centre of a visible widget with the pointer: down for a frame, then up.</summary>
    public void Click(string name)
    {
        var target = Widget(name);
        var at = target.ScreenRect.Center;
        Input.SetPointer(at, left: false);
        Frames(1);
        Input.SetPointer(at, left: true);
        Frames(1);
        Input.SetPointer(at, left: false);
        Frames(1);
    }

    /// <summary>Drags across a widget from its left edge to a fraction of its width.</summary>
    public void Drag(string name, float toFraction)
    {
        var rect = Widget(name).ScreenRect;
        var y = rect.Center.Y;
        Input.SetPointer(new Vector2(rect.X + 1, y), left: false);
        Frames(1);
        Input.SetPointer(new Vector2(rect.X + 1, y), left: true);
        Frames(1);
        Input.SetPointer(new Vector2(rect.X + (rect.Width * toFraction), y), left: true);
        Frames(1);
        Input.SetPointer(new Vector2(rect.X + (rect.Width * toFraction), y), left: false);
        Frames(1);
    }

    /// <summary>Holds a key for two frames, then lets go.</summary>
    public void Press(Key key)
    {
        Input.SetKey(key, true);
        Frames(2);
        Input.SetKey(key, false);
        Frames(1);
    }

    public void Type(string text)
    {
        foreach (var c in text)
        {
            Input.AddTypedChar(c);
            Frames(1);
        }
    }

    public GameObject Object(string name) =>
        Game.FindIncludingInactive(name) ?? throw new Xunit.Sdk.XunitException($"no object named \"{name}\" in scene {SceneName}");

    public T Get<T>(string name)
        where T : class =>
        Object(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"\"{name}\" has no {typeof(T).Name}");

    public string Text(string name) => Get<Text>(name).Value;

    public bool IsShown(string name) => Game.FindIncludingInactive(name) is { ActiveInHierarchy: true };

    private RectTransform Widget(string name)
    {
        var go = Object(name);
        Assert.True(go.ActiveInHierarchy, $"\"{name}\" is hidden");
        var rt = go.GetComponent<RectTransform>() ?? throw new Xunit.Sdk.XunitException($"\"{name}\" is not a UI object");
        if (rt.LaidOutFrame < Game.Clock.FrameCount - 1)
        {
            // Shown by code since the last frame: let the layout place it, as the player would see it first.
            RunOne();
        }

        Assert.True(rt.LaidOutFrame >= Game.Clock.FrameCount - 1, $"\"{name}\" was not laid out in the last frame");
        return rt;
    }
}
