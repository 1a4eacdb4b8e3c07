using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using LiteNetLib;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;

namespace Railhaul.Platform.Networking;

/// <summary>
/// One peer of a leader-chain session on top of LiteNetLib: hosting or joining, remote calls with their delivery modes
/// and checks, the host's buffer of calls for latecomers, state streams and network time. The host is authoritative:
/// clients talk only to it, and it checks every call before it runs or travels on. Nothing here runs off the game
/// thread: the socket's events wait in the library's queue until <see cref="Poll"/>.
/// </summary>
public sealed class NetLayer : IConnectionTest, IDisposable
{
    public const int StateChannel = 1;

    private const int CallChannel = 0;
    private const double TimeSyncInterval = 1.0;
    private const int MaxBufferedCalls = 4096;
    private const int MaxBufferedPerPeer = 256;
    private const double TestTimeout = 3.0;

    private static readonly ConditionalWeakTable<Game, NetLayer> Layers = new();

    // The library writes its own trouble (a port in use) to standard output, which a headless peer keeps for its
    // report; it goes to standard error instead, from whichever thread the library reports on.
    static NetLayer() => NetDebug.Logger = new ErrorOutputLogger();

    private readonly IDebugLog _log;
    private readonly Func<double> _clock;
    private readonly Listener _listener;
    private readonly DropLog _drops;
    private readonly Dictionary<int, NetView> _views = new();
    private readonly List<NetView> _viewsByAddress = new();
    private readonly Dictionary<NetPeer, PeerId> _peerIds = new();
    private readonly Dictionary<PeerId, NetPeer> _peers = new();
    private readonly List<PeerId> _connections = new();
    private readonly List<BufferedCall> _buffer = new();
    private readonly List<CallFrame> _callStack = new();
    private readonly StateStream _stream = new();
    private readonly WireWriter _stateOut = new(Wire.StatePacketBytes + 256);
    private readonly WireWriter _relay = new(Wire.StatePacketBytes + 256);
    private readonly WireWriter _control = new(64);
    private byte[] _inbound = new byte[Wire.MaxMessageBytes];
    private NetManager? _manager;
    private LinkSimulator? _link;
    private NetPeer? _hostPeer;
    private int _nextPeer = 2;
    private int _maxConnections;
    private int _nextViewCounter;
    private bool _hostStartedPending;
    private double _timeOffset;
    private double _bestRoundTrip = double.MaxValue;
    private double _nextTimeSync;
    private double _nextStateTime;
    private string? _natToken;
    private ConnectionTestStatus _test = ConnectionTestStatus.Undetermined;
    private ConnectionTestStatus _natTest = ConnectionTestStatus.Undetermined;
    private double _testSentAt = double.NaN;
    private double _natTestSentAt = double.NaN;
    private PeerType _testedAs;

    public NetLayer(IDebugLog log, Func<double> clock, NetworkConditions? conditions = null)
    {
        _log = log;
        _clock = clock;
        Conditions = conditions ?? NetworkConditions.Perfect;
        _listener = new Listener(this);
        _drops = new DropLog(log, clock);
        Directory = new HostDirectory(this);
    }

    /// <summary>The host starts; raised from the poll after <see cref="StartHost"/>.</summary>
    public event Action? HostStarted;

    /// <summary>This client is in: the host welcomed it and its <see cref="Me"/> is known.</summary>
    public event Action? ConnectedToHost;

    public event Action<NetError>? ConnectFailed;

    /// <summary>On the host, after a client was welcomed and the buffered calls were sent to it.</summary>
    public event Action<PeerId>? PeerConnected;

    /// <summary>On the host, a client left or was lost.</summary>
    public event Action<PeerId>? PeerDisconnected;

    /// <summary>The session ended for this peer: the host shut down, the connection was lost or closed; the text says why.</summary>
    public event Action<string>? Disconnected;

    public event Action<NetError>? DirectoryFailed;

    public NetworkConditions Conditions { get; set; }

    /// <summary>The address hosts listen on and clients bind to.</summary>
    public IPAddress BindAddress { get; set; } = IPAddress.Loopback;

    /// <summary>Where the host directory and NAT facilitator answer.</summary>
    public IPEndPoint DirectoryEndPoint { get; set; } = new(IPAddress.Loopback, DirectoryWire.DefaultPort);

    /// <summary>State messages per second from each owner.</summary>
    public int StateRate { get; set; } = 10;

    /// <summary>Milliseconds without a packet before a peer counts as lost.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    public HostDirectory Directory { get; }

    public PeerType PeerType { get; private set; }

    public bool IsHost => PeerType == PeerType.Host;

    public bool IsClient => PeerType == PeerType.Client;

    /// <summary>This peer's id in the session; none while not in one.</summary>
    public PeerId Me { get; private set; }

    /// <summary>The peers this one is connected to: every client on the host, the host on a client.</summary>
    public IReadOnlyList<PeerId> Connections => _connections;

