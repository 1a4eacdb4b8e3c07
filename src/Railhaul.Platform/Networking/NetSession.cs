using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Railhaul.Platform.Services;

namespace Railhaul.Platform.Networking;

/// <summary>
/// The session on the UDP socket: hosting or joining, the peers and their ids, who came and who left. It owns the
/// library's manager, passes every connected message on through <see cref="Received"/> and every unconnected one
/// through <see cref="ReceivedUnconnected"/>, and the other parts send through it. It also keeps the host's call
/// buffer in step with the session: empty when one starts or ends, replayed to each peer that joins.
/// </summary>
internal sealed class NetSession : IDisposable
{
    // The library writes its own trouble (a port in use) to standard output, which a headless peer keeps for its
    // report; it goes to standard error instead, from whichever thread the library reports on.
    static NetSession() => NetDebug.Logger = new ErrorOutputLogger();

    private readonly IDebugLog _log;
    private readonly Func<double> _clock;
    private readonly DropLog _drops;
    private readonly CallBuffer _buffer;
    private readonly Listener _listener;
    private readonly Dictionary<NetPeer, PeerId> _peerIds = new();
    private readonly Dictionary<PeerId, NetPeer> _peers = new();
    private readonly List<PeerId> _connections = new();
    private readonly WireWriter _control = new(64);
    private readonly AddressCookies _cookies;
    private NetManager? _manager;
    private LinkSimulator? _link;
    private ConnectGuard? _guard;
    private IPEndPoint? _handshakeTo;
    private long _handshakeStarted;
    private long _lastHello;
    private NetPeer? _hostPeer;
    private int _nextPeer = 2;
    private int _maxConnections;
    private int _nextViewCounter;
    private bool _hostStartedPending;
    private string? _natToken;

    public NetSession(IDebugLog log, Func<double> clock, DropLog drops, CallBuffer buffer)
    {
        _log = log;
        _clock = clock;
        _drops = drops;
        _buffer = buffer;
        _cookies = new AddressCookies(clock);
        _listener = new Listener(this);
    }

    public event Action? HostStarted;

    public event Action? ConnectedToHost;

    public event Action<NetError>? ConnectFailed;

    public event Action<PeerId>? PeerConnected;

    public event Action<PeerId>? PeerDisconnected;

    public event Action<string>? Disconnected;

    /// <summary>A client was welcomed, with the host's time of the welcome; raised before <see cref="ConnectedToHost"/>, so the clock follows the host by then.</summary>
    public event Action<double>? Welcomed;

    /// <summary>The session ended for this peer, however it ended.</summary>
    public event Action? Ended;

    /// <summary>A connected message from a known peer.</summary>
    public event Action<PeerId, ReadOnlySpan<byte>>? Received;

    /// <summary>An unconnected message: directory traffic.</summary>
    public event Action<IPEndPoint, ReadOnlySpan<byte>>? ReceivedUnconnected;

    public NetworkConditions Conditions { get; set; } = NetworkConditions.Perfect;

    public IPAddress BindAddress { get; set; } = IPAddress.Loopback;

    public IPEndPoint DirectoryEndPoint { get; set; } = new(IPAddress.Loopback, DirectoryWire.DefaultPort);

    public int DisconnectTimeoutMs { get; set; } = 5000;

    public PeerType PeerType { get; private set; }

    public bool IsHost => PeerType == PeerType.Host;

    public bool IsClient => PeerType == PeerType.Client;

    public PeerId Me { get; private set; }

    /// <summary>Every client on the host, the host on a client.</summary>
    public IReadOnlyList<PeerId> Connections => _connections;

    /// <summary>The sender of the call or state being handled right now; set by the parts that handle them.</summary>
    public PeerId CurrentSender { get; set; }

    public bool UseNat { get; private set; }

    public int LocalPort => _manager?.IsRunning == true ? _manager.LocalPort : 0;

    public long BytesReceived => _manager?.Statistics.BytesReceived ?? 0;

    public long BytesSent => _manager?.Statistics.BytesSent ?? 0;

    public int PlayerLimit => _maxConnections + 1;

