using Railhaul.Platform.Engine;
using Railhaul.Platform.Gui;
using Railhaul.Platform.UI;

namespace Railhaul.LeaderChain.Scenes;

/// <summary>Buttons in the corner: back to the main menu, and over to the other form of the example.</summary>
public sealed class LeaderChainBack : Component
{
    /// <summary>The scene of the Main Menu button; none when empty.</summary>
    public string MenuScene { get; set; } = string.Empty;

    /// <summary>The other leader-chain scene and its button's label; none when empty.</summary>
    public string OtherScene { get; set; } = string.Empty;
    public string OtherLabel { get; set; } = string.Empty;

    protected override void OnGui(ImmediateGui gui)
    {
        if (MenuScene.Length > 0 && gui.Button(new Rect(gui.ScreenWidth - 130f, 10f, 120f, 30f), "Main Menu"))
        {
            Game.Scenes.LoadScene(MenuScene);
        }

        if (OtherScene.Length > 0 && gui.Button(new Rect(gui.ScreenWidth - 130f, 46f, 120f, 30f), OtherLabel))
        {
            Game.Scenes.LoadScene(OtherScene);
        }
    }
}