    /// <summary>Seconds on the session's shared clock: the host's clock, which clients follow from time replies.</summary>
    public double Time => PeerType is PeerType.Client ? _clock() + _timeOffset : _clock();

    /// <summary>The sender of the call or state being handled right now.</summary>
    public PeerId CurrentSender { get; private set; }

    public int BufferedCallCount => _buffer.Count;

    /// <summary>Messages dropped as malformed, unknown or failing a check.</summary>
    public long DroppedMessages => _drops.Total;

    /// <summary>The port this peer's socket is bound to, or 0.</summary>
    public int LocalPort => _manager?.IsRunning == true ? _manager.LocalPort : 0;

    public long BytesReceived => _manager?.Statistics.BytesReceived ?? 0;

    public long BytesSent => _manager?.Statistics.BytesSent ?? 0;

    /// <summary>True when the last connection test found this peer directly reachable.</summary>
    public bool HasPublicAddress => _test is ConnectionTestStatus.PublicAddressConnectable or ConnectionTestStatus.PublicAddressNoHostStarted or ConnectionTestStatus.PublicAddressPortBlocked;

    internal IDebugLog Log => _log;

    internal double LocalClock => _clock();

    /// <summary>The layer of <paramref name="game"/>, made the first time it is asked for; it polls every frame and sends states after LateUpdate.</summary>
    public static NetLayer For(Game game) => Layers.GetValue(game, static g =>
    {
        var layer = new NetLayer(g.Log, () => g.Clock.UnscaledTimeAsDouble);
        var driver = g.CreateObject("NetLayer");
        driver.KeepAcrossLoads();
        driver.AddComponent<NetDriver>().Layer = layer;
        return layer;
    });

    /// <summary>Starts hosting on <paramref name="port"/> for up to <paramref name="maxConnections"/> clients.</summary>
    public NetError StartHost(int maxConnections, int port, bool useNat)
    {
        if (PeerType != PeerType.Disconnected)
        {
            _log.Log("Net: cannot host, already in a session");
            return NetError.AlreadyConnected;
        }

        StopManager();
        if (!StartManager(port))
        {
            _log.Log($"Net: cannot host on port {port}: it is in use");
            return NetError.PortInUse;
        }

        _maxConnections = Math.Max(0, maxConnections);
        UseNat = useNat;
        PeerType = PeerType.Host;
        Me = PeerId.Host;
        _nextPeer = 2;
        _nextViewCounter = 0;
        _buffer.Clear();
        _connections.Clear();
        _hostStartedPending = true;
        _log.Log($"Net: hosting on {BindAddress}:{LocalPort} for {_maxConnections} clients{(useNat ? " with NAT punch-through" : string.Empty)}");
        return NetError.None;
    }

    /// <summary>Whether the running host accepts NAT introductions.</summary>
    public bool UseNat { get; private set; }

    /// <summary>Connects to a host at an address such as "127.0.0.1:35000".</summary>
    public NetError Connect(IPEndPoint host)
    {
        if (PeerType != PeerType.Disconnected)
        {
            _log.Log("Net: cannot connect, already in a session");
            return NetError.AlreadyConnected;
        }

        if (!EnsureManager())
        {
            return NetError.ConnectionFailed;
        }

        BeginConnecting();
        _hostPeer = _manager!.Connect(host, ConnectData());
        _log.Log($"Net: connecting to {host}");
        return NetError.None;
    }

    /// <summary>Connects to a listed host, through a NAT introduction when its record asks for one.</summary>
    public NetError Connect(HostRecord host)
    {
        if (!host.UseNat)
        {
            if (!IPAddress.TryParse(host.Address, out var address) || host.Port is <= 0 or > 65535)
            {
                return NetError.InvalidAddress;
            }

            return Connect(new IPEndPoint(address, host.Port));
        }

        if (PeerType != PeerType.Disconnected)
        {
            return NetError.AlreadyConnected;
        }

        if (!EnsureManager())
        {
            return NetError.ConnectionFailed;
        }

        BeginConnecting();
        _natToken = host.Guid;
        _manager!.NatPunchModule.SendNatIntroduceRequest(DirectoryEndPoint, host.Guid);
        _log.Log($"Net: asking {DirectoryEndPoint} to introduce host {host.Guid}");
        return NetError.None;
    }

    /// <summary>Leaves the session: a client disconnects, a host shuts down. Either way <see cref="Disconnected"/> follows.</summary>
    public void Disconnect()
    {
        if (PeerType == PeerType.Disconnected)
        {
            return;
        }

        var wasHost = IsHost;
        _manager?.DisconnectAll();
        EndSession();
        Disconnected?.Invoke(wasHost ? "host shut down" : "left");
    }

