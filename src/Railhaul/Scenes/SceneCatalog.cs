using Railhaul.Content;
using Railhaul.LeaderChain.Scenes;
using Railhaul.Platform.Engine;

namespace Railhaul.Scenes;

/// <summary>The build's scenes, in build-index order.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(Game game, GameSettings settings)
    {
        game.Scenes.Register(SplashScene.Name, g => SplashScene.Build(g));
        game.Scenes.Register(MainMenuScene.Name, g => MainMenuScene.Build(g, settings));
        game.Scenes.Register(GamePlayScene.Name, g => GamePlayScene.Build(g, settings, ContentLibrary.Default));
        game.Scenes.Register(LevelSelectionScene.Name, g => LevelSelectionScene.Build(g, ContentLibrary.Default));
        game.Scenes.Register(LevelSelectionScene.AlternateName, g => LevelSelectionScene.Build(g, ContentLibrary.Default));
        game.Scenes.Register(TrainSelectionScene.Name, g => TrainSelectionScene.Build(g, ContentLibrary.Default));
        new LeaderChainScenes { Launch = settings.LeaderChainLaunch, Directory = settings.LeaderChainDirectory, MenuScene = MainMenuScene.Name }.Register(game);
        game.Scenes.Register(LiveSceenScene.Name, g => LiveSceenScene.Build(g, settings));
        game.Scenes.Register(PlayUIScene.Name, g => PlayUIScene.Build(g, settings, ContentLibrary.Default));
        game.Scenes.Register(SettingsScene.Name, g => SettingsScene.Build(g, settings));
    }
}
