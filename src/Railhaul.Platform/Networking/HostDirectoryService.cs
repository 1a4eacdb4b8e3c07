using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Railhaul.Platform.Services;

namespace Railhaul.Platform.Networking;

/// <summary>
/// The host directory and NAT facilitator: a small UDP service that keeps the hosts that registered, lists them by
/// game type, forgets those that stop sending heartbeats, runs the connection tests from a second socket, and
/// introduces a client to a host behind NAT. It trusts no address a message claims: a host is where its packets come
/// from, one entry per address and a few per machine, and only that address may unregister it; a sender that has not
/// shown it reads what comes to its address gets nothing bigger than a cookie; an introduction joins only a registered
/// host and the client's own address, and only addresses on this machine.
/// </summary>
public sealed class HostDirectoryService : IDisposable
{
    /// <summary>The port the directory listens on unless told otherwise.</summary>
    public const int DefaultPort = DirectoryWire.DefaultPort;

    /// <summary>Seconds without a heartbeat after which a host is dropped from the list.</summary>
    public const double ExpirySeconds = HostDirectory.HeartbeatSeconds * 3;

    /// <summary>Hosts the list holds at most.</summary>
    public const int MaxHosts = 256;

    /// <summary>Hosts one machine (one source address) may have listed.</summary>
    public const int MaxHostsPerAddress = 32;

    private const double ProbeTimeout = 1.0;

    private readonly IDebugLog _log;
    private readonly Func<double> _clock;
    private readonly Dictionary<string, Entry> _hosts = new();
    private readonly List<PendingProbe> _probes = new();
    private readonly WireWriter _out = new(1400);
    private readonly Random _random = new();
    private readonly AddressCookies _cookies;
    private readonly DropLog _drops;
    private NetManager? _main;
    private NetManager? _prober;
    private uint _nextNonce = 1;

    public HostDirectoryService(IDebugLog log, Func<double> clock)
    {
        _log = log;
        _clock = clock;
        _cookies = new AddressCookies(clock);
        _drops = new DropLog(log, clock, "Directory: ");
    }

    public int Port => _main?.LocalPort ?? 0;

    public bool IsRunning => _main?.IsRunning == true;

    /// <summary>The hosts listed now, for tools and tests.</summary>
    public IReadOnlyCollection<HostRecord> Hosts => _hosts.Values.Select(e => e.Record).ToArray();

    /// <summary>Starts listening on 127.0.0.1 at <paramref name="port"/>; false when the port is taken.</summary>
    public bool Start(int port)
    {
        var listener = new Listener(this, probe: false);
        var main = new NetManager(listener) { UnconnectedMessagesEnabled = true, NatPunchEnabled = true, IPv6Enabled = false, AutoRecycle = true, UpdateTime = 5 };
        main.NatPunchModule.Init(listener);
        bool started;
        try
        {
            started = main.Start(IPAddress.Loopback, IPAddress.IPv6None, port);
        }
        catch (SocketException)
        {
            started = false;
        }

        if (!started)
        {
            main.Stop();
            _log.Log($"Directory: port {port} is in use");
            return false;
        }

        var prober = new NetManager(new Listener(this, probe: true)) { UnconnectedMessagesEnabled = true, IPv6Enabled = false, AutoRecycle = true, UpdateTime = 5 };
        prober.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        _main = main;
        _prober = prober;
        _log.Log($"Directory: listening on 127.0.0.1:{main.LocalPort}");
        return true;
    }

    /// <summary>Answers what arrived, finishes timed-out probes and forgets silent hosts.</summary>
    public void Poll()
    {
        if (_main is null)
        {
            return;
        }

        _main.PollEvents();
        _main.NatPunchModule.PollEvents();
        _prober?.PollEvents();
        var now = _clock();
        for (var i = _probes.Count - 1; i >= 0; i--)
        {
            var p = _probes[i];
            if (now - p.Sent > ProbeTimeout)
            {
                _probes.RemoveAt(i);
                Reply(p.Tester, p.Nat, p.Nat ? ConnectionTestStatus.LimitedNatPunchThrough : ConnectionTestStatus.PublicAddressPortBlocked);
            }
        }

        List<string>? expired = null;
        foreach (var (id, entry) in _hosts)
        {
            if (now - entry.LastHeard > ExpirySeconds)
            {
                (expired ??= new()).Add(id);
            }
        }

        if (expired is not null)
        {
            foreach (var id in expired)
            {
                _log.Log($"Directory: {_hosts[id].Record.GameName} ({id}) stopped answering; removed");
                _hosts.Remove(id);
            }
        }
    }