    /// <summary>On the host: closes a client's connection, telling it why when <paramref name="notify"/> is set.</summary>
    public void CloseConnection(PeerId peer, bool notify, string reason = "removed by the host")
    {
        if (!IsHost || !_peers.TryGetValue(peer, out var netPeer))
        {
            return;
        }

        if (notify)
        {
            _control.Clear();
            _control.Byte((byte)MessageKind.Closed);
            _control.Text(reason);
            _manager!.DisconnectPeer(netPeer, _control.Span);
        }
        else
        {
            _manager!.DisconnectPeerForce(netPeer);
        }
    }

    /// <summary>A fresh id from this peer's block; the unassigned id when not in a session or the block is used up.</summary>
    public ViewId AllocateViewId()
    {
        if (Me.IsNone || _nextViewCounter >= ViewId.BlockSize - 1 || Me.Value > int.MaxValue / ViewId.BlockSize - 1)
        {
            _log.Log("Net: no view id to allocate");
            return ViewId.Unassigned;
        }

        return new ViewId((Me.Value * ViewId.BlockSize) + ++_nextViewCounter);
    }

    /// <summary>On the host: forgets every buffered call that <paramref name="peer"/> sent, so later peers never see them.</summary>
    public void RemoveBufferedCalls(PeerId peer)
    {
        var removed = _buffer.RemoveAll(b => b.Sender == peer);
        if (removed > 0)
        {
            _log.Log($"Net: removed {removed} buffered calls of peer {peer}");
        }
    }

    /// <summary>The address a peer's packets come from, as text; empty for an unknown peer.</summary>
    public string AddressOf(PeerId peer)
    {
        if (IsHost && _peers.TryGetValue(peer, out var p))
        {
            return $"{p.Address}:{p.Port}";
        }

        if (IsClient && peer == PeerId.Host && _hostPeer is not null)
        {
            return $"{_hostPeer.Address}:{_hostPeer.Port}";
        }

        return peer == Me && _manager?.IsRunning == true ? $"{BindAddress}:{LocalPort}" : string.Empty;
    }

    /// <summary>Runs the queued network events, the time sync and the directory's timers; the game's driver calls it every frame.</summary>
    public void Poll()
    {
        if (_manager is not null)
        {
            _manager.PollEvents();
            _manager.NatPunchModule.PollEvents();
        }

        if (_hostStartedPending && IsHost)
        {
            _hostStartedPending = false;
            HostStarted?.Invoke();
        }

        var now = _clock();
        if (IsClient && now >= _nextTimeSync && _hostPeer is not null)
        {
            _nextTimeSync = now + TimeSyncInterval;
            _control.Clear();
            _control.Byte((byte)MessageKind.TimeRequest);
            _control.Double(now);
            _hostPeer.Send(_control.Span, CallChannel, DeliveryMethod.Unreliable);
        }

        if (!double.IsNaN(_testSentAt) && now - _testSentAt > TestTimeout)
        {
            _testSentAt = double.NaN;
            _test = ConnectionTestStatus.Error;
            _log.Log("Net: connection test got no answer from the directory");
        }

        if (!double.IsNaN(_natTestSentAt) && now - _natTestSentAt > TestTimeout)
        {
            _natTestSentAt = double.NaN;
            _natTest = ConnectionTestStatus.Error;
        }

        Directory.Update(now);
    }

    /// <summary>Writes and sends the states of the views this peer owns, at <see cref="StateRate"/>.</summary>
    public void SendStates()
    {
        if (PeerType is not (PeerType.Host or PeerType.Client) || _connections.Count == 0)
        {
            return;
        }

        var now = Time;
        if (now < _nextStateTime)
        {
            return;
        }

        var interval = 1.0 / Math.Max(1, StateRate);
        _nextStateTime = Math.Max(_nextStateTime + interval, now + (interval * 0.5));
        BeginStates(_stateOut, Me, now);
        var count = 0;
        var previous = 0;
        var countAt = _stateOut.Length;
        _stateOut.Byte(0);
        foreach (var view in _viewsByAddress)
        {
            if (view.Observed is null || !view.IsActiveAndEnabled || !view.IsMine)
            {
                continue;
            }

            _stream.BeginWrite(now);
            try
            {
                view.Observed.SerializeState(_stream);
            }
            catch (Exception e)
            {
                _log.Log($"Net: state of {view.Name} failed: {e.Message}");
                continue;
            }

            var payload = _stream.Written;
            if (payload.Length > byte.MaxValue)
            {
                _log.Log($"Net: state of {view.Name} is {payload.Length} bytes, over the limit; not sent");
                continue;
            }

            if (_stateOut.Length + payload.Length + 8 > Wire.StatePacketBytes && count > 0)
            {
                FinishStates(_stateOut, countAt, count, PeerId.None);
                BeginStates(_stateOut, Me, now);
                countAt = _stateOut.Length;
                _stateOut.Byte(0);
                count = 0;
                previous = 0;
            }

            _stateOut.VarUInt((uint)(view.Address - previous));
            _stateOut.VarUInt((uint)payload.Length);
            _stateOut.Bytes(payload);
            previous = view.Address;
            count++;
        }

        if (count > 0)
        {
            FinishStates(_stateOut, countAt, count, PeerId.None);
        }

        _manager?.TriggerUpdate();
    }

