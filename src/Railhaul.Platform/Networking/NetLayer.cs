using System.Net;
using System.Runtime.CompilerServices;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;

namespace Railhaul.Platform.Networking;

/// <summary>
/// One peer of a leader-chain session on top of LiteNetLib: hosting or joining, remote calls with their delivery modes
/// and checks, the host's buffer of calls for latecomers, state streams and network time. The host is authoritative:
/// clients talk only to it, and it checks every call before it runs or travels on. Nothing here runs off the game
/// thread: the socket's events wait in the library's queue until <see cref="Poll"/>.
/// <para>Each job has its own part (<see cref="NetSession"/>, <see cref="RemoteCalls"/>, <see cref="StateSync"/>,
/// <see cref="TimeSync"/>, <see cref="ConnectionTester"/>); the layer owns them, wires them together and hands each
/// arriving message to the part its kind belongs to.</para>
/// </summary>
public sealed class NetLayer : IConnectionTest, IDisposable
{
    public const int StateChannel = 1;

    internal const int CallChannel = 0;

    private static readonly ConditionalWeakTable<Game, NetLayer> Layers = new();

    private readonly IDebugLog _log;
    private readonly Func<double> _clock;
    private readonly DropLog _drops;
    private readonly CallBuffer _buffer;
    private readonly ViewRegistry _views;
    private readonly NetSession _session;
    private readonly TimeSync _time;
    private readonly RemoteCalls _calls;
    private readonly StateSync _states;
    private readonly ConnectionTester _tests;

    public NetLayer(IDebugLog log, Func<double> clock, NetworkConditions? conditions = null)
    {
        _log = log;
        _clock = clock;
        _drops = new DropLog(log, clock);
        _buffer = new CallBuffer(log, _drops);
        _views = new ViewRegistry(log);
        _session = new NetSession(log, clock, _drops, _buffer) { Conditions = conditions ?? NetworkConditions.Perfect };
        _time = new TimeSync(_session, clock, _drops);
        _calls = new RemoteCalls(_session, _views, _buffer, _drops, log);
        _states = new StateSync(_session, _views, _time, _drops, log);
        Directory = new HostDirectory(this);
        _tests = new ConnectionTester(_session, Directory, clock, log);
        _session.Received += Receive;
        _session.ReceivedUnconnected += Directory.Receive;
        _session.Welcomed += _time.Follow;
        _session.Ended += Directory.SessionEnded;
        _session.Ended += _states.Reset;
    }

    /// <summary>The host starts; raised from the poll after <see cref="StartHost"/>.</summary>
    public event Action? HostStarted
    {
        add => _session.HostStarted += value;
        remove => _session.HostStarted -= value;
    }

    /// <summary>This client is in: the host welcomed it and its <see cref="Me"/> is known.</summary>
    public event Action? ConnectedToHost
    {
        add => _session.ConnectedToHost += value;
        remove => _session.ConnectedToHost -= value;
    }

    public event Action<NetError>? ConnectFailed
    {
        add => _session.ConnectFailed += value;
        remove => _session.ConnectFailed -= value;
    }

    /// <summary>On the host, after a client was welcomed and the buffered calls were sent to it.</summary>
    public event Action<PeerId>? PeerConnected
    {
        add => _session.PeerConnected += value;
        remove => _session.PeerConnected -= value;
    }

    /// <summary>On the host, a client left or was lost.</summary>
    public event Action<PeerId>? PeerDisconnected
    {
        add => _session.PeerDisconnected += value;
        remove => _session.PeerDisconnected -= value;
    }

    /// <summary>The session ended for this peer: the host shut down, the connection was lost or closed; the text says why.</summary>
    public event Action<string>? Disconnected
    {
        add => _session.Disconnected += value;
        remove => _session.Disconnected -= value;
    }

    public event Action<NetError>? DirectoryFailed;

    public NetworkConditions Conditions
    {
        get => _session.Conditions;
        set => _session.Conditions = value;
    }

    /// <summary>The address hosts listen on and clients bind to.</summary>
    public IPAddress BindAddress
    {
        get => _session.BindAddress;
        set => _session.BindAddress = value;
    }

