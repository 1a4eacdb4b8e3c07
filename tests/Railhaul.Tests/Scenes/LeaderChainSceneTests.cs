using System.Net;
using Railhaul.LeaderChain;
using Railhaul.LeaderChain.Scenes;
using Railhaul.Platform.Networking;
using Railhaul.Scenes;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Scenes;

public sealed class LeaderChainSceneTests
{
    [Fact]
    public void TheMainMenuOpensTheServerBrowserItsCornerTheLocalGameAndTheWayBack()
    {
        var game = TestGame.Start(MainMenuScene.Name);
        game.Click("LeaderChain");
        game.StepUntil(() => game.SceneName == LeaderChainNetScene.Name);
        game.Frames(2);
        Assert.True(game.Game.Gui.DrawList.ContainsText("Zembla Net Example"));
        Assert.Contains(LeaderChainNetScene.Name, game.Analytics.Screens);

        ClickGui(game, "Local Game");
        game.StepUntil(() => game.SceneName == LeaderChainLocalScene.Name);
        game.Frames(2);
        Assert.NotNull(game.Game.FindComponent<SettingsHUD>());

        ClickGui(game, "Main Menu");
        game.StepUntil(() => game.SceneName == MainMenuScene.Name);
    }

    [Theory]
    [InlineData(null, "127.0.0.1:40400")]
    [InlineData("127.0.0.1:41500", "127.0.0.1:41500")]
    public void TheNetworkedSceneTakesTheDirectoryOfTheSettingsUnlessTheLaunchNamesOne(string? launch, string expected)
    {
        var settings = new GameSettings
        {
            LeaderChainDirectory = "127.0.0.1:40400",
            LeaderChainLaunch = new LeaderChainLaunch { Directory = launch is null ? null : IPEndPoint.Parse(launch) },
        };

        var game = TestGame.Start(LeaderChainNetScene.Name, settings: settings);

        Assert.Equal(IPEndPoint.Parse(expected), NetLayer.For(game.Game).DirectoryEndPoint);
    }

    private static void ClickGui(TestGame game, string text)
    {
        var at = Find(game, text).Center;
        foreach (var down in new[] { false, true, false })
        {
            game.Input.SetPointer(at, left: down);
            game.Frames(1);
        }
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

        throw new Xunit.Sdk.XunitException($"no \"{text}\" on screen");
    }
}
