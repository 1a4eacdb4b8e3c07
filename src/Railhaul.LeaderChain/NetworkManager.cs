/*
 * Drives a session through requests and events. StartHost and Connect only ask the layer to begin;
 * the outcome arrives later through the handlers that Awake attaches and OnDestroy detaches, and
 * those handlers set isConnected, NowConnecting and Failure. While no session runs, Update repeats
 * the connection test until it settles and refreshes HostData about once a second. _attempt and
 * _registration carry what was asked for into the handler that needs it: a failed connection to
 * hide, or a registration to repeat. NetView must be set or found on the object before Layer is
 * used.
 */
using System.Globalization;
using System.Net;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain;

/// <summary>
/// Hosts or joins a leader-chain game, keeps the host list fresh, tests once whether NAT punch-through is needed,
/// and turns the layer's connection events into calls on the lobby. A host that finds no directory starts one
/// in this process, so one machine plays out of the box.
/// </summary>
public sealed class NetworkManager : Component
{
    public string GameName { get; set; } = "Zembla";
    public int HostPort { get; set; } = 35000;
    public HostRecord[] HostData { get; set; } = Array.Empty<HostRecord>();
    public bool NowConnecting { get; set; }
    /// <summary>
    /// Holds the clock time that must pass before FetchHostList works again, one second after the
    /// previous request, rather than the time of that request.
    /// </summary>
    public float LastHostListRequest { get; set; }
    /// <summary>
    /// Set by the session handlers once the lobby is initialized and cleared on disconnect.
    /// IsConnected() instead asks the layer for its state at that moment, so the two can differ.
    /// </summary>
    public bool isConnected { get; set; }
    public bool UseNat { get; set; }
    public bool DoneTesting { get; set; }
    public bool ProbingPublicIP { get; set; }
    public ConnectionTestStatus ConnectionTestResult { get; set; } = ConnectionTestStatus.Undetermined;
    /// <summary>
    /// Clock time at which the NAT probe for a blocked public port is given up; meaningful only
    /// while ProbingPublicIP is true.
    /// </summary>
    public float Timer { get; set; }
    public string TestMessage { get; set; } = "Test in progress";
    public NetworkController? NetController { get; set; }
    public NetView? NetView { get; set; }

    /// <summary>The connection tests to run; the layer's own unless a test scripts them.</summary>
    public IConnectionTest? Tester { get; set; }

    /// <summary>The directory this process started because none answered; it lives as long as this manager.</summary>
    public HostDirectoryService? DirectoryService { get; set; }

    /// <summary>Start a directory here when none answers a host's registration.</summary>
    public bool StartDirectoryWhenMissing { get; set; } = true;

    /// <summary>How long the browser keeps a list that no newer answer has confirmed.</summary>
    public const float ListLifetime = 4f;

    /// <summary>How long a game that did not answer stays off the list, though the directory may still name it.</summary>
    public const float DeadEntrySeconds = 30f;

    public const string HostQuitMessage = "The host ended the game.";
    public const string LostHostMessage = "The connection to the host was lost.";
    public const string KickedMessage = "The host removed you from the game.";
    public const string NoAnswerMessage = "That game did not answer, so it was taken off the list.";
    public const string RefusedMessage = "That game would not let you in: it may be full.";
    public const string NatFailedMessage = "That game could not be reached through its router.";
    public const string BadAddressMessage = "That game's address is not usable.";

    /// <summary>What went wrong with the last session or attempt, in the player's words; none once dismissed.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// The last registration sent, kept so OnDirectoryFailed can send it again to a directory
    /// started here. Null means there is nothing to register, which also stops that handler from
    /// starting one.
    /// </summary>
    private (string Type, string Name, string Comment)? _registration;
    /// <summary>
    /// The listed game now being tried, so a failure can be tied to its Guid. The handlers for
    /// success, failure and disconnection each clear it.
    /// </summary>
    private HostRecord? _attempt;
    private int _listsSeen;
    /// <summary>
    /// Starts at infinity so that the list is not cleared for staleness before a first answer has
    /// set a real deadline.
    /// </summary>
    private float _listFreshUntil = float.PositiveInfinity;
    /// <summary>
    /// Host Guid to the clock time until which that game is hidden. IsDead removes an entry when it
    /// finds the time has passed.
    /// </summary>
    private readonly Dictionary<string, float> _deadUntil = new();

    public static string PortInUseMessage(int port) =>
        "Port " + port.ToString(CultureInfo.InvariantCulture) + " is in use: another game may be hosting here.";

