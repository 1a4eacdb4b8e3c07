using Railhaul.LeaderChain.Scenes;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Testing;

namespace Railhaul.LeaderChain.Tests.Testing;

/// <summary>
/// A game holding only the leader-chain scenes, run headless on a stepped clock at 60 frames a second with an
/// in-memory store, log and analytics. Input goes through the same paths a player's would.
/// </summary>
public sealed class ChainGame : GameDriver, IDisposable
{
    private ChainGame(Game game, MemoryLog log, MemoryAnalytics analytics)
        : base(game)
    {
        Log = log;
        Analytics = analytics;
    }

    public MemoryLog Log { get; }

    public MemoryAnalytics Analytics { get; }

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

    public void Dispose() => Game.Shutdown();
}