    /// <summary>Where the host directory and NAT facilitator answer.</summary>
    public IPEndPoint DirectoryEndPoint
    {
        get => _session.DirectoryEndPoint;
        set => _session.DirectoryEndPoint = value;
    }

    /// <summary>State messages per second from each owner.</summary>
    public int StateRate
    {
        get => _states.StateRate;
        set => _states.StateRate = value;
    }

    /// <summary>Seconds a state the peer has not acknowledged waits before it is sent again unchanged, so a lost batch heals.</summary>
    public double StateResendSeconds
    {
        get => _states.ResendSeconds;
        set => _states.ResendSeconds = value;
    }

    /// <summary>Milliseconds without a packet before a peer counts as lost.</summary>
    public int DisconnectTimeoutMs
    {
        get => _session.DisconnectTimeoutMs;
        set => _session.DisconnectTimeoutMs = value;
    }

    public HostDirectory Directory { get; }

    public PeerType PeerType => _session.PeerType;

    public bool IsHost => _session.IsHost;

    public bool IsClient => _session.IsClient;

    /// <summary>This peer's id in the session; none while not in one.</summary>
    public PeerId Me => _session.Me;

    /// <summary>The peers this one is connected to: every client on the host, the host on a client.</summary>
    public IReadOnlyList<PeerId> Connections => _session.Connections;

    /// <summary>Seconds on the session's shared clock: the host's clock, which clients follow from time replies.</summary>
    public double Time => _time.Now;

    /// <summary>The sender of the call or state being handled right now.</summary>
    public PeerId CurrentSender => _session.CurrentSender;

    public int BufferedCallCount => _buffer.Count;

    /// <summary>Messages dropped as malformed, unknown or failing a check.</summary>
    public long DroppedMessages => _drops.Total;

    /// <summary>The port this peer's socket is bound to, or 0.</summary>
    public int LocalPort => _session.LocalPort;

    public long BytesReceived => _session.BytesReceived;

    public long BytesSent => _session.BytesSent;

    /// <summary>True when the last connection test found this peer directly reachable.</summary>
    public bool HasPublicAddress => _tests.HasPublicAddress;

    /// <summary>Whether the running host accepts NAT introductions.</summary>
    public bool UseNat => _session.UseNat;

    internal IDebugLog Log => _log;

    /// <summary>Connection requests from an address already connected, dropped before they could close that connection.</summary>
    public long RefusedReconnects => _session.RefusedReconnects;

    internal void Drop(string why) => _drops.Drop(why);

    internal double LocalClock => _clock();

    internal int PlayerLimit => _session.PlayerLimit;

    /// <summary>
    /// The layer of <paramref name="game"/>, made the first time it is asked for; it polls every frame and sends states
    /// after LateUpdate. The table holds one layer per game and lets it go with its game.
    /// </summary>
    public static NetLayer For(Game game) => Layers.GetValue(game, static g =>
    {
        var layer = new NetLayer(g.Log, () => g.Clock.UnscaledTimeAsDouble);
        var driver = g.CreateObject("NetLayer");
        driver.KeepAcrossLoads();
        driver.AddComponent<NetDriver>().Layer = layer;
        return layer;
    });

    /// <summary>Starts hosting on <paramref name="port"/> for up to <paramref name="maxConnections"/> clients.</summary>
    public NetError StartHost(int maxConnections, int port, bool useNat) => _session.StartHost(maxConnections, port, useNat);

    /// <summary>Connects to a host at an address such as "127.0.0.1:35000".</summary>
    public NetError Connect(IPEndPoint host) => _session.Connect(host);

    /// <summary>Connects to a listed host, through a NAT introduction when its record asks for one.</summary>
    public NetError Connect(HostRecord host) => _session.Connect(host);

    /// <summary>Leaves the session: a client disconnects, a host shuts down. Either way <see cref="Disconnected"/> follows.</summary>
    public void Disconnect() => _session.Disconnect();