    /// <summary>The player's words for a connection attempt that failed.</summary>
    public static string ConnectFailureMessage(NetError error) => error switch
    {
        NetError.Rejected => RefusedMessage,
        NetError.NatIntroductionFailed => NatFailedMessage,
        NetError.InvalidAddress => BadAddressMessage,
        _ => NoAnswerMessage,
    };

    /// <summary>The player's words for a session that ended without their asking; none when they left themselves.</summary>
    public static string? DisconnectMessage(string reason) => reason switch
    {
        "left" or "host shut down" => null,
        "removed by the host" => KickedMessage,
        "RemoteConnectionClose" => HostQuitMessage,
        _ => LostHostMessage,
    };

    public void DismissFailure() => Failure = null;

    public NetLayer Layer => NetView!.Layer;

    /// <summary>
    /// True for any peer type but Disconnected, so a host counts as connected as well as a client.
    /// </summary>
    public bool IsConnected() => Layer.PeerType != PeerType.Disconnected;

    /// <summary>
    /// Starts joining a listed game. An immediate error is reported here and leaves NowConnecting
    /// untouched; otherwise the result comes through OnConnected or OnConnectFailed.
    /// </summary>
    public void Connect(HostRecord host)
    {
        // Punch-through is used only if this peer's test asked for it and the host's record does
        // too; either one being false turns it off.
        host.UseNat = UseNat && host.UseNat;
        Failure = null;
        var error = Layer.Connect(host);
        if (error != NetError.None)
        {
            Game.Log.Log("Failed To Connect(SS) info : " + error);
            Failure = ConnectFailureMessage(error);
            return;
        }

        _attempt = host;
        NowConnecting = true;
    }

    /// <summary>Connects straight to an address, as the command line's join does.</summary>
    public void Connect(IPEndPoint address)
    {
        Failure = null;
        var error = Layer.Connect(address);
        if (error != NetError.None)
        {
            Game.Log.Log("Failed To Connect(SS) info : " + error);
            Failure = ConnectFailureMessage(error);
            return;
        }

        // No host record is stored on this path, because an address given directly has no Guid to
        // hide from the list if the attempt fails.
        NowConnecting = true;
    }

    /// <summary>
    /// Opens the port and then lists the game. The lobby is not set up here: OnHostStarted does
    /// that when the layer reports the host running.
    /// </summary>
    public void StartHost(string serverName, int players, string map, string gameMode)
    {
        Game.Log.Log("Initializing Host");
        Failure = null;
        var error = Layer.StartHost(players, HostPort, UseNat);
        if (error != NetError.None)
        {
            Game.Log.Log("Failed To Connect(SS) info : " + error);
            Failure = error == NetError.PortInUse ? PortInUseMessage(HostPort) : "Could not start hosting (" + error + ").";
            return;
        }

        // Stored before registering, since OnDirectoryFailed needs it to repeat the call. Map and
        // mode share the comment field, joined by a tilde, which the browser splits again: "Map"
        // and "Mode" travel as "Map~Mode".
        _registration = (GameName, serverName, map + "~" + gameMode);
        Layer.Directory.RegisterHost(GameName, serverName, map + "~" + gameMode);
    }

    /// <summary>
    /// Called every frame by Update and also by the Re-List button, so the time check below limits
    /// both.
    /// </summary>
    public void FetchHostList()
    {
        var now = Game.Clock.Time;
        // A request at time 12 sets the limit to 13, and calls up to and including 13 do nothing;
        // the first one after it asks again.
        if (now > LastHostListRequest)
        {
            LastHostListRequest = now + 1f;

            // With nobody answering (the directory went with the host that ran it) the last list goes stale: drop it.
            var directory = Layer.Directory;
            // A changed count means an answer came since the last pass, so the list is good for
            // another ListLifetime. With an answer seen at 20 and none after it, the first pass
            // later than 24 clears the list.
            if (directory.ListsReceived != _listsSeen)
            {
                _listsSeen = directory.ListsReceived;
                _listFreshUntil = now + ListLifetime;
            }
            else if (now > _listFreshUntil)
            {
                directory.ClearHostList();
            }

            // The directory may still name a game that just failed to answer, so hidden Guids are
            // filtered out on each refresh. This reads the answers received so far; the request
            // below is for a later pass.
            HostData = directory.PollHostList().Where(h => !IsDead(h, now)).ToArray();
            directory.RequestHostList(GameName);
        }
    }

