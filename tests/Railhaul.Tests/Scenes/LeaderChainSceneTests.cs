/*
 * Walks from the main menu through the LeaderChain scenes and back, and checks which directory
 * address the networked scene takes up. After a click, StepUntil waits for the scene's name to
 * change, and two more frames let the new scene settle before its contents are checked or its
 * buttons are clicked.
 */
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
        Assert.True(game.Shows("Zembla Net Example"));
        Assert.Contains(LeaderChainNetScene.Name, game.Analytics.Screens);

        game.ClickGui("Local Game");
        game.StepUntil(() => game.SceneName == LeaderChainLocalScene.Name);
        game.Frames(2);
        Assert.NotNull(game.Game.FindComponent<SettingsHUD>());

        game.ClickGui("Main Menu");
        game.StepUntil(() => game.SceneName == MainMenuScene.Name);
    }

    [Theory]
    [InlineData(null, "127.0.0.1:40400")]
    [InlineData("127.0.0.1:41500", "127.0.0.1:41500")]
    public void TheNetworkedSceneTakesTheDirectoryOfTheSettingsUnlessTheLaunchNamesOne(string? launch, string expected)
    {
        // Both addresses are set before the scene starts. A null launch leaves the settings' port
        // 40400 in force, while a launch naming 41500 must win over it.
        var settings = new GameSettings
        {
            LeaderChainDirectory = "127.0.0.1:40400",
            LeaderChainLaunch = new LeaderChainLaunch { Directory = launch is null ? null : IPEndPoint.Parse(launch) },
        };

        var game = TestGame.Start(LeaderChainNetScene.Name, settings: settings);

        Assert.Equal(IPEndPoint.Parse(expected), NetLayer.For(game.Game).DirectoryEndPoint);
    }
}