    /// <summary>The connection test: starts it the first time (and again after the peer's role changed), then answers from its last result.</summary>
    public ConnectionTestStatus TestConnection()
    {
        if (_testedAs != PeerType)
        {
            _testedAs = PeerType;
            _test = ConnectionTestStatus.Undetermined;
            _testSentAt = double.NaN;
        }

        if (_test == ConnectionTestStatus.Undetermined && double.IsNaN(_testSentAt) && EnsureManager())
        {
            _testSentAt = _clock();
            Directory.SendTest(IsHost, nat: false);
        }

        return _test;
    }

    /// <summary>The NAT connection test: whether packets from an address this peer never wrote to get through.</summary>
    public ConnectionTestStatus TestConnectionNat()
    {
        if (_natTest == ConnectionTestStatus.Undetermined && double.IsNaN(_natTestSentAt) && EnsureManager())
        {
            _natTestSentAt = _clock();
            Directory.SendTest(IsHost, nat: true);
        }

        return _natTest;
    }

    public void Dispose()
    {
        if (PeerType != PeerType.Disconnected)
        {
            _manager?.DisconnectAll();
            EndSession();
        }

        StopManager();
    }

    /// <summary>Feeds one message to the layer as if <paramref name="from"/> had sent it; for tests of the checks and the decoder.</summary>
    public void ReceiveForTest(PeerId from, ReadOnlySpan<byte> message) => Receive(from, message);

    internal void Register(NetView view)
    {
        if (view.Address <= 0 || !_views.TryAdd(view.Address, view))
        {
            _log.Log($"Net: view {view.Name} has address {view.Address}, which is not free; it will hear nothing");
            return;
        }

        var at = _viewsByAddress.FindIndex(v => v.Address > view.Address);
        _viewsByAddress.Insert(at < 0 ? _viewsByAddress.Count : at, view);
    }

    internal void Unregister(NetView view)
    {
        if (_views.TryGetValue(view.Address, out var known) && known == view)
        {
            _views.Remove(view.Address);
            _viewsByAddress.Remove(view);
        }
    }

    internal WireWriter BeginCall(NetView view, string name, NetTarget target, PeerId peer, int argCount)
    {
        if (_callStack.Count == 0 || _callStack[^1].InUse)
        {
            _callStack.Add(new CallFrame());
        }

        var frame = _callStack.Find(f => !f.InUse)!;
        frame.InUse = true;
        frame.View = view;
        frame.Name = name;
        frame.Target = target;
        frame.Peer = peer;
        var w = frame.Writer;
        w.Clear();
        w.Byte((byte)MessageKind.Call);
        w.Peer(IsHost ? Me : PeerId.None);
        w.Byte((byte)target);
        if (target == NetTarget.Peer)
        {
            w.Peer(peer);
        }

        w.VarUInt((uint)view.Address);
        w.UInt32(Wire.NameHash(name));
        frame.ArgsAt = w.Length;
        w.Byte((byte)argCount);
        return w;
    }

    internal void EndCall(WireWriter w)
    {
        var frame = _callStack.Find(f => f.Writer == w)!;
        try
        {
            SendCall(frame);
        }
        finally
        {
            frame.InUse = false;
            frame.View = null;
        }
    }

    internal void SendUnconnected(ReadOnlySpan<byte> data, IPEndPoint to)
    {
        if (EnsureManager())
        {
            _manager!.SendUnconnectedMessage(data, to);
        }
    }

    internal void RaiseDirectoryFailed(NetError error) => DirectoryFailed?.Invoke(error);

    internal void SetTestResult(bool nat, ConnectionTestStatus status)
    {
        if (nat)
        {
            _natTest = status;
            _natTestSentAt = double.NaN;
        }
        else
        {
            _test = status;
            _testSentAt = double.NaN;
        }
    }

    internal int PlayerLimit => _maxConnections + 1;

    private static ReadOnlySpan<byte> ConnectData()
    {
        Span<byte> data = new byte[5];
        Wire.ConnectMagic.CopyTo(data);
        data[4] = Wire.Version;
        return data;
    }

