using Railhaul.Platform.Engine;
using Railhaul.Scenes;

namespace Railhaul;

/// <summary>Creates a game with every scene of the build registered; the desktop host and the tests start here.</summary>
public static class GameApp
{
    public const string FirstScene = "MainMenu";

    /// <summary>Builds the game and queues <paramref name="startScene"/>; it becomes active at the end of the first frame.</summary>
    public static Game Create(GameServices services, GameSettings settings, string? startScene = null)
    {
        var game = new Game(services);
        SceneCatalog.RegisterAll(game, settings);
        var scene = startScene ?? FirstScene;
        if (!game.Scenes.Contains(scene))
        {
            services.Log.Log($"Start: no scene named \"{scene}\"; opening \"{FirstScene}\" instead");
            scene = FirstScene;
        }

        game.Scenes.LoadScene(scene);
        return game;
    }
}
