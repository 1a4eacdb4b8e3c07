/*
 * Builds the networked scene in one pass: objects are created, given their views, then wired to
 * each other through properties. The lobby and the match manager refer to each other, and the
 * match collects the leaders and followers in two lists. Addresses are fixed and the layout comes
 * from a seeded generator, so an address or follower number stands for the same object on each
 * peer. Build itself opens no session; the launch settings go to the menu and autostart components
 * made last.
 */
using System.Globalization;
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;
using Railhaul.Platform.Physics;

namespace Railhaul.LeaderChain.Scenes;

/// <summary>
/// The networked leader-chain example: the connection manager and lobby on one view, the banner, the match manager,
/// four leaders and the followers in the field, two breaking forces and the follow camera. Views are numbered alike
/// on every peer, which is what lets their calls and states find each other.
/// </summary>
public static class LeaderChainNetScene
{
    public const string Name = "LeaderChainNet";

    /// <summary>
    /// Each leader takes its colour from LeaderChainWorld.PlayerColors by index, so raising this
    /// needs as many colours there. Four leaders use addresses 10 to 13.
    /// </summary>
    public const int Leaders = 4;

    /// <summary>View addresses: the lobby 1, banner 2, match 3, leaders from 10, followers from 100.</summary>
    public const int LobbyAddress = 1;
    public const int BannerAddress = 2;
    public const int MatchAddress = 3;
    public const int FirstLeaderAddress = 10;
    /// <summary>
    /// Follower i takes 100 + i, so follower 5 is at 105. As the highest base it lets the follower
    /// count grow freely, while leaders have 90 addresses before they would run into it.
    /// </summary>
    public const int FirstFollowerAddress = 100;

    public static void Build(Game game, LeaderChainScenes scenes)
    {
        var launch = scenes.Launch;
        var meshes = scenes.Meshes;
        game.Services.Analytics.LogScreen(Name);
        var layer = NetLayer.For(game);
        // The layer may already be in a session when the scene is built; it then keeps the
        // directory it has.
        if (layer.PeerType == PeerType.Disconnected)
        {
            layer.DirectoryEndPoint = scenes.DirectoryEndPoint;
        }

        LeaderChainWorld.Field(game, meshes);

        var root = game.CreateObject("NetworkManager");
        var lobbyView = View(root, LobbyAddress);
        var manager = root.AddComponent<NetworkManager>();
        var lobby = root.AddComponent<NetworkController>();
        manager.NetView = lobbyView;
        lobby.NetView = lobbyView;
        manager.NetController = lobby;
        manager.HostPort = launch.Port;

        var bannerObject = game.CreateObject("NetworkUtilities");
        var banner = bannerObject.AddComponent<NetworkUtilities>();
        banner.NetView = View(bannerObject, BannerAddress);

        var matchObject = game.CreateObject("NetworkGameManager");
        var matchView = View(matchObject, MatchAddress);
        var match = matchObject.AddComponent<NetworkGameManager>();
        match.NetView = matchView;
        match.NetworkController = lobby;
        lobby.GameManager = match;
        lobby.Utilities = banner;
        lobby.MinUsersForGameStart = 1;

        for (var i = 0; i < Leaders; i++)
        {
            // Spaces the leaders evenly on a circle of radius 6: with four, leader 0 stands at (0,
            // 0, 6), 1 at (6, 0, 0), 2 at (0, 0, -6) and 3 at (-6, 0, 0), give or take rounding.
            var angle = i * MathF.Tau / Leaders;
            var at = new Vector3(MathF.Sin(angle) * 6f, 0f, MathF.Cos(angle) * 6f);
            var go = LeaderChainWorld.Leader(game, meshes, "Leader " + i.ToString(CultureInfo.InvariantCulture), LeaderChainWorld.PlayerColors[i], at, out var indicator);
            go.Transform.LookAt(Vector3.Zero);
            var view = View(go, FirstLeaderAddress + i);
            var leader = go.AddComponent<TandorLeaderNetwork>();
            leader.NetView = view;
            leader.Indicator = indicator;
            leader.GameManager = match;
            var body = go.AddComponent<NetworkRigidbody>();
            body.NetView = view;

            // Added after the body, so on the host it holds the pose the stream has just given.
            go.AddComponent<LeaderSpeedBound>().Leader = leader;
            match.UserModels.Add(leader);
        }

        // The fixed seed gives peers the same layout, so a client shows the followers at the
        // host's starting places until the first state arrives.
        var random = new Random(23);
        for (var i = 0; i < launch.Followers; i++)
        {
            // The upper bound is exclusive, so x and z are whole numbers from -24 to 24, inside
            // the field's edge at 30. An extra draw in this loop would move the followers that
            // come after it.
            var at = new Vector3(random.Next(-24, 25), 0f, random.Next(-24, 25));
            var go = LeaderChainWorld.Follower(game, meshes, "Follower " + i.ToString(CultureInfo.InvariantCulture), at, out var link, out var hp);

            // Networked followers never act on each other; only leaders and breaking forces touch them.
            go.GetComponent<SphereCollider>()!.Ignores = "Follower";
            var view = View(go, FirstFollowerAddress + i);
            var f = go.AddComponent<TandorFollowerNetwork>();
            f.NetView = view;
            f.BondLink = link;
            f.Hp = hp;
            // The bare loop index, without the address base. Damage requests name a follower by it
            // and its state stream leaves it out, so it must agree between peers.
            f.FollowerID = i;
            match.FollowerModels.Add(f);
        }

        // The forces get no view because they stream nothing; the host passes their touches on
        // through the match. Setting the match here also spares them the search in Start.
        var forceA = LeaderChainWorld.BreakingForce(game, meshes, "BreakingForce A", new Vector3(-14f, 0f, 10f)).AddComponent<TandorBreakingForceNetwork>();
        var forceB = LeaderChainWorld.BreakingForce(game, meshes, "BreakingForce B", new Vector3(14f, 0f, -10f)).AddComponent<TandorBreakingForceNetwork>();
        forceA.GameManager = match;
        forceB.GameManager = match;

        var camera = LeaderChainWorld.Camera(game, "Camera").GameObject.AddComponent<TandorCameraNetwork>();
        foreach (var leader in match.UserModels)
        {
            leader.FollowCamera = camera;
        }

        var menu = game.CreateObject("NetworkMenu").AddComponent<NetworkMenu>();
        menu.NetManager = manager;
        menu.NetController = lobby;
        menu.ServerName = launch.GameName;
        menu.GameObject.AddComponent<ControlsOverlay>();
        var corner = menu.GameObject.AddComponent<LeaderChainBack>();
        corner.MenuScene = scenes.MenuScene;
        corner.OtherScene = LeaderChainLocalScene.Name;
        corner.OtherLabel = "Local Game";

        var start = game.CreateObject("Autostart").AddComponent<LeaderChainAutostart>();
        start.Manager = manager;
        start.Lobby = lobby;
        start.Match = match;
        start.Launch = launch;
    }

    /// <summary>
    /// Address and view ID come from the same number, so a number must not be used twice in the
    /// scene. Followers get their view before their component, whose Awake looks for one on its
    /// object.
    /// </summary>
    private static NetView View(GameObject go, int address)
    {
        var view = go.AddComponent<NetView>();
        view.Address = address;
        view.ViewId = ViewId.Scene(address);
        return view;
    }
}
