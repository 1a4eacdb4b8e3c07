using Railhaul.Platform.Engine;

namespace Railhaul.Scenes;

/// <summary>Builds the main menu.</summary>
public static class MainMenuScene
{
    public static void Build(Game game, GameSettings settings)
    {
        game.CreateObject("Main Camera").AddComponent<Railhaul.Platform.Rendering.Camera>();
    }
}