    /// <summary>
    /// Runs one step of the test and is called each frame until DoneTesting is set. Results that
    /// leave DoneTesting false are simply asked for again on the next frame.
    /// </summary>
    public void TestConnection()
    {
        var test = Tester ?? Layer;
        ConnectionTestResult = test.TestConnection();
        switch (ConnectionTestResult)
        {
            case ConnectionTestStatus.Error:
                TestMessage = "Problem determining NAT capabilities";
                DoneTesting = true;
                break;
            case ConnectionTestStatus.Undetermined:
                TestMessage = "Undetermined NAT capabilities";
                DoneTesting = false;
                break;
            case ConnectionTestStatus.PublicAddressConnectable:
                TestMessage = "Directly connectable public IP address.";
                UseNat = false;
                DoneTesting = true;
                break;
            case ConnectionTestStatus.PublicAddressPortBlocked:
                TestMessage = "Non-connectable public IP address (port " + HostPort.ToString(CultureInfo.InvariantCulture) + " blocked), running a server is impossible.";
                UseNat = false;
                // The first blocked result starts a NAT test and allows it ten seconds: blocked at
                // 5 sets Timer to 15. Later passes wait, and the first one after 15 that still
                // reports a blocked port settles on using NAT. A different result in the meantime
                // is handled by its own case.
                if (!ProbingPublicIP)
                {
                    ConnectionTestResult = test.TestConnectionNat();
                    ProbingPublicIP = true;
                    Timer = Game.Clock.Time + 10f;
                }
                else if (Game.Clock.Time > Timer)
                {
                    ProbingPublicIP = false;
                    UseNat = true;
                    DoneTesting = true;
                }

                break;
            case ConnectionTestStatus.PublicAddressNoHostStarted:
                TestMessage = "Public IP address but server not initialized, it must be started to check server accessibility. Restart connection test when ready.";
                break;
            case ConnectionTestStatus.LimitedNatPunchThrough:
                TestMessage = "Limited NAT punchthrough capabilities. Cannot connect to all types of NAT servers. Running a server is ill advised as not everyone can connect.";
                UseNat = true;
                DoneTesting = true;
                break;
            case ConnectionTestStatus.NatPunchThrough:
                TestMessage = "NAT punchthrough capable. Can connect to all servers and receive connections from all clients. Enabling NAT punchthrough functionality.";
                UseNat = true;
                DoneTesting = true;
                break;
            default:
                TestMessage = "Error in test routine, got " + ConnectionTestResult;
                break;
        }

        // Logged only once the test has settled; Update stops calling after that, so the log does
        // not get a line per frame.
        if (DoneTesting)
        {
            Game.Log.Log(TestMessage);
        }
    }

    /// <summary>The Quit button: a host leaves the directory first, then the peer disconnects.</summary>
    public void Quit()
    {
        if (Layer.IsHost)
        {
            Layer.Directory.UnregisterHost();
        }

        // With no registration kept, a directory failure that arrives after quitting cannot start
        // a directory for a game that has ended.
        _registration = null;
        Layer.Disconnect();
        NowConnecting = false;
    }

    protected override void Awake()
    {
        // A view assigned beforehand is kept. It has to be in place before the next line, because
        // Layer reads it without a null check.
        NetView ??= GetComponent<NetView>();
        var layer = Layer;
        layer.HostStarted += OnHostStarted;
        layer.ConnectedToHost += OnConnected;
        layer.ConnectFailed += OnConnectFailed;
        layer.PeerDisconnected += OnPeerDisconnected;
        layer.Disconnected += OnDisconnected;
        layer.DirectoryFailed += OnDirectoryFailed;
    }

    protected override void Update()
    {
        // Polled before the early return below, so a directory started here goes on being served
        // while its own host is playing.
        DirectoryService?.Poll();
        if (isConnected)
        {
            return;
        }

        if (!DoneTesting)
        {
            TestConnection();
        }

        FetchHostList();
    }

    protected override void OnDestroy()
    {
        var layer = NetView?.Layer;
        if (layer is not null)
        {
            // Handlers come off before the disconnect below, so that call does not run
            // OnDisconnected and reset the lobby from a manager being destroyed. Keep this list
            // matched to the one in Awake.
            layer.HostStarted -= OnHostStarted;
            layer.ConnectedToHost -= OnConnected;
            layer.ConnectFailed -= OnConnectFailed;
            layer.PeerDisconnected -= OnPeerDisconnected;
            layer.Disconnected -= OnDisconnected;
            layer.DirectoryFailed -= OnDirectoryFailed;
            if (layer.PeerType != PeerType.Disconnected)
            {
                if (layer.IsHost)
                {
                    layer.Directory.UnregisterHost();
                }

                layer.Disconnect();
            }
        }

        // Released last, after the host has asked the directory to remove its game.
        DirectoryService?.Dispose();
        DirectoryService = null;
    }

