using Railhaul.Menus;
using Railhaul.Platform.Engine;

namespace Railhaul.Scenes;

/// <summary>Opens the settings over the main menu once the scene has started.</summary>
public sealed class SettingsOpener : Component
{
    protected override void Start()
    {
        Game.FindComponent<MainMenuScreen>()?.CloseAll();
        Game.FindComponent<SettingsScreen>()?.Open();
    }
}
