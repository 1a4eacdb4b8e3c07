/*
 * Ties each scene name to the function that builds it. Nothing is built here: the lambdas only
 * capture the settings and content, and run when a scene is asked for by the game.
 */
using Railhaul.Content;
using Railhaul.LeaderChain.Scenes;
using Railhaul.Platform.Engine;

namespace Railhaul.Scenes;

/// <summary>The build's scenes, in build-index order.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(Game game, GameSettings settings, ContentLibrary content)
    {
        game.Scenes.Register(SplashScene.Name, g => SplashScene.Build(g));
        game.Scenes.Register(MainMenuScene.Name, g => MainMenuScene.Build(g, settings));
        game.Scenes.Register(GamePlayScene.Name, g => GamePlayScene.Build(g, settings, content));
        game.Scenes.Register(LevelSelectionScene.Name, g => LevelSelectionScene.Build(g, content));
        // The same builder under a second name, which takes an index of its own.
        game.Scenes.Register(LevelSelectionScene.AlternateName, g => LevelSelectionScene.Build(g, content));
        game.Scenes.Register(TrainSelectionScene.Name, g => TrainSelectionScene.Build(g, content));
        // Registers its own scenes at this point, so the number it adds shifts the index of the
        // four registered below.
        new LeaderChainScenes { Launch = settings.LeaderChainLaunch, Directory = settings.LeaderChainDirectory, MenuScene = MainMenuScene.Name }.Register(game);
        game.Scenes.Register(LiveSceenScene.Name, g => LiveSceenScene.Build(g, settings));
        game.Scenes.Register(PlayUIScene.Name, g => PlayUIScene.Build(g, settings, content));
        game.Scenes.Register(SettingsScene.Name, g => SettingsScene.Build(g, settings));
        game.Scenes.Register(ContentProblemScene.Name, g => ContentProblemScene.Build(g, content));
    }
}