    public void Stop()
    {
        _main?.Stop();
        _prober?.Stop();
        _main = null;
        _prober = null;
    }

    public void Dispose() => Stop();

    private void Receive(IPEndPoint from, ReadOnlySpan<byte> data, bool onProber)
    {
        var r = new WireReader(data);
        if (!DirectoryWire.TryBegin(ref r, out var kind))
        {
            _drops.Drop($"a message from {from}: not a directory message");
            return;
        }

        if (onProber || kind == DirectoryKind.NatProbeSeen)
        {
            var nonce = r.VarUInt();
            var wanted = onProber ? DirectoryKind.ProbeAck : DirectoryKind.NatProbeSeen;
            var at = _probes.FindIndex(p => p.Nonce == nonce && p.Nat == (wanted == DirectoryKind.NatProbeSeen));
            if (r.Ok && kind == wanted && at >= 0)
            {
                var p = _probes[at];
                _probes.RemoveAt(at);
                Reply(p.Tester, p.Nat, p.Nat ? ConnectionTestStatus.NatPunchThrough : ConnectionTestStatus.PublicAddressConnectable);
            }

            return;
        }

        if (kind is DirectoryKind.Register or DirectoryKind.Unregister or DirectoryKind.ListRequest or DirectoryKind.TestRequest
            && !Proven(from, ref r, data.Length))
        {
            return;
        }

        switch (kind)
        {
            case DirectoryKind.Register:
                Register(from, ref r);
                break;
            case DirectoryKind.Unregister:
                var id = r.Text();
                if (r.Ok && _hosts.TryGetValue(id, out var entry) && entry.External.Equals(from))
                {
                    _hosts.Remove(id);
                    _log.Log($"Directory: {entry.Record.GameName} ({id}) unregistered");
                }

                break;
            case DirectoryKind.ListRequest:
                var gameType = r.Text();
                if (r.Ok)
                {
                    SendList(from, gameType);
                }

                break;
            case DirectoryKind.TestRequest:
                var hosting = r.Bool();
                var nat = r.Bool();
                if (r.Ok)
                {
                    Test(from, hosting, nat);
                }

                break;
            default:
                _drops.Drop($"a message of kind {kind} from {from}");
                break;
        }
    }

    // A request without the cookie of its source gets the cookie, no bigger than twice the request, and nothing else.
    private bool Proven(IPEndPoint from, ref WireReader r, int requestBytes)
    {
        var cookie = DirectoryWire.Cookie(ref r);
        if (r.Ok && _cookies.Check(from, cookie))
        {
            return true;
        }

        if (!r.Ok || requestBytes * 2 < CookieBytes)
        {
            _drops.Drop($"a malformed request from {from}");
            return false;
        }

        DirectoryWire.Begin(_out, DirectoryKind.Cookie);
        Span<byte> fresh = stackalloc byte[AddressCookies.Length];
        _cookies.Write(from, fresh);
        _out.Bytes(fresh);
        _main!.SendUnconnectedMessage(_out.Span, from);
        return false;
    }

    private const int CookieBytes = 6 + AddressCookies.Length;

    private void Register(IPEndPoint from, ref WireReader r)
    {
        var gameType = r.Text();
        var gameName = r.Text();
        var comment = r.Text();
        var players = r.Count();
        var limit = r.Count();
        var useNat = r.Bool();
        var id = r.Text();
        if (!r.Ok || !r.AtEnd || gameType.Length == 0 || gameType.Length > 64 || gameName.Length > 64 || comment.Length > 128)
        {
            _drops.Drop($"a malformed registration from {from}");
            return;
        }

        // One entry per address: a socket that registers again, with or without its id, renews the one it has.
        var existing = _hosts.FirstOrDefault(h => h.Value.External.Equals(from));
        var entry = existing.Value;
        if (entry is not null)
        {
            id = existing.Key;
        }
        else
        {
            if (_hosts.Count >= MaxHosts || _hosts.Values.Count(h => h.External.Address.Equals(from.Address)) >= MaxHostsPerAddress)
            {
                _drops.Drop($"the registration of {gameName} from {from}: the directory is full for that address");
                return;
            }

            id = NewId();
            entry = new Entry { External = from };
            _hosts[id] = entry;
            _log.Log($"Directory: registered {gameName} ({gameType}) from {from} as {id}");
        }

        entry.GameType = gameType;
        entry.LastHeard = _clock();
        entry.Record = new HostRecord
        {
            GameName = gameName,
            ConnectedPlayers = players,
            PlayerLimit = limit,
            Comment = comment,
            Guid = id,
            UseNat = useNat,
            Address = from.Address.ToString(),
            Port = from.Port,
        };
        DirectoryWire.Begin(_out, DirectoryKind.RegisterAck);
        _out.Text(id);
        _main!.SendUnconnectedMessage(_out.Span, from);
    }

