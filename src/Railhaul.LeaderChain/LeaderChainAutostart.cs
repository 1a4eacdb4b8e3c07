using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain;

/// <summary>Carries out the scene's launch on its first frame, and plays for a bot.</summary>
public sealed class LeaderChainAutostart : Component
{
    public NetworkManager? manager;
    public NetworkController? lobby;
    public NetworkGameManager? match;
    public LeaderChainLaunch launch = new();

    /// <summary>Why a headless peer gave up: it could not host or connect, or lost its host before the match ended.</summary>
    public string? failure;
    private bool _done;
    private bool _wasConnected;
    private bool _readied;
    private bool _reported;
    private bool _hidLobby;

    protected override void Start()
    {
        if (match is not null)
        {
            match.gameFields.totalGameTime = launch.MatchSeconds;
            match.MatchEnded += ReportScores;
        }
    }

    protected override void Update()
    {
        if (manager is null || lobby is null)
        {
            return;
        }

        if (!_done)
        {
            _done = true;
            if (launch.Mode == LaunchMode.Host)
            {
                manager.StartHost(launch.GameName, 3, "Map", "Mode");
            }
            else if (launch.Mode == LaunchMode.Join && launch.JoinAddress is not null)
            {
                manager.Connect(launch.JoinAddress);
            }
        }

        _wasConnected |= manager.isConnected;

        // Headless there is nobody to press a button in the browser, so a peer out of its session stops and says why.
        if (launch.Report is not null && !_reported && failure is null && manager.Layer.PeerType == PeerType.Disconnected)
        {
            failure = _wasConnected ? "the connection to the host was lost before the match ended"
                : launch.Mode == LaunchMode.Host ? $"could not host on port {manager.hostPort}"
                : $"could not connect to {(launch.JoinAddress is { } at ? LeaderChainLaunch.Format(at) : "the host")}";
            Game.Services.App.Quit();
            return;
        }

        if (!launch.Bot || !manager.isConnected)
        {
            return;
        }

        var layer = manager.Layer;
        if (layer.IsClient && !_readied && lobby.playerList.Count > 0 && lobby.GetUser(layer.Me) is not null)
        {
            _readied = true;
            lobby.ToggleReady();
        }

        if (layer.IsHost && match is { gameFields.gameStarted: false } && !_reported && lobby.playerList.Count >= launch.MinPlayers && lobby.AllUsersReady())
        {
            lobby.StartGame();
        }

        // A bot has no use for the lobby during play; hiding it once leaves the field in view, as Tab would.
        var running = match?.gameFields.gameStarted == true;
        if (running && !_hidLobby)
        {
            _hidLobby = true;
            lobby.menuUp = false;
        }
        else if (!running)
        {
            _hidLobby = false;
        }

        Steer();
    }

    protected override void OnDestroy()
    {
        if (match is not null)
        {
            match.MatchEnded -= ReportScores;
        }
    }

    // The bot heads for the nearest free follower and circles when there is none.
    private void Steer()
    {
        if (match is null)
        {
            return;
        }

        var layer = manager!.Layer;
        var own = match.userModels.Find(l => l.initialized && l.currentNetworkPlayer == layer.Me);
        if (own is null)
        {
            return;
        }

        own.autopilot = true;
        TandorFollowerNetwork? nearest = null;
        var best = float.MaxValue;
        foreach (var f in match.followerModels)
        {
            if (f.bonded)
            {
                continue;
            }

            var d = System.Numerics.Vector3.DistanceSquared(f.Transform.Position, own.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = f;
            }
        }

        if (nearest is null)
        {
            own.autoV = 0.5f;
            own.autoH = 0.3f;
            return;
        }

        var local = own.Transform.InverseTransformPoint(nearest.Transform.Position);
        var angle = MathF.Atan2(local.X, local.Z);
        own.autoH = Math.Clamp(angle * 2f, -1f, 1f);
        own.autoV = MathF.Abs(angle) < 1.2f ? 1f : 0.2f;
    }

    // Scores travel as calls and the end as state, on separate channels; a moment's wait lets the last score land.
    private void ReportScores()
    {
        if (_reported || lobby is null || launch.Report is null)
        {
            return;
        }

        _reported = true;
        Invoke(nameof(WriteScores), 1.5f);
    }

    private void WriteScores()
    {
        if (lobby is null || launch.Report is null)
        {
            return;
        }

        launch.Report.WriteLine("final scores");
        foreach (var p in lobby.playerList.OrderBy(p => p.netPlr.Value))
        {
            launch.Report.WriteLine($"{p.name}\tpeer {p.netPlr}\tteam {p.team}\tscore {p.score}");
        }

        launch.Report.Flush();
        Game.Services.App.Quit();
    }
}
