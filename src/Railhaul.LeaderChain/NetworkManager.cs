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
    public string gameName = "Zembla";
    public int hostPort = 35000;
    public HostRecord[] hostData = Array.Empty<HostRecord>();
    public bool nowConnecting;
    public float lastHostListRequest;
    public bool isConnected;
    public bool useNat;
    public bool doneTesting;
    public bool probingPublicIP;
    public ConnectionTestStatus connectionTestResult = ConnectionTestStatus.Undetermined;
    public float timer;
    public string testMessage = "Test in progress";
    public NetworkController? netController;
    public NetView? netView;

    /// <summary>The connection tests to run; the layer's own unless a test scripts them.</summary>
    public IConnectionTest? tester;

    /// <summary>The directory this process started because none answered; it lives as long as this manager.</summary>
    public HostDirectoryService? directoryService;

    /// <summary>Start a directory here when none answers a host's registration.</summary>
    public bool startDirectoryWhenMissing = true;

    private (string Type, string Name, string Comment)? _registration;

    public NetLayer Layer => netView!.Layer;

    public bool IsConnected() => Layer.PeerType != PeerType.Disconnected;

    public void Connect(HostRecord host)
    {
        host.UseNat = useNat && host.UseNat;
        var error = Layer.Connect(host);
        if (error != NetError.None)
        {
            Game.Log.Log("Failed To Connect(SS) info : " + error);
            return;
        }

        nowConnecting = true;
    }

    /// <summary>Connects straight to an address, as the command line's join does.</summary>
    public void Connect(IPEndPoint address)
    {
        var error = Layer.Connect(address);
        if (error != NetError.None)
        {
            Game.Log.Log("Failed To Connect(SS) info : " + error);
            return;
        }

        nowConnecting = true;
    }

    public void StartHost(string serverName, int players, string map, string gameMode)
    {
        Game.Log.Log("Initializing Host");
        var error = Layer.StartHost(players, hostPort, useNat);
        if (error != NetError.None)
        {
            Game.Log.Log("Failed To Connect(SS) info : " + error);
            return;
        }

        _registration = (gameName, serverName, map + "~" + gameMode);
        Layer.Directory.RegisterHost(gameName, serverName, map + "~" + gameMode);
    }

    public void FetchHostList()
    {
        var now = Game.Clock.Time;
        if (now > lastHostListRequest)
        {
            lastHostListRequest = now + 1f;
            hostData = Layer.Directory.PollHostList();
            Layer.Directory.RequestHostList(gameName);
        }
    }

    public void TestConnection()
    {
        var test = tester ?? Layer;
        connectionTestResult = test.TestConnection();
        switch (connectionTestResult)
        {
            case ConnectionTestStatus.Error:
                testMessage = "Problem determining NAT capabilities";
                doneTesting = true;
                break;
            case ConnectionTestStatus.Undetermined:
                testMessage = "Undetermined NAT capabilities";
                doneTesting = false;
                break;
            case ConnectionTestStatus.PublicAddressConnectable:
                testMessage = "Directly connectable public IP address.";
                useNat = false;
                doneTesting = true;
                break;
            case ConnectionTestStatus.PublicAddressPortBlocked:
                testMessage = "Non-connectable public IP address (port " + hostPort.ToString(CultureInfo.InvariantCulture) + " blocked), running a server is impossible.";
                useNat = false;
                if (!probingPublicIP)
                {
                    connectionTestResult = test.TestConnectionNat();
                    probingPublicIP = true;
                    timer = Game.Clock.Time + 10f;
                }
                else if (Game.Clock.Time > timer)
                {
                    probingPublicIP = false;
                    useNat = true;
                    doneTesting = true;
                }

                break;
            case ConnectionTestStatus.PublicAddressNoHostStarted:
                testMessage = "Public IP address but server not initialized, it must be started to check server accessibility. Restart connection test when ready.";
                break;
            case ConnectionTestStatus.LimitedNatPunchThrough:
                testMessage = "Limited NAT punchthrough capabilities. Cannot connect to all types of NAT servers. Running a server is ill advised as not everyone can connect.";
                useNat = true;
                doneTesting = true;
                break;
            case ConnectionTestStatus.NatPunchThrough:
                testMessage = "NAT punchthrough capable. Can connect to all servers and receive connections from all clients. Enabling NAT punchthrough functionality.";
                useNat = true;
                doneTesting = true;
                break;
            default:
                testMessage = "Error in test routine, got " + connectionTestResult;
                break;
        }

        if (doneTesting)
        {
            Game.Log.Log(testMessage);
        }
    }

    /// <summary>The Quit button: a host leaves the directory first, then the peer disconnects.</summary>
    public void Quit()
    {
        if (Layer.IsHost)
        {
            Layer.Directory.UnregisterHost();
        }

        _registration = null;
        Layer.Disconnect();
        nowConnecting = false;
    }

    protected override void Awake()
    {
        netView ??= GetComponent<NetView>();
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
        directoryService?.Poll();
        if (isConnected)
        {
            return;
        }

        if (!doneTesting)
        {
            TestConnection();
        }

        FetchHostList();
    }

    protected override void OnDestroy()
    {
        var layer = netView?.Layer;
        if (layer is not null)
        {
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

        directoryService?.Dispose();
        directoryService = null;
    }

    private void OnHostStarted()
    {
        Game.Log.Log("Server Started");
        netController?.Initialize();
        isConnected = true;
    }

    private void OnConnected()
    {
        Game.Log.Log("Connected To Server");
        netController?.Initialize();
        isConnected = true;
    }

    private void OnConnectFailed(NetError error)
    {
        Game.Log.Log("Failed To Connect(SS) info : " + error);
        nowConnecting = false;
    }

    private void OnPeerDisconnected(PeerId peer)
    {
        netController?.CleanUpPlayer(peer);
        netView!.Rpc("DeRegisterUser", NetTarget.OthersBuffered, peer);
        Layer.RemoveBufferedCalls(peer);
    }

    private void OnDisconnected(string reason)
    {
        if (isConnected && netController?.gameManager is { } manager)
        {
            manager.gameFields.gameStarted = false;
        }

        isConnected = false;
        nowConnecting = false;
        if (Layer.PeerType == PeerType.Disconnected && reason == "host shut down")
        {
            Game.Log.Log("Local server connection disconnected");
        }
    }

    private void OnDirectoryFailed(NetError error)
    {
        Game.Log.Log("Failed To Connect(MS) info : " + error);
        if (!Layer.IsHost || !startDirectoryWhenMissing || directoryService is not null || _registration is not { } r)
        {
            return;
        }

        var at = Layer.DirectoryEndPoint;
        if (!IPAddress.IsLoopback(at.Address))
        {
            return;
        }

        var service = new HostDirectoryService(Game.Log, () => Game.Clock.UnscaledTimeAsDouble);
        if (!service.Start(at.Port))
        {
            service.Dispose();
            return;
        }

        directoryService = service;
        Game.Log.Log("Started a host directory on " + at);
        Layer.Directory.RegisterHost(r.Type, r.Name, r.Comment);
    }
}
