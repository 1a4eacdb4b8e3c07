using System.Globalization;
using System.Net;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain;

/// <summary>What the networked scene does by itself when it opens: nothing (the browser waits for the player), host, join or bot play.</summary>
public enum LaunchMode
{
    Browse,
    Host,
    Join,
}

/// <summary>How the networked scene was asked to start, from the command line or the main menu.</summary>
public sealed record LeaderChainLaunch
{
    public const int DefaultDirectoryPort = HostDirectoryService.DefaultPort;

    public const int DefaultHostPort = 35000;

    public const string DefaultDirectory = "127.0.0.1:35100";

    public LaunchMode Mode { get; init; }

    public string GameName { get; init; } = "Zembla";

    public int Port { get; init; } = DefaultHostPort;

    public IPEndPoint? JoinAddress { get; init; }

    /// <summary>The directory for this run; the settings file's when none was given.</summary>
    public IPEndPoint? Directory { get; init; }

    /// <summary>The leader steers itself and the player readies itself.</summary>
    public bool Bot { get; init; }

    /// <summary>A bot host starts the match once this many players (itself included) are in and ready.</summary>
    public int MinPlayers { get; init; } = 2;

    public float MatchSeconds { get; init; } = 300f;

    /// <summary>Where final scores and other headless reports go.</summary>
    public TextWriter? Report { get; init; }

    /// <summary>Followers in the field; enough for four full chains of the bench.</summary>
    public int Followers { get; init; } = 60;

    /// <summary>A directory address as the settings file holds it; an unreadable value falls back to the default.</summary>
    public static IPEndPoint DirectoryOrDefault(string text) =>
        ParseAddress(text, DefaultDirectoryPort) ?? ParseAddress(DefaultDirectory, DefaultDirectoryPort)!;

    /// <summary>Reads "host:port" or "host" with a numeric address or "localhost".</summary>
    public static IPEndPoint? ParseAddress(string text, int defaultPort)
    {
        text = text.Trim();
        if (text.StartsWith("localhost", StringComparison.OrdinalIgnoreCase))
        {
            text = "127.0.0.1" + text["localhost".Length..];
        }

        if (IPEndPoint.TryParse(text, out var ep))
        {
            // A port written out must be a real one: ":0" would quietly mean the default.
            var portGiven = text.Contains(']', StringComparison.Ordinal)
                ? text.LastIndexOf(':') > text.LastIndexOf(']')
                : text.Count(static c => c == ':') == 1;
            if (portGiven && ep.Port == 0)
            {
                return null;
            }

            if (!portGiven)
            {
                ep.Port = defaultPort;
            }

            return ep;
        }

        return null;
    }

    public static string Format(IPEndPoint ep) => ep.Address + ":" + ep.Port.ToString(CultureInfo.InvariantCulture);
}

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