    private void SendList(IPEndPoint to, string gameType)
    {
        var matching = _hosts.Values.Where(e => e.GameType == gameType).Take(DirectoryWire.MaxListed).ToArray();
        DirectoryWire.Begin(_out, DirectoryKind.ListReply);
        _out.VarUInt((uint)matching.Length);
        foreach (var e in matching)
        {
            var h = e.Record;
            _out.Text(h.GameName);
            _out.VarUInt((uint)h.ConnectedPlayers);
            _out.VarUInt((uint)h.PlayerLimit);
            _out.Text(h.Comment);
            _out.Text(h.Guid);
            _out.Bool(h.UseNat);
            _out.Text(h.Address);
            _out.VarUInt((uint)h.Port);
        }

        _main!.SendUnconnectedMessage(_out.Span, to);
    }

    // On one machine every peer reaches every other directly, so loopback counts as a public address here.
    private void Test(IPEndPoint tester, bool hosting, bool nat)
    {
        if (!nat && !hosting)
        {
            Reply(tester, nat: false, ConnectionTestStatus.PublicAddressNoHostStarted);
            return;
        }

        var nonce = _nextNonce++;
        _probes.Add(new PendingProbe(tester, nat, nonce, _clock()));
        DirectoryWire.Begin(_out, nat ? DirectoryKind.NatProbe : DirectoryKind.Probe);
        _out.VarUInt(nonce);
        _prober!.SendUnconnectedMessage(_out.Span, tester);
    }

    private void Reply(IPEndPoint tester, bool nat, ConnectionTestStatus status)
    {
        DirectoryWire.Begin(_out, DirectoryKind.TestReply);
        _out.Bool(nat);
        _out.Byte((byte)status);
        _main?.SendUnconnectedMessage(_out.Span, tester);
    }

    private void Introduce(IPEndPoint clientExternal, string token)
    {
        if (!_hosts.TryGetValue(token, out var host) || !host.Record.UseNat)
        {
            _drops.Drop($"an introduction to unknown host {token}");
            return;
        }

        // A peer's own idea of its address is never used: each side is introduced at the address its packets came
        // from, the host's as it registered, so an introduction cannot be aimed at any other port.
        if (!IPAddress.IsLoopback(clientExternal.Address) || !IPAddress.IsLoopback(host.External.Address))
        {
            _drops.Drop($"the introduction of {clientExternal} to {token}: only addresses on this machine are introduced");
            return;
        }

        _log.Log($"Directory: introducing {clientExternal} to {host.Record.GameName} ({token})");
        _main!.NatPunchModule.NatIntroduce(host.External, host.External, clientExternal, clientExternal, token);
    }

    private string NewId()
    {
        Span<byte> bytes = stackalloc byte[8];
        string id;
        do
        {
            _random.NextBytes(bytes);
            id = Convert.ToHexString(bytes).ToLowerInvariant();
        }
        while (_hosts.ContainsKey(id));
        return id;
    }

    private sealed class Entry
    {
        public string GameType { get; set; } = string.Empty;

        public IPEndPoint External { get; set; } = new(IPAddress.Loopback, 0);

        public double LastHeard { get; set; }

        public HostRecord Record { get; set; } = new();
    }

    private sealed record PendingProbe(IPEndPoint Tester, bool Nat, uint Nonce, double Sent);

    private sealed class Listener(HostDirectoryService service, bool probe) : INetEventListener, INatPunchListener
    {
        public void OnPeerConnected(NetPeer peer) => peer.Disconnect();

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
        {
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
        }

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
        {
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
            service.Receive(remoteEndPoint, reader.GetRemainingBytesSpan(), probe);

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
        }

        public void OnConnectionRequest(ConnectionRequest request) => request.Reject();

        public void OnMessageDelivered(NetPeer peer, object userData)
        {
        }

        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
        {
        }

        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
        {
        }

        public void OnNatIntroductionRequest(IPEndPoint localEndPoint, IPEndPoint remoteEndPoint, string token) =>
            service.Introduce(remoteEndPoint, token);

        public void OnNatIntroductionSuccess(IPEndPoint targetEndPoint, NatAddressType type, string token)
        {
        }
    }
}
