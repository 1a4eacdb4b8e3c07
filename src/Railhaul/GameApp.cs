using Railhaul.Content;
using Railhaul.Menus;
using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Scenes;
using Railhaul.State;

namespace Railhaul;

/// <summary>Creates a game with every scene of the build registered; the desktop host and the tests start here.</summary>
public static class GameApp
{
    public const string FirstScene = SplashScene.Name;

    /// <summary>Builds the game and queues <paramref name="startScene"/>; it becomes active at the end of the first frame.</summary>
    /// <param name="content">The levels, trains and environments; the shipped ones by default. When they cannot be used,
    /// the game opens on a screen that says why instead of <paramref name="startScene"/>.</param>
    public static Game Create(GameServices services, GameSettings settings, string? startScene = null, ContentLibrary? content = null)
    {
        content ??= ContentLibrary.Default;
        var game = new Game(services);
        StoredKeys.Mend(services.Store, services.Log);
        AddStateOwners(game, settings);
        Settings.DrivingActions.Register(game.Input.Bindings);
        Settings.OptionsManager.Install(game);
        ItemManager.GiveFirstTrain(services.Store, content.Train(1));
        SceneCatalog.RegisterAll(game, settings, content);
        AddGlobalObject(game);
        MonetisationSetup.Install(game);

        var scene = startScene ?? FirstScene;
        if (content.Unusable is { } problem)
        {
            services.Log.Log($"Start: the content in {content.Root} cannot be used ({problem}); opening \"{ContentProblemScene.Name}\"");
            scene = ContentProblemScene.Name;
        }
        else if (!game.Scenes.Contains(scene))
        {
            services.Log.Log($"Start: no scene named \"{scene}\"; opening \"{FirstScene}\" instead");
            scene = FirstScene;
        }

        game.Scenes.LoadScene(scene);
        return game;
    }

    // One owner for each piece of the game's state, made with the game and gone with it.
    private static void AddStateOwners(Game game, GameSettings settings)
    {
        var wallet = new Wallet(game.Store, game.Log);
        game.Registry.Add(wallet);
        game.Registry.Add(new Progress(game.Store));
        game.Registry.Add(new AppSession());
        game.Registry.Add(new PlayerSettings(game.Store));
        game.Registry.Add(settings);
        game.Registry.Add(game.Services.Time);
    }

    // Tools that work on every screen: the screenshot key, the frame-rate readout (F3) and the warning of a failing save.
    private static void AddGlobalObject(Game game)
    {
        var global = game.CreateObject("Global");
        global.KeepAcrossLoads();
        global.AddComponent<TakeScreenshot>();
        global.AddComponent<RealTime>();
        global.AddComponent<SaveWarning>();
        var fps = global.AddComponent<FpsDisplay>();
        fps.Enabled = false;
        global.AddComponent<GlobalKeys>().Fps = fps;
    }
}