    /// <summary>On the host: closes a client's connection, telling it why when <paramref name="notify"/> is set.</summary>
    public void CloseConnection(PeerId peer, bool notify, string reason = "removed by the host") => _session.CloseConnection(peer, notify, reason);

    /// <summary>A fresh id from this peer's block; the unassigned id when not in a session or the block is used up.</summary>
    public ViewId AllocateViewId() => _session.AllocateViewId();

    /// <summary>On the host: forgets every buffered call that <paramref name="peer"/> sent, so later peers never see them.</summary>
    public void RemoveBufferedCalls(PeerId peer) => _buffer.RemoveFrom(peer);

    /// <summary>The address a peer's packets come from, as text; empty for an unknown peer.</summary>
    public string AddressOf(PeerId peer) => _session.AddressOf(peer);

    /// <summary>Runs the queued network events, the time sync and the directory's timers; the game's driver calls it every frame.</summary>
    public void Poll()
    {
        _session.Poll();
        var now = _clock();
        _time.Poll(now);
        _tests.Poll(now);
        Directory.Update(now);
    }

    /// <summary>Writes and sends the states of the views this peer owns, at <see cref="StateRate"/>.</summary>
    public void SendStates() => _states.Send();

    /// <summary>The connection test: starts it the first time (and again after the peer's role changed), then answers from its last result.</summary>
    public ConnectionTestStatus TestConnection() => _tests.TestConnection();

    /// <summary>The NAT connection test: whether packets from an address this peer never wrote to get through.</summary>
    public ConnectionTestStatus TestConnectionNat() => _tests.TestConnectionNat();

    public void Dispose() => _session.Dispose();

    /// <summary>Feeds one message to the layer as if <paramref name="from"/> had sent it; for tests of the checks and the decoder.</summary>
    public void ReceiveForTest(PeerId from, ReadOnlySpan<byte> message) => Receive(from, message);

    internal void Register(NetView view)
    {
        _views.Register(view);
        _states.ViewRegistered(view.Address);
    }

    internal void Unregister(NetView view) => _views.Unregister(view);

    internal WireWriter BeginCall(NetView view, string name, NetTarget target, PeerId peer, int argCount, PeerId onBehalfOf = default) =>
        _calls.BeginCall(view, name, target, peer, argCount, onBehalfOf);

    internal void EndCall(WireWriter w) => _calls.EndCall(w);

    internal void SendUnconnected(ReadOnlySpan<byte> data, IPEndPoint to) => _session.SendUnconnected(data, to);

    internal void RaiseDirectoryFailed(NetError error) => DirectoryFailed?.Invoke(error);

    internal void SetTestResult(bool nat, ConnectionTestStatus status) => _tests.SetResult(nat, status);

    // Every connected message starts with its kind; each kind is taken only where it can come from and is expected.
    private void Receive(PeerId from, ReadOnlySpan<byte> message)
    {
        if (message.Length == 0)
        {
            _drops.Drop($"empty message from peer {from}");
            return;
        }

        if (message.Length > Wire.MaxMessageBytes)
        {
            _drops.Drop($"message of {message.Length} bytes from peer {from}: over the limit");
            return;
        }

        var kind = (MessageKind)message[0];
        var r = new WireReader(message[1..]);
        switch (kind)
        {
            case MessageKind.Welcome when PeerType == PeerType.Connecting && from == PeerId.Host:
                _session.ReceiveWelcome(ref r);
                break;
            case MessageKind.Call when PeerType is PeerType.Host or PeerType.Client:
                _calls.Receive(from, message, ref r);
                break;
            case MessageKind.States when PeerType is PeerType.Host or PeerType.Client:
                _states.Receive(from, ref r);
                break;
            case MessageKind.StateAck when PeerType is PeerType.Host or PeerType.Client:
                _states.ReceiveAck(from, ref r);
                break;
            case MessageKind.TimeRequest when IsHost:
                _time.ReceiveRequest(from, ref r);
                break;
            case MessageKind.TimeReply when IsClient && from == PeerId.Host:
                _time.ReceiveReply(ref r);
                break;
            default:
                _drops.Drop($"message of kind {message[0]} from peer {from}: unknown or out of place");
                break;
        }
    }
}