    private void SendCall(CallFrame frame)
    {
        var view = frame.View!;
        if (PeerType is not (PeerType.Host or PeerType.Client))
        {
            _log.Log($"Net: \"{frame.Name}\" not sent: not in a session");
            return;
        }

        var message = frame.Writer.Span;
        var args = message[frame.ArgsAt..];
        var target = frame.Target;
        var toSelf = target == NetTarget.Peer && frame.Peer == Me;
        var runHere = target is NetTarget.All or NetTarget.AllBuffered || toSelf || (IsHost && target == NetTarget.Host);
        if (IsHost)
        {
            if (target is NetTarget.OthersBuffered or NetTarget.AllBuffered)
            {
                Buffer(Me, message);
            }

            if (target is NetTarget.Others or NetTarget.All or NetTarget.OthersBuffered or NetTarget.AllBuffered)
            {
                SendToClients(message, PeerId.None);
            }
            else if (target == NetTarget.Peer && !toSelf && _peers.TryGetValue(frame.Peer, out var peer))
            {
                peer.Send(message, CallChannel, DeliveryMethod.ReliableOrdered);
            }
        }
        else if (!toSelf)
        {
            _hostPeer?.Send(message, CallChannel, DeliveryMethod.ReliableOrdered);
        }

        if (runHere)
        {
            Dispatch(view, Wire.NameHash(frame.Name), args, Me);
        }
    }

    private void Buffer(PeerId sender, ReadOnlySpan<byte> message)
    {
        var fromSender = 0;
        foreach (var b in _buffer)
        {
            if (b.Sender == sender)
            {
                fromSender++;
            }
        }

        if (_buffer.Count >= MaxBufferedCalls || (sender != Me && fromSender >= MaxBufferedPerPeer))
        {
            _drops.Drop($"buffered call of peer {sender}: the buffer is full");
            return;
        }

        _buffer.Add(new BufferedCall(sender, message.ToArray()));
    }

    private void SendToClients(ReadOnlySpan<byte> message, PeerId except)
    {
        foreach (var (id, peer) in _peers)
        {
            if (id != except)
            {
                peer.Send(message, CallChannel, DeliveryMethod.ReliableOrdered);
            }
        }
    }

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
                ReceiveWelcome(ref r);
                break;
            case MessageKind.Call when PeerType is PeerType.Host or PeerType.Client:
                ReceiveCall(from, message, ref r);
                break;
            case MessageKind.States when PeerType is PeerType.Host or PeerType.Client:
                ReceiveStates(from, ref r);
                break;
            case MessageKind.TimeRequest when IsHost:
                var clientTime = r.Double();
                if (!r.Ok || !r.AtEnd || !_peers.TryGetValue(from, out var asker))
                {
                    _drops.Drop($"bad time request from peer {from}");
                    return;
                }

