/*
 * Checks how the two chain scenes are opened: which settings and launch options reach their
 * components, and how the corner buttons lead from one scene to another. Each test fills a
 * LeaderChainScenes, starts a ChainGame with it and reads the result from the components or from
 * the scene name. A button click changes the scene over later frames, so the tests step until the
 * new name appears.
 */
using System.Net;
using Railhaul.LeaderChain.Scenes;
using Railhaul.LeaderChain.Tests.Testing;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain.Tests.Scenes;

public sealed class LeaderChainScenesTests
{
    [Theory]
    [InlineData("127.0.0.1:35100", null, "127.0.0.1:35100")]
    [InlineData("127.0.0.1:40400", null, "127.0.0.1:40400")]
    [InlineData("localhost", null, "127.0.0.1:35100")]
    [InlineData("directory.example:40400", null, "127.0.0.1:35100")]
    [InlineData("127.0.0.1:40400", "127.0.0.1:41500", "127.0.0.1:41500")]
    public void TheSceneTakesTheDirectoryFromTheSettingsUnlessTheLaunchNamesOne(string setting, string? launch, string expected)
    {
        var scenes = new LeaderChainScenes { Directory = setting, Launch = new LeaderChainLaunch { Directory = launch is null ? null : IPEndPoint.Parse(launch) } };

        using var game = ChainGame.Start(LeaderChainNetScene.Name, scenes);

        Assert.Equal(IPEndPoint.Parse(expected), NetLayer.For(game.Game).DirectoryEndPoint);
    }

    [Fact]
    public void TheCornerCrossesBetweenTheScenesAndEveryOpeningTakesTheSameLaunch()
    {
        var scenes = new LeaderChainScenes { Launch = new LeaderChainLaunch { GameName = "Night Freight", Port = 40500, Followers = 8 } };
        using var game = ChainGame.Start(LeaderChainNetScene.Name, scenes);
        Assert.Contains(LeaderChainNetScene.Name, game.Analytics.Screens);
        Assert.Equal(("Night Freight", 40500, 8), (game.Get<NetworkMenu>("NetworkMenu").ServerName, game.Get<NetworkManager>("NetworkManager").HostPort, game.Get<NetworkGameManager>("NetworkGameManager").FollowerModels.Count));

        // Without a menu scene to go back to there is no button for it.
        Assert.False(game.Shows("Main Menu"));
        game.ClickGui("Local Game");
        game.StepUntil(() => game.SceneName == LeaderChainLocalScene.Name);
        // The name changes first; two more frames let the new scene start and draw its buttons
        // before one is clicked.
        game.Frames(2);
        Assert.NotNull(game.Game.FindComponent<SettingsHUD>());

        game.ClickGui("Network Game");
        game.StepUntil(() => game.SceneName == LeaderChainNetScene.Name);
        game.Frames(2);
        // The net scene is built a second time here, so the launch options must have outlived the
        // first one.
        Assert.Equal(("Night Freight", 8), (game.Get<NetworkMenu>("NetworkMenu").ServerName, game.Get<NetworkGameManager>("NetworkGameManager").FollowerModels.Count));
    }

    [Fact]
    public void TheMainMenuButtonOpensTheMenuSceneItWasGiven()
    {
        using var game = ChainGame.Start(LeaderChainLocalScene.Name, new LeaderChainScenes { MenuScene = "Menu" });
        var opened = false;
        // The menu scene is a stub that must be registered before the click; its flag proves the
        // scene was really built, not just named.
        game.Game.Scenes.Register("Menu", _ => opened = true);

        game.ClickGui("Main Menu");
        game.StepUntil(() => game.SceneName == "Menu");
        Assert.True(opened);
    }
}