    /// <summary>Connection requests from an address already connected, dropped before the library saw them.</summary>
    public long RefusedReconnects => _guard?.Dropped ?? 0;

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
        BeginHandshake(host);
        _log.Log($"Net: connecting to {host}");
        return NetError.None;
    }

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

    public void CloseConnection(PeerId peer, bool notify, string reason)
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

    /// <summary>Runs the socket's queued events, then tells a host that just started.</summary>
    public void Poll()
    {
        if (_manager is not null)
        {
            _manager.PollEvents();
            _manager.NatPunchModule.PollEvents();
        }

        PollHandshake();

        if (_hostStartedPending && IsHost)
        {
            _hostStartedPending = false;
            HostStarted?.Invoke();
        }
    }

    /// <summary>Takes the welcome a connecting client got from the host: its id, and the host's time for the clock.</summary>
    public void ReceiveWelcome(ref WireReader r)
    {
        var id = r.Peer();
        var hostTime = r.Double();
        if (!r.Ok || !r.AtEnd || id.Value < 2)
        {
            _drops.Drop("bad welcome from the host");
            return;
        }

        Me = id;
        Welcomed?.Invoke(hostTime);
        _nextViewCounter = 0;
        PeerType = PeerType.Client;
        _connections.Clear();
        _connections.Add(PeerId.Host);
        _log.Log($"Net: connected as peer {id}");
        ConnectedToHost?.Invoke();
    }

    /// <summary>Sends to one peer: on the host to a client, on a client to the host; false when there is no such peer.</summary>
    public bool SendTo(PeerId peer, ReadOnlySpan<byte> message, byte channel, DeliveryMethod method)
    {
        var to = Find(peer);
        if (to is null)
        {
            return false;
        }

        to.Send(message, channel, method);
        return true;
    }

    /// <summary>On the host: sends to every client but <paramref name="except"/>.</summary>
    public void SendToClients(ReadOnlySpan<byte> message, PeerId except, byte channel, DeliveryMethod method)
    {
        foreach (var (id, peer) in _peers)
        {
            if (id != except)
            {
                peer.Send(message, channel, method);
            }
        }
    }

    /// <summary>The longest message that goes to <paramref name="peer"/> in one packet; 0 for an unknown peer.</summary>
    public int MaxPacketBytes(PeerId peer, DeliveryMethod method) => Find(peer)?.GetMaxSinglePacketSize(method) ?? 0;

    /// <summary>Sends what was queued this frame now rather than at the library's next tick.</summary>
    public void Flush() => _manager?.TriggerUpdate();

    public void SendUnconnected(ReadOnlySpan<byte> data, IPEndPoint to)
    {
        if (EnsureManager())
        {
            _manager!.SendUnconnectedMessage(data, to);
        }
    }

    /// <summary>Opens a socket on any free port unless one is open already.</summary>
    public bool EnsureManager() => _manager?.IsRunning == true || StartManager(0);

    /// <summary>Leaves the session without a <see cref="Disconnected"/>, and closes the socket.</summary>
    public void Dispose()
    {
        if (PeerType != PeerType.Disconnected)
        {
            _manager?.DisconnectAll();
            EndSession();
        }

        StopManager();
    }

    private static byte[] ConnectData(ReadOnlySpan<byte> cookie)
    {
        var data = new byte[Wire.ConnectRequestBytes];
        Wire.ConnectMagic.CopyTo(data);
        data[4] = Wire.Version;
        cookie.CopyTo(data.AsSpan(5));
        return data;
    }

    // The client first proves it reads what comes to its address: a small hello, answered by a cookie no bigger,
    // which the connection request then carries. A forged source never sees the cookie.
    private void BeginHandshake(IPEndPoint host)
    {
        _handshakeTo = host;
        _handshakeStarted = Environment.TickCount64;
        _lastHello = long.MinValue / 2;
        PollHandshake();
    }

    // Wall time: the answer travels in real time, whatever pace the game's clock keeps.
    private void PollHandshake()
    {
        if (_handshakeTo is null || PeerType != PeerType.Connecting)
        {
            _handshakeTo = null;
            return;
        }

        var now = Environment.TickCount64;
        if (now - _handshakeStarted > DisconnectTimeoutMs)
        {
            _log.Log($"Net: could not connect: {_handshakeTo} never answered");
            EndSession();

            // As the library reports a host that never accepts.
            ConnectFailed?.Invoke(NetError.ConnectionFailed);
            return;
        }

        if (now - _lastHello < HelloIntervalMs)
        {
            return;
        }

        _lastHello = now;
        _control.Clear();
        _control.Bytes(Wire.ConnectMagic);
        _control.Byte(Wire.Version);
        _control.Byte(Wire.HelloKind);
        while (_control.Length < Wire.HelloBytes)
        {
            _control.Byte(0);
        }

        _manager!.SendUnconnectedMessage(_control.Span, _handshakeTo);
    }

    private void OnUnconnected(IPEndPoint from, ReadOnlySpan<byte> data)
    {
        if (data.Length < 6 || !data[..4].SequenceEqual(Wire.ConnectMagic))
        {
            ReceivedUnconnected?.Invoke(from, data);
            return;
        }

        if (data[4] != Wire.Version)
        {
            _drops.Drop($"handshake of another version from {from}");
            return;
        }

        if (data[5] == Wire.HelloKind && IsHost && data.Length >= Wire.HelloBytes)
        {
            // The answer is never longer than the hello, so a forged hello gains its sender nothing.
            _control.Clear();
            _control.Bytes(Wire.ConnectMagic);
            _control.Byte(Wire.Version);
            _control.Byte(Wire.CookieKind);
            Span<byte> cookie = stackalloc byte[AddressCookies.Length];
            _cookies.Write(from, cookie);
            _control.Bytes(cookie);
            _manager!.SendUnconnectedMessage(_control.Span, from);
        }
        else if (data[5] == Wire.CookieKind && data.Length == 6 + AddressCookies.Length && PeerType == PeerType.Connecting
            && _hostPeer is null && from.Equals(_handshakeTo))
        {
            _handshakeTo = null;
            _hostPeer = _manager!.Connect(from, ConnectData(data[6..]));
        }
        else
        {
            _drops.Drop($"handshake message from {from}");
        }
    }

    private NetPeer? Find(PeerId peer) =>
        IsHost ? (_peers.TryGetValue(peer, out var client) ? client : null) : peer == PeerId.Host ? _hostPeer : null;

    private const int HelloIntervalMs = 250;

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
        _handshakeTo = null;
        _guard?.Clear();
        _hostStartedPending = false;
        Ended?.Invoke();
    }

    private bool StartManager(int port)
    {
        StopManager();
        _link = Conditions.IsPerfect ? null : new LinkSimulator(Conditions);
        _guard = new ConnectGuard(_link);
        var manager = new NetManager(_listener, _guard)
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
        if (!IsHost || data.Length != Wire.ConnectRequestBytes || !data[..4].SequenceEqual(Wire.ConnectMagic) || data[4] != Wire.Version)
        {
            _drops.Drop($"connection request from {request.RemoteEndPoint}: not a leader-chain peer of this version");
            request.RejectForce();
            return;
        }

        // Without a good cookie the address is unproven, perhaps forged: it gets no answer at all.
        if (!_cookies.Check(request.RemoteEndPoint, data[5..]))
        {
            _drops.Drop($"connection request from {request.RemoteEndPoint}: no cookie of this host");
            request.RejectForce();
            return;
        }

        if (_peers.Values.Any(p => p.Address.Equals(request.RemoteEndPoint.Address) && p.Port == request.RemoteEndPoint.Port))
        {
            _drops.Drop($"connection request from {request.RemoteEndPoint}: that address is connected already");
            request.RejectForce();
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
        _guard?.Connected(new IPEndPoint(peer.Address, peer.Port));
        _peerIds[peer] = id;
        _peers[id] = peer;
        _connections.Add(id);
        _control.Clear();
        _control.Byte((byte)MessageKind.Welcome);
        _control.Peer(id);

        // The host's own clock is the session's.
        _control.Double(_clock());
        peer.Send(_control.Span, NetLayer.CallChannel, DeliveryMethod.ReliableOrdered);
        for (var i = 0; i < _buffer.Count; i++)
        {
            peer.Send(_buffer[i], NetLayer.CallChannel, DeliveryMethod.ReliableOrdered);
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
                _guard?.Disconnected(new IPEndPoint(peer.Address, peer.Port));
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

        Received?.Invoke(from, reader.GetRemainingBytesSpan());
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
        BeginHandshake(target);
    }

    private sealed class Listener(NetSession session) : INetEventListener, INatPunchListener
    {
        public void OnPeerConnected(NetPeer peer) => session.OnPeerConnected(peer);

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => session.OnPeerDisconnected(peer, disconnectInfo);

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => session._log.Log($"Net: socket error {socketError} with {endPoint}");

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) => session.OnReceive(peer, reader);

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
            session.OnUnconnected(remoteEndPoint, reader.GetRemainingBytesSpan());

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
        }

        public void OnConnectionRequest(ConnectionRequest request) => session.OnConnectionRequest(request);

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

        public void OnNatIntroductionSuccess(IPEndPoint targetEndPoint, NatAddressType type, string token) => session.OnNatSuccess(targetEndPoint, token);
    }
}
