/*
 * Walks from the main menu to the server browser by its button and on to the local game by its
 * corner label, which Find locates in the draw list so that the pointer can be placed on it.
 */
using Railhaul.LeaderChain;
using Railhaul.Scenes;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.LeaderChain;

public sealed class ReachTests
{
    [Fact]
    public void TheMainMenuOpensTheServerBrowserAndItsCornerTheLocalGame()
    {
        var game = TestGame.Start(MainMenuScene.Name);
        game.Click("LeaderChain");
        game.StepUntil(() => game.SceneName == LeaderChainNetScene.Name);
        game.Frames(2);
        Assert.True(game.Game.Gui.DrawList.ContainsText("Zembla Net Example"));
        Assert.Contains(LeaderChainNetScene.Name, game.Analytics.Screens);

        var corner = Find(game, "Local Game");
        // A click needs a press and a release seen in separate frames, so the pointer first
        // hovers, then presses, then lets go.
        foreach (var down in new[] { false, true, false })
        {
            game.Input.SetPointer(corner.Center, left: down);
            game.Frames(1);
        }

        game.StepUntil(() => game.SceneName == LeaderChainLocalScene.Name);
        game.Frames(2);
        Assert.NotNull(game.Game.FindComponent<SettingsHUD>());
    }

    private static Platform.UI.Rect Find(TestGame game, string text)
    {
        foreach (ref readonly var c in game.Game.Gui.DrawList.Items)
        {
            if (c.Kind == Platform.UI.DrawKind.Text && c.Text == text)
            {
                return c.Rect;
            }
        }

        // Throwing here names the missing label instead of clicking at an empty rectangle.
        throw new Xunit.Sdk.XunitException($"no \"{text}\" on screen");
    }
}
