using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain;

/// <summary>Carries out the scene's launch on its first frame, and plays for a bot.</summary>
public sealed class LeaderChainAutostart : Component
{
    public NetworkManager? Manager { get; set; }
    public NetworkController? Lobby { get; set; }
    public NetworkGameManager? Match { get; set; }
    public LeaderChainLaunch Launch { get; set; } = new();

    /// <summary>Why a headless peer gave up: it could not host or connect, or lost its host before the match ended.</summary>
    public string? Failure { get; set; }

    /// <summary>A bot host waits this long after a match before it starts the next, so the result can be read.</summary>
    public const float SecondsBetweenMatches = 5f;

    /// <summary>Matches whose final scores this peer has written.</summary>
    public int MatchesPlayed { get; private set; }

    private bool _done;
    private bool _wasConnected;
    private bool _readied;
    private bool _writing;
    private bool _rejoining;
    private float _nextStart;
    private bool _hidLobby;

    protected override void Start()
    {
        if (Match is not null)
        {
            Match.GameFields.TotalGameTime = Launch.MatchSeconds;
            Match.MatchEnded += ReportScores;
        }
    }

    protected override void Update()
    {
        if (Manager is null || Lobby is null)
        {
            return;
        }

        if (!_done)
        {
            _done = true;
            if (Launch.Mode == LaunchMode.Host)
            {
                Manager.StartHost(Launch.GameName, 3, "Map", "Mode");
            }
            else if (Launch.Mode == LaunchMode.Join && Launch.JoinAddress is not null)
            {
                Manager.Connect(Launch.JoinAddress);
            }
        }

        _wasConnected |= Manager.isConnected;

        // A client that left to play its next match in a new session joins again once it is out.
        if (_rejoining && Manager.Layer.PeerType == PeerType.Disconnected && Launch.JoinAddress is { } again)
        {
            _rejoining = false;
            _wasConnected = false;
            _readied = false;
            Manager.Connect(again);
            return;
        }

        // Headless there is nobody to press a button in the browser, so a peer out of its session stops and says why.
        if (Launch.Report is not null && !_writing && !_rejoining && Failure is null && Manager.Layer.PeerType == PeerType.Disconnected)
        {
            Failure = _wasConnected ? "the connection to the host was lost before the match ended"
                : Launch.Mode == LaunchMode.Host ? $"could not host on port {Manager.HostPort}"
                : $"could not connect to {(Launch.JoinAddress is { } at ? LeaderChainLaunch.Format(at) : "the host")}";
            Game.Services.App.Quit();
            return;
        }

        if (!Launch.Bot || !Manager.isConnected)
        {
            return;
        }

        var layer = Manager.Layer;
        if (layer.IsClient && !_readied && Lobby.PlayerList.Count > 0 && Lobby.GetUser(layer.Me) is not null)
        {
            _readied = true;
            Lobby.ToggleReady();
        }

        if (layer.IsHost && Match is { GameFields.GameStarted: false } && !_writing && Game.Clock.Time >= _nextStart
            && Lobby.PlayerList.Count >= Launch.MinPlayers && Lobby.AllUsersReady())
        {
            Lobby.StartGame();
        }

        // A bot has no use for the lobby during play; hiding it once leaves the field in view, as Tab would.
        var running = Match?.GameFields.GameStarted == true;
        if (running && !_hidLobby)
        {
            _hidLobby = true;
            Lobby.MenuUp = false;
        }
        else if (!running)
        {
            _hidLobby = false;
        }

        Steer();
    }

    protected override void OnDestroy()
    {
        if (Match is not null)
        {
            Match.MatchEnded -= ReportScores;
        }
    }

    // The bot heads for the nearest free follower and circles when there is none.
    private void Steer()
    {
        if (Match is null)
        {
            return;
        }

        var layer = Manager!.Layer;
        var own = Match.UserModels.Find(l => l.Initialized && l.CurrentNetworkPlayer == layer.Me);
        if (own is null)
        {
            return;
        }

        own.Autopilot = true;
        TandorFollowerNetwork? nearest = null;
        var best = float.MaxValue;
        foreach (var f in Match.FollowerModels)
        {
            if (f.Bonded)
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
            own.AutoV = 0.5f;
            own.AutoH = 0.3f;
            return;
        }

        var local = own.Transform.InverseTransformPoint(nearest.Transform.Position);
        var angle = MathF.Atan2(local.X, local.Z);
        own.AutoH = Math.Clamp(angle * 2f, -1f, 1f);
        own.AutoV = MathF.Abs(angle) < 1.2f ? 1f : 0.2f;
    }

    // Scores travel as calls and the end as state, on separate channels; a moment's wait lets the last score land.
    private void ReportScores()
    {
        // A bot readies again for the next match; the host gives the result a moment on screen first.
        _readied = false;
        _nextStart = Game.Clock.Time + SecondsBetweenMatches;
        if (_writing || Lobby is null || Launch.Report is null)
        {
            return;
        }

        _writing = true;
        Invoke(nameof(WriteScores), 1.5f);
    }

    private void WriteScores()
    {
        _writing = false;
        if (Lobby is null || Launch.Report is null || Manager is null)
        {
            return;
        }

        Launch.Report.WriteLine("final scores");
        foreach (var p in Lobby.PlayerList.OrderBy(p => p.NetPlr.Value))
        {
            Launch.Report.WriteLine($"{p.Name}\tpeer {p.NetPlr}\tteam {p.Team}\tscore {p.Score}");
        }

        Launch.Report.Flush();
        MatchesPlayed++;
        var joining = Launch.Mode == LaunchMode.Join;
        var matches = Launch.Matches ?? (joining ? 1 : 0);
        if (matches > 0 && MatchesPlayed >= matches)
        {
            Game.Services.App.Quit();
        }
        else if (joining)
        {
            _rejoining = true;
            Manager.Quit();
        }
    }
}
