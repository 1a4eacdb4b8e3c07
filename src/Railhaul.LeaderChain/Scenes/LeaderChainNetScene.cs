using System.Globalization;
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain.Scenes;

/// <summary>
/// The networked leader-chain example: the connection manager and lobby on one view, the banner, the match manager,
/// four leaders and the followers in the field, two breaking forces and the follow camera. Views are numbered alike
/// on every peer, which is what lets their calls and states find each other.
/// </summary>
public static class LeaderChainNetScene
{
    public const string Name = "LeaderChainNet";

    public const int Leaders = 4;

    /// <summary>View addresses: the lobby 1, banner 2, match 3, leaders from 10, followers from 100.</summary>
    public const int LobbyAddress = 1;
    public const int BannerAddress = 2;
    public const int MatchAddress = 3;
    public const int FirstLeaderAddress = 10;
    public const int FirstFollowerAddress = 100;

    public static void Build(Game game, LeaderChainScenes scenes)
    {
        var launch = scenes.Launch;
        var meshes = scenes.Meshes;
        game.Services.Analytics.LogScreen(Name);
        var layer = NetLayer.For(game);
        if (layer.PeerType == PeerType.Disconnected)
        {
            layer.DirectoryEndPoint = scenes.DirectoryEndPoint;
        }

        LeaderChainWorld.Field(game, meshes);

        var root = game.CreateObject("NetworkManager");
        var lobbyView = View(root, LobbyAddress);
        var manager = root.AddComponent<NetworkManager>();
        var lobby = root.AddComponent<NetworkController>();
        manager.netView = lobbyView;
        lobby.netView = lobbyView;
        manager.netController = lobby;
        manager.hostPort = launch.Port;

        var bannerObject = game.CreateObject("NetworkUtilities");
        var banner = bannerObject.AddComponent<NetworkUtilities>();
        banner.netView = View(bannerObject, BannerAddress);

        var matchObject = game.CreateObject("NetworkGameManager");
        var matchView = View(matchObject, MatchAddress);
        var match = matchObject.AddComponent<NetworkGameManager>();
        match.netView = matchView;
        match.networkController = lobby;
        lobby.gameManager = match;
        lobby.utilities = banner;
        lobby.minUsersForGameStart = 1;

        for (var i = 0; i < Leaders; i++)
        {
            var angle = i * MathF.Tau / Leaders;
            var at = new Vector3(MathF.Sin(angle) * 6f, 0f, MathF.Cos(angle) * 6f);
            var go = LeaderChainWorld.Leader(game, meshes, "Leader " + i.ToString(CultureInfo.InvariantCulture), LeaderChainWorld.PlayerColors[i], at, out var indicator);
            go.Transform.LookAt(Vector3.Zero);
            var view = View(go, FirstLeaderAddress + i);
            var leader = go.AddComponent<TandorLeaderNetwork>();
            leader.netView = view;
            leader.indicator = indicator;
            leader.gameManager = match;
            var body = go.AddComponent<NetworkRigidbody>();
            body.netView = view;
            match.userModels.Add(leader);
        }

        var random = new Random(23);
        for (var i = 0; i < launch.Followers; i++)
        {
            var at = new Vector3(random.Next(-24, 25), 0f, random.Next(-24, 25));
            var go = LeaderChainWorld.Follower(game, meshes, "Follower " + i.ToString(CultureInfo.InvariantCulture), at, out var link, out var hp);
            var view = View(go, FirstFollowerAddress + i);
            var f = go.AddComponent<TandorFollowerNetwork>();
            f.netView = view;
            f.bondLink = link;
            f.Hp = hp;
            f.followerID = i;
            match.followerModels.Add(f);
        }

        var forceA = LeaderChainWorld.BreakingForce(game, meshes, "BreakingForce A", new Vector3(-14f, 0f, 10f)).AddComponent<TandorBreakingForceNetwork>();
        var forceB = LeaderChainWorld.BreakingForce(game, meshes, "BreakingForce B", new Vector3(14f, 0f, -10f)).AddComponent<TandorBreakingForceNetwork>();
        forceA.gameManager = match;
        forceB.gameManager = match;

        var camera = LeaderChainWorld.Camera(game, "Camera").GameObject.AddComponent<TandorCameraNetwork>();
        foreach (var leader in match.userModels)
        {
            leader.followCamera = camera;
        }

        var menu = game.CreateObject("NetworkMenu").AddComponent<NetworkMenu>();
        menu.netManager = manager;
        menu.netController = lobby;
        menu.serverName = launch.GameName;
        var corner = menu.GameObject.AddComponent<LeaderChainBack>();
        corner.menuScene = scenes.MenuScene;
        corner.otherScene = LeaderChainLocalScene.Name;
        corner.otherLabel = "Local Game";

        var start = game.CreateObject("Autostart").AddComponent<LeaderChainAutostart>();
        start.manager = manager;
        start.lobby = lobby;
        start.match = match;
        start.launch = launch;
    }

    private static NetView View(GameObject go, int address)
    {
        var view = go.AddComponent<NetView>();
        view.Address = address;
        view.ViewId = ViewId.Scene(address);
        return view;
    }
}
