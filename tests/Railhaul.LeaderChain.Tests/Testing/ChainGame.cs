using Railhaul.LeaderChain.Scenes;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Platform.UI;

namespace Railhaul.LeaderChain.Tests.Testing;

/// <summary>
/// A game holding only the leader-chain scenes, run headless on a stepped clock at 60 frames a second with an
/// in-memory store, log and analytics. Input goes through the same paths a player's would.
/// </summary>
public sealed class ChainGame : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private ChainGame(Game game, MemoryLog log, MemoryAnalytics analytics)
    {
        Game = game;
        Log = log;
        Analytics = analytics;
    }

    public Game Game { get; }

    public MemoryLog Log { get; }

    public MemoryAnalytics Analytics { get; }

    public InputState Input => Game.Input;

    public string? SceneName => Game.Scenes.ActiveScene?.Name;

    /// <summary>Starts a game on a leader-chain scene and runs frames until that scene is active and awake.</summary>
    public static ChainGame Start(string scene, LeaderChainScenes? scenes = null)
    {
        var log = new MemoryLog();
        var analytics = new MemoryAnalytics();
        var test = new ChainGame(Create(scenes ?? new LeaderChainScenes(), scene, log, new HostApplication(), analytics), log, analytics);
        test.Frames(2);
        return test;
    }

    /// <summary>A game with the leader-chain scenes registered and <paramref name="scene"/> queued; it opens at the end of the first frame.</summary>
    public static Game Create(LeaderChainScenes scenes, string scene, MemoryLog log, HostApplication app, MemoryAnalytics? analytics = null)
    {
        var game = new Game(new GameServices { Log = log, Store = new SaveStore(), App = app, Analytics = analytics ?? new MemoryAnalytics() });
        scenes.Register(game);
        game.Scenes.LoadScene(scene);
        return game;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Game.RunFrame(FrameTime);
        }
    }

    public void Step(float seconds) => Frames((int)MathF.Ceiling((seconds / FrameTime) - 1e-4f));

    /// <summary>Runs frames until the condition holds; fails after the limit.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var frames = (int)(maxSeconds / FrameTime);
        for (var i = 0; i < frames && !condition(); i++)
        {
            Game.RunFrame(FrameTime);
        }

        Assert.True(condition(), $"condition not reached within {maxSeconds} s");
    }

    /// <summary>Holds a key for two frames, then lets go.</summary>
    public void Press(Key key)
    {
        Input.SetKey(key, true);
        Frames(2);
        Input.SetKey(key, false);
        Frames(1);
    }

    public GameObject Object(string name) =>
        Game.FindIncludingInactive(name) ?? throw new Xunit.Sdk.XunitException($"no object named \"{name}\" in scene {SceneName}");

    public T Get<T>(string name)
        where T : class =>
        Object(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"\"{name}\" has no {typeof(T).Name}");

    /// <summary>Where the immediate-mode text <paramref name="text"/> was drawn in the last frame.</summary>
    public Rect Find(string text)
    {
        foreach (ref readonly var c in Game.Gui.DrawList.Items)
        {
            if (c.Kind == DrawKind.Text && c.Text == text)
            {
                return c.Rect;
            }
        }

        throw new Xunit.Sdk.XunitException($"no \"{text}\" on screen");
    }

    /// <summary>Clicks the immediate-mode button labelled <paramref name="text"/>: pointer over it, down a frame, up a frame.</summary>
    public void ClickGui(string text)
    {
        var at = Find(text).Center;
        foreach (var down in new[] { false, true, false })
        {
            Input.SetPointer(at, left: down);
            Frames(1);
        }
    }

    public void Dispose() => Game.Shutdown();
}