    /// <summary>Brings every view and object of the scene back to how it was built, ready for another session.</summary>
    public void ResetSession(bool keepResult = false)
    {
        NetController?.GameManager?.ResetSession(keepResult);
        NetController?.ResetSession();
    }

    /// <summary>
    /// The reset comes before Initialize so that nothing left from an earlier session, such as a
    /// kept result, is carried into the new lobby. isConnected is set last, which stops Update from
    /// testing and listing.
    /// </summary>
    private void OnHostStarted()
    {
        Game.Log.Log("Server Started");
        ResetSession();
        NetController?.Initialize();
        isConnected = true;
    }

    private void OnConnected()
    {
        _attempt = null;
        Game.Log.Log("Connected To Server");
        ResetSession();
        NetController?.Initialize();
        isConnected = true;
    }

    /// <summary>
    /// Tells whether a game is still hidden at the given time, and forgets its entry once the time
    /// is reached, so the game may be listed again.
    /// </summary>
    private bool IsDead(HostRecord host, float now)
    {
        if (!_deadUntil.TryGetValue(host.Guid, out var until))
        {
            return false;
        }

        if (now < until)
        {
            return true;
        }

        _deadUntil.Remove(host.Guid);
        return false;
    }

    private void OnConnectFailed(NetError error)
    {
        Game.Log.Log("Failed To Connect(SS) info : " + error);
        NowConnecting = false;
        Failure = ConnectFailureMessage(error);

        // A listed game that does not answer is dead: it leaves the list now, not when the directory forgets it.
        if (_attempt is { } dead && error is NetError.Timeout or NetError.HostNotFound or NetError.ConnectionFailed)
        {
            // A timeout at 100 hides the game until 130. A refusal or a failed NAT introduction
            // does not come here, since neither shows that the game is gone.
            _deadUntil[dead.Guid] = Game.Clock.Time + DeadEntrySeconds;
            // Removed from the current list too, because the next refresh may be up to a second
            // away.
            HostData = HostData.Where(h => h.Guid != dead.Guid).ToArray();
        }

        _attempt = null;
    }

    private void OnPeerDisconnected(PeerId peer)
    {
        // Cleans up the player on this peer first, then tells the others, and finally drops the
        // calls buffered for the one who left.
        NetController?.CleanUpPlayer(peer);
        NetView!.Rpc("DeRegisterUser", NetTarget.OthersBuffered, peer);
        Layer.RemoveBufferedCalls(peer);
    }

    private void OnDisconnected(string reason)
    {
        // Must be read before isConnected is cleared below: the match is marked as stopped only if
        // a session had really begun.
        if (isConnected && NetController?.GameManager is { } manager)
        {
            manager.GameFields.GameStarted = false;
        }

        isConnected = false;
        NowConnecting = false;
        _attempt = null;
        // Replaces any earlier notice, and becomes null when the player left or shut the host
        // down, so no failure window follows a deliberate exit.
        Failure = DisconnectMessage(reason);
        // The result is kept so the menu can hold the browser back while a finished match still
        // has one.
        ResetSession(keepResult: true);
        if (Layer.PeerType == PeerType.Disconnected && reason == "host shut down")
        {
            Game.Log.Log("Local server connection disconnected");
        }
    }

    private void OnDirectoryFailed(NetError error)
    {
        Game.Log.Log("Failed To Connect(MS) info : " + error);
        // Goes on only for a host that is allowed to start a directory, has not started one
        // already and has a registration to repeat. The check for an existing service also
        // prevents a second one if this event comes again.
        if (!Layer.IsHost || !StartDirectoryWhenMissing || DirectoryService is not null || _registration is not { } r)
        {
            return;
        }

        var at = Layer.DirectoryEndPoint;
        // A directory can be started here only if the configured address is this machine; one
        // expected elsewhere is left alone.
        if (!IPAddress.IsLoopback(at.Address))
        {
            return;
        }

        var service = new HostDirectoryService(Game.Log, () => Game.Clock.UnscaledTimeAsDouble);
        // Start reports failure by returning false; the service is then disposed and not stored,
        // so a later failure event may try again.
        if (!service.Start(at.Port))
        {
            service.Dispose();
            return;
        }

        DirectoryService = service;
        Game.Log.Log("Started a host directory on " + at);
        // The first registration went unanswered, so the same one is sent again now that a
        // directory is running.
        Layer.Directory.RegisterHost(r.Type, r.Name, r.Comment);
    }
}