                _control.Clear();
                _control.Byte((byte)MessageKind.TimeReply);
                _control.Double(clientTime);
                _control.Double(Time);
                asker.Send(_control.Span, CallChannel, DeliveryMethod.Unreliable);
                break;
            case MessageKind.TimeReply when IsClient && from == PeerId.Host:
                ReceiveTimeReply(ref r);
                break;
            default:
                _drops.Drop($"message of kind {message[0]} from peer {from}: unknown or out of place");
                break;
        }
    }

    private void ReceiveWelcome(ref WireReader r)
    {
        var id = r.Peer();
        var hostTime = r.Double();
        if (!r.Ok || !r.AtEnd || id.Value < 2)
        {
            _drops.Drop("bad welcome from the host");
            return;
        }

        Me = id;
        _timeOffset = hostTime - _clock();
        _bestRoundTrip = double.MaxValue;
        _nextTimeSync = _clock();
        _nextViewCounter = 0;
        PeerType = PeerType.Client;
        _connections.Clear();
        _connections.Add(PeerId.Host);
        _log.Log($"Net: connected as peer {id}");
        ConnectedToHost?.Invoke();
    }

    private void ReceiveTimeReply(ref WireReader r)
    {
        var sent = r.Double();
        var hostTime = r.Double();
        var now = _clock();
        var roundTrip = now - sent;
        if (!r.Ok || !r.AtEnd || roundTrip < 0 || roundTrip > 10)
        {
            _drops.Drop("bad time reply from the host");
            return;
        }

        // The quickest answer says the most about the offset; a slowly rising floor lets a changed route win later.
        _bestRoundTrip = Math.Min(_bestRoundTrip * 1.1, _bestRoundTrip + 0.01);
        if (roundTrip <= _bestRoundTrip)
        {
            _bestRoundTrip = roundTrip;
            _timeOffset = hostTime + (roundTrip / 2) - now;
        }
    }

    private void ReceiveCall(PeerId from, ReadOnlySpan<byte> message, ref WireReader r)
    {
        var stamped = r.Peer();
        var targetByte = r.Byte();
        var target = (NetTarget)targetByte;
        var toPeer = target == NetTarget.Peer ? r.Peer() : PeerId.None;
        var address = r.Count();
        var hash = r.UInt32();
        if (!r.Ok || targetByte > (byte)NetTarget.Peer)
        {
            _drops.Drop($"malformed call from peer {from}");
            return;
        }

        var args = r.Rest;
        if (!_views.TryGetValue(address, out var view))
        {
            _drops.Drop($"call for unknown view {address} from peer {from}");
            return;
        }

        if (!IsHost)
        {
            // The host stamped the real sender; a client has nothing to pass on.
            Dispatch(view, hash, args, stamped);
            return;
        }

        if (!Validate(view, hash, args, from, out var entry))
        {
            return;
        }

        var runHere = target != NetTarget.Peer || toPeer == PeerId.Host;
        if ((entry.Rules & CallRules.HostRuns) == 0)
        {
            var rest = message[(1 + VarIntLength(stamped.Value))..];
            _relay.Clear();
            _relay.Byte((byte)MessageKind.Call);
            _relay.Peer(from);
            _relay.Bytes(rest);
            var relayed = _relay.Span;
            if (target is NetTarget.OthersBuffered or NetTarget.AllBuffered)
            {
                Buffer(from, relayed);
            }

            if (target is NetTarget.Others or NetTarget.All or NetTarget.OthersBuffered or NetTarget.AllBuffered)
            {
                SendToClients(relayed, from);
            }
            else if (target == NetTarget.Peer && toPeer != PeerId.Host && _peers.TryGetValue(toPeer, out var peer))
            {
                peer.Send(relayed, CallChannel, DeliveryMethod.ReliableOrdered);
            }
        }

        if (runHere)
        {
            Invoke(view, entry, args, from);
        }
    }

    private void ReceiveStates(PeerId from, ref WireReader r)
    {
        var stamped = r.Peer();
        var sendTime = r.Double();
        var count = r.Count();
        if (!r.Ok || count > 4096)
        {
            _drops.Drop($"malformed states from peer {from}");
            return;
        }

        var sender = IsHost ? from : stamped;
        var relaying = IsHost && _peers.Count > 1;
        var relayCountAt = 0;
        var relayCount = 0;
        var relayPrevious = 0;
        if (relaying)
        {
            BeginStates(_relay, sender, sendTime);
            relayCountAt = _relay.Length;
            _relay.Byte(0);
        }

        var address = 0;
        for (var i = 0; i < count; i++)
        {
            var step = r.Count();
            var length = r.Count();
            var payload = r.Bytes(length);
            if (!r.Ok || step == 0 || length > byte.MaxValue)
            {
                _drops.Drop($"malformed state entry from peer {from}");
                break;
            }

            address += step;
            if (!_views.TryGetValue(address, out var view) || view.Observed is null)
            {
                _drops.Drop($"state for unknown view {address} from peer {from}");
                continue;
            }

            if (view.ViewId.Owner != sender || sender == Me)
            {
                _drops.Drop($"state for view {address} from peer {sender}, which does not own it");
                continue;
            }

            payload.CopyTo(_inbound);
            _stream.BeginRead(_inbound, 0, payload.Length, sendTime);
            CurrentSender = sender;
            try
            {
                view.Observed.SerializeState(_stream);
            }
            catch (Exception e)
            {
                _log.Log($"Net: reading the state of {view.Name} failed: {e.Message}");
                continue;
            }

            if (!_stream.Ok || _stream.Unread != 0)
            {
                _drops.Drop($"state for view {address} from peer {sender}: wrong length or bad value");
                continue;
            }

            if (relaying)
            {
                if (_relay.Length + payload.Length + 8 > Wire.StatePacketBytes && relayCount > 0)
                {
                    FinishStates(_relay, relayCountAt, relayCount, sender);
                    BeginStates(_relay, sender, sendTime);
                    relayCountAt = _relay.Length;
                    _relay.Byte(0);
                    relayCount = 0;
                    relayPrevious = 0;
                }

                _relay.VarUInt((uint)(address - relayPrevious));
                _relay.VarUInt((uint)payload.Length);
                _relay.Bytes(payload);
                relayPrevious = address;
                relayCount++;
            }
        }

        if (relaying && relayCount > 0)
        {
            FinishStates(_relay, relayCountAt, relayCount, sender);
        }
    }

    private static void BeginStates(WireWriter w, PeerId sender, double time)
    {
        w.Clear();
        w.Byte((byte)MessageKind.States);
        w.Peer(sender);
        w.Double(time);
    }

    // The count was reserved as one byte; counts above 127 need a second, so the entries move up by one.
    private void FinishStates(WireWriter w, int countAt, int count, PeerId except)
    {
        var data = w.Buffer;
        if (count < 0x80)
        {
            data[countAt] = (byte)count;
        }
        else
        {
            var tail = w.Span[(countAt + 1)..].ToArray();
            w.Truncate(countAt);
            w.VarUInt((uint)count);
            w.Bytes(tail);
        }

        var message = w.Span;
        if (IsHost)
        {
            foreach (var (id, peer) in _peers)
            {
                if (id != except)
                {
                    SendState(peer, message);
                }
            }
        }
        else if (_hostPeer is not null)
        {
            SendState(_hostPeer, message);
        }
    }

    private void SendState(NetPeer peer, ReadOnlySpan<byte> message)
    {
        if (message.Length > peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced))
        {
            _log.Log($"Net: a state batch of {message.Length} bytes does not fit one packet; not sent");
            return;
        }

        peer.Send(message, StateChannel, DeliveryMethod.Sequenced);
    }

    private bool Validate(NetView view, uint hash, ReadOnlySpan<byte> args, PeerId sender, out CallEntry entry)
    {
        if (!view.TryGetCall(hash, out entry))
        {
            _drops.Drop($"call {hash:x8} unknown to view {view.Name}, from peer {sender}");
            return false;
        }

        if (!CallArgs.Check(args, entry.Signature, entry.SenderArg, out var named))
        {
            _drops.Drop($"\"{entry.Name}\" from peer {sender}: its arguments do not match");
            return false;
        }

        if ((entry.Rules & CallRules.FromHost) != 0 && sender != PeerId.Host)
        {
            _drops.Drop($"\"{entry.Name}\" from peer {sender}: only the host sends it");
            return false;
        }

        if ((entry.Rules & CallRules.HostRuns) != 0 && !IsHost)
        {
            _drops.Drop($"\"{entry.Name}\" from peer {sender}: it runs on the host only");
            return false;
        }

        if (entry.SenderArg >= 0 && named != sender)
        {
            _drops.Drop($"\"{entry.Name}\" from peer {sender}: it names peer {named} as its sender");
            return false;
        }

        return true;
    }

    private void Dispatch(NetView view, uint hash, ReadOnlySpan<byte> args, PeerId sender)
    {
        if (Validate(view, hash, args, sender, out var entry))
        {
            Invoke(view, entry, args, sender);
        }
    }

    private void Invoke(NetView view, CallEntry entry, ReadOnlySpan<byte> args, PeerId sender)
    {
        var previous = CurrentSender;
        CurrentSender = sender;
        try
        {
            // By index: a handler may register more handlers on a shared view.
            var handlers = entry.Handlers;
            for (var i = 0; i < handlers.Count; i++)
            {
                if (view.Exists)
                {
                    handlers[i].Invoke(args);
                }
            }
        }
        catch (Exception e)
        {
            _log.Log($"Net: \"{entry.Name}\" on {view.Name} failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            CurrentSender = previous;
        }
    }

    private static int VarIntLength(int value)
    {
        var v = (uint)Math.Max(0, value);
        var n = 1;
        while (v >= 0x80)
        {
            v >>= 7;
            n++;
        }

        return n;
    }

    private void BeginConnecting()
    {
        PeerType = PeerType.Connecting;
        Me = PeerId.None;
        _connections.Clear();
        _buffer.Clear();
    }

    private void EndSession()
    {
        PeerType = PeerType.Disconnected;
        Me = PeerId.None;
        _hostPeer = null;
        _peers.Clear();
        _peerIds.Clear();
        _connections.Clear();
        _buffer.Clear();
        _natToken = null;
        _hostStartedPending = false;
        Directory.SessionEnded();
    }

    private bool EnsureManager() => _manager?.IsRunning == true || StartManager(0);

    private bool StartManager(int port)
    {
        StopManager();
        _link = Conditions.IsPerfect ? null : new LinkSimulator(Conditions);
        var manager = new NetManager(_listener, _link)
        {
            AutoRecycle = true,
            UnconnectedMessagesEnabled = true,
            NatPunchEnabled = true,
            ChannelsCount = 2,
            UpdateTime = 5,
            DisconnectTimeout = DisconnectTimeoutMs,
            IPv6Enabled = false,
            EnableStatistics = true,
        };
        manager.NatPunchModule.Init(_listener);
        bool started;
        try
        {
            started = manager.Start(BindAddress, IPAddress.IPv6None, port);
        }
        catch (SocketException)
        {
            started = false;
        }

        if (!started)
        {
            manager.Stop();
            _link?.Dispose();
            _link = null;
            return false;
        }

        if (_link is not null)
        {
            _link.LocalPort = manager.LocalPort;
        }

        _manager = manager;
        return true;
    }

    private void StopManager()
    {
        _manager?.Stop();
        _manager = null;
        _link?.Dispose();
        _link = null;
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var data = request.Data.GetRemainingBytesSpan();
        if (!IsHost || data.Length != 5 || !data[..4].SequenceEqual(Wire.ConnectMagic) || data[4] != Wire.Version)
        {
            _log.Log($"Net: refused a connection from {request.RemoteEndPoint}: not a leader-chain peer of this version");
            request.Reject();
            return;
        }

        if (_peers.Count >= _maxConnections)
        {
            _log.Log($"Net: refused a connection from {request.RemoteEndPoint}: the game is full");
            request.Reject();
            return;
        }

        request.Accept();
    }

    private void OnPeerConnected(NetPeer peer)
    {
        if (!IsHost)
        {
            return;
        }

        var id = new PeerId(_nextPeer++);
        _peerIds[peer] = id;
        _peers[id] = peer;
        _connections.Add(id);
        _control.Clear();
        _control.Byte((byte)MessageKind.Welcome);
        _control.Peer(id);
        _control.Double(Time);
        peer.Send(_control.Span, CallChannel, DeliveryMethod.ReliableOrdered);
        foreach (var call in _buffer)
        {
            peer.Send(call.Message, CallChannel, DeliveryMethod.ReliableOrdered);
        }

        _log.Log($"Net: peer {id} joined from {peer.Address}:{peer.Port}; {_buffer.Count} buffered calls sent to it");
        PeerConnected?.Invoke(id);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (IsHost)
        {
            if (_peerIds.Remove(peer, out var id))
            {
                _peers.Remove(id);
                _connections.Remove(id);
                _log.Log($"Net: peer {id} left ({info.Reason})");
                PeerDisconnected?.Invoke(id);
            }

            return;
        }

        if (peer != _hostPeer)
        {
            return;
        }

        var reason = info.Reason.ToString();
        if (info.AdditionalData is { AvailableBytes: > 0 } extra)
        {
            var r = new WireReader(extra.GetRemainingBytesSpan());
            if (r.Byte() == (byte)MessageKind.Closed)
            {
                var text = r.Text();
                if (r.Ok)
                {
                    reason = text;
                }
            }
        }

        if (PeerType == PeerType.Connecting)
        {
            EndSession();
            var error = info.Reason switch
            {
                DisconnectReason.ConnectionRejected => NetError.Rejected,
                DisconnectReason.Timeout => NetError.Timeout,
                DisconnectReason.HostUnreachable or DisconnectReason.UnknownHost => NetError.HostNotFound,
                _ => NetError.ConnectionFailed,
            };
            _log.Log($"Net: could not connect: {info.Reason}");
            ConnectFailed?.Invoke(error);
            return;
        }

        EndSession();
        _log.Log($"Net: disconnected from the host: {reason}");
        Disconnected?.Invoke(reason);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader)
    {
        var from = IsHost ? (_peerIds.TryGetValue(peer, out var id) ? id : PeerId.None) : peer == _hostPeer ? PeerId.Host : PeerId.None;
        if (from.IsNone)
        {
            return;
        }

        Receive(from, reader.GetRemainingBytesSpan());
    }

    private void OnNatSuccess(IPEndPoint target, string token)
    {
        if (PeerType != PeerType.Connecting || _natToken is null || token != _natToken || _hostPeer is not null)
        {
            return;
        }

        if (!IPAddress.IsLoopback(target.Address))
        {
            _log.Log($"Net: NAT introduction named {target}, which is not on this machine; not connecting");
            return;
        }

        _log.Log($"Net: introduced to {target}");
        _hostPeer = _manager!.Connect(target, ConnectData());
    }

    private sealed record BufferedCall(PeerId Sender, byte[] Message);

    private sealed class CallFrame
    {
        public WireWriter Writer { get; } = new(128);

        public bool InUse { get; set; }

        public NetView? View { get; set; }

        public string Name { get; set; } = string.Empty;

        public NetTarget Target { get; set; }

        public PeerId Peer { get; set; }

        public int ArgsAt { get; set; }
    }

    private sealed class Listener(NetLayer layer) : INetEventListener, INatPunchListener
    {
        public void OnPeerConnected(NetPeer peer) => layer.OnPeerConnected(peer);

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => layer.OnPeerDisconnected(peer, disconnectInfo);

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => layer._log.Log($"Net: socket error {socketError} with {endPoint}");

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) => layer.OnReceive(peer, reader);

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
            layer.Directory.Receive(remoteEndPoint, reader.GetRemainingBytesSpan());

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
        }

        public void OnConnectionRequest(ConnectionRequest request) => layer.OnConnectionRequest(request);

        public void OnMessageDelivered(NetPeer peer, object userData)
        {
        }

        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
        {
        }

        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
        {
        }

        public void OnNatIntroductionRequest(IPEndPoint localEndPoint, IPEndPoint remoteEndPoint, string token)
        {
        }

        public void OnNatIntroductionSuccess(IPEndPoint targetEndPoint, NatAddressType type, string token) => layer.OnNatSuccess(targetEndPoint, token);
    }
}

/// <summary>Polls its layer at the start of every frame's updates and sends states after the frame's movement.</summary>
internal sealed class NetDriver : Component
{
    public NetLayer? Layer { get; set; }

    protected internal override void Update() => Layer?.Poll();

    protected internal override void LateUpdate() => Layer?.SendStates();

    protected internal override void OnDestroy() => Layer?.Dispose();
}

/// <summary>Sends the networking library's messages to standard error, one line each.</summary>
internal sealed class ErrorOutputLogger : INetLogger
{
    public void WriteNet(NetLogLevel level, string str, params object[] args) =>
        Console.Error.WriteLine("LiteNetLib " + level + ": " + (args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args)));
}
