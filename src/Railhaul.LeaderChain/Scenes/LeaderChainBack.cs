using Railhaul.Platform.Engine;
using Railhaul.Platform.Gui;
using Railhaul.Platform.UI;

namespace Railhaul.LeaderChain.Scenes;

/// <summary>Buttons in the corner: back to the main menu, and over to the other form of the example.</summary>
public sealed class LeaderChainBack : Component
{
    /// <summary>The scene of the Main Menu button; none when empty.</summary>
    public string menuScene = string.Empty;

    /// <summary>The other leader-chain scene and its button's label; none when empty.</summary>
    public string otherScene = string.Empty;
    public string otherLabel = string.Empty;

    protected override void OnGui(ImmediateGui gui)
    {
        if (menuScene.Length > 0 && gui.Button(new Rect(gui.ScreenWidth - 130f, 10f, 120f, 30f), "Main Menu"))
        {
            Game.Scenes.LoadScene(menuScene);
        }

        if (otherScene.Length > 0 && gui.Button(new Rect(gui.ScreenWidth - 130f, 46f, 120f, 30f), otherLabel))
        {
            Game.Scenes.LoadScene(otherScene);
        }
    }
}
