using Railhaul.Platform.Engine;

namespace Railhaul.Scenes;

/// <summary>The main menu with the settings open over it, so the settings screen can be started and pictured directly.</summary>
public static class SettingsScene
{
    public const string Name = "Settings";

    public static IEnumerable<float> Build(Game game, GameSettings settings)
    {
        foreach (var progress in MainMenuScene.Build(game, settings))
        {
            yield return progress * 0.95f;
        }

        // Made last, so it starts after the menu's panels (a due daily calendar opens itself) and closes them.
        game.CreateObject("SettingsOpener").AddComponent<SettingsOpener>();
        yield return 1f;
    }
}
