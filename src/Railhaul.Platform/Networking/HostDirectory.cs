/*
 * Keeps a host listed in the directory and fetches host lists by sending small unconnected
 * messages through the network layer and acting on the replies. Public calls build a request in
 * one shared writer and send it at once; `Receive` later stores the answer, and `Update` must run
 * regularly to send heartbeats and notice silence. Requests carry the last cookie the directory
 * gave; when a new one arrives, the registration, list or test still wanted is sent again with it.
 * Nothing is locked, so calls must not overlap.
 */
using System.Net;

namespace Railhaul.Platform.Networking;

/// <summary>
/// A peer's side of the host directory: a host registers (and keeps its entry alive with the same message every few
/// seconds), a browsing peer asks for the hosts of a game type and polls the last list that came back.
/// </summary>
public sealed class HostDirectory
{
    /// <summary>Seconds between a host's heartbeats; the service forgets a host after three missed ones.</summary>
    public const double HeartbeatSeconds = 2.0;

    private const double ReplyTimeout = 2.0;

    private readonly NetLayer _layer;
    private readonly WireWriter _out = new(256);
    private HostRecord[] _list = Array.Empty<HostRecord>();
    /// <summary>
    /// Null while no registration is wanted; otherwise heartbeats continue, even before the
    /// directory has acknowledged one.
    /// </summary>
    private string? _gameType;
    private string _gameName = string.Empty;
    private string _comment = string.Empty;
    /// <summary>
    /// Infinity means no heartbeat is ever due; `SendRegister` sets a real time.
    /// </summary>
    private double _nextHeartbeat = double.PositiveInfinity;
    /// <summary>
    /// When the oldest unanswered request was sent, or NaN while no answer is awaited.
    /// </summary>
    private double _waitingSince = double.NaN;
    private bool _failureReported;
    private byte[] _cookie = Array.Empty<byte>();
    /// <summary>
    /// The game type of a list request still unanswered, kept so that `Resend` can repeat it once a
    /// cookie arrives.
    /// </summary>
    private string? _listWanted;
    private (bool Hosting, bool Nat)? _testWanted;

    internal HostDirectory(NetLayer layer) => _layer = layer;

    /// <summary>The directory's id for this host once it answered a registration.</summary>
    public string? RegisteredId { get; private set; }

    /// <summary>
    /// True from the call to `RegisterHost` on, before any acknowledgement; `RegisteredId` tells
    /// whether the directory has answered.
    /// </summary>
    public bool IsRegistered => _gameType is not null;

    /// <summary>How many lists have come back, so a caller can tell a fresh answer from the last one.</summary>
    public int ListsReceived { get; private set; }

    /// <summary>Registers the running host; the entry is kept alive until <see cref="UnregisterHost"/> or the session ends.</summary>
    public void RegisterHost(string gameType, string gameName, string comment)
    {
        if (!_layer.IsHost)
        {
            _layer.Log.Log("Net: only a running host can register in the directory");
            return;
        }

        _gameType = gameType;
        _gameName = gameName;
        _comment = comment;
        RegisteredId = null;
        SendRegister();
    }

    public void UnregisterHost()
    {
        if (_gameType is null)
        {
            return;
        }

        // Before an acknowledgement there is no id to name the entry by; with heartbeats stopped,
        // the service lets it expire.
        if (RegisteredId is not null)
        {
            DirectoryWire.BeginRequest(_out, DirectoryKind.Unregister, _cookie);
            _out.Text(RegisteredId);
            _layer.SendUnconnected(_out.Span, _layer.DirectoryEndPoint);
        }

        _gameType = null;
        RegisteredId = null;
        _nextHeartbeat = double.PositiveInfinity;
    }

    public void RequestHostList(string gameType)
    {
        _listWanted = gameType;
        DirectoryWire.BeginRequest(_out, DirectoryKind.ListRequest, _cookie);
        _out.Text(gameType);
        Expect();
        _layer.SendUnconnected(_out.Span, _layer.DirectoryEndPoint);
    }

    /// <summary>The last list received; empty until one arrives.</summary>
    public HostRecord[] PollHostList() => _list;

    /// <summary>
    /// Empties only the stored list: `ListsReceived` stays, and a reply still on its way fills the
    /// list again.
    /// </summary>
    public void ClearHostList() => _list = Array.Empty<HostRecord>();

    /// <summary>
    /// Does not start the reply timeout here, because `ConnectionTester` times its own tests.
    /// </summary>
    internal void SendTest(bool hosting, bool nat)
    {
        _testWanted = (hosting, nat);
        DirectoryWire.BeginRequest(_out, DirectoryKind.TestRequest, _cookie);
        _out.Bool(hosting);
        _out.Bool(nat);
        _layer.SendUnconnected(_out.Span, _layer.DirectoryEndPoint);
    }

    internal void Update(double now)
    {
        if (!double.IsNaN(_waitingSince) && now - _waitingSince > ReplyTimeout)
        {
            _waitingSince = double.NaN;
            // Reported once per silence: later heartbeats start new waits, but the flag stays set
            // until `Heard` clears it.
            if (!_failureReported)
            {
                _failureReported = true;
                _layer.Log.Log($"Net: the host directory at {_layer.DirectoryEndPoint} does not answer");
                _layer.RaiseDirectoryFailed(NetError.DirectoryUnreachable);
            }
        }

        if (_gameType is not null && _layer.IsHost && now >= _nextHeartbeat)
        {
            SendRegister();
        }
    }

    /// <summary>
    /// Stops the heartbeats without telling the directory, which drops the entry once it expires.
    /// The last list and the cookie are kept.
    /// </summary>
    internal void SessionEnded()
    {
        _gameType = null;
        RegisteredId = null;
        _nextHeartbeat = double.PositiveInfinity;
    }

    internal void Receive(IPEndPoint from, ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        if (!DirectoryWire.TryBegin(ref r, out var kind))
        {
            _layer.Drop($"an unconnected message from {from}: not a directory message");
            return;
        }

        // A probe comes from the service's second socket, so it is answered wherever it came from.
        if (kind is DirectoryKind.Probe or DirectoryKind.NatProbe)
        {
            var nonce = r.VarUInt();
            // A plain probe tests whether a host can be reached, so only a host answers it; a NAT
            // probe is answered in any role.
            if (!r.Ok || (kind == DirectoryKind.Probe && !_layer.IsHost))
            {
                return;
            }

            DirectoryWire.Begin(_out, kind == DirectoryKind.Probe ? DirectoryKind.ProbeAck : DirectoryKind.NatProbeSeen);
            _out.VarUInt(nonce);
            // The reply's target matters: the service accepts a ProbeAck only on the socket that
            // probed, and a NatProbeSeen on its main one.
            _layer.SendUnconnected(_out.Span, kind == DirectoryKind.Probe ? from : _layer.DirectoryEndPoint);
            return;
        }

        if (!from.Equals(_layer.DirectoryEndPoint))
        {
            _layer.Drop($"a directory answer from {from}, which is not the directory");
            return;
        }

        // Must come before the switch: a cookie makes `Resend` start a new wait, which clearing
        // afterwards would wipe out.
        Heard();
        switch (kind)
        {
            case DirectoryKind.Cookie:
                var cookie = r.Bytes(8);
                // Several requests may draw the same cookie: what waits goes again once with it.
                if (r.Ok && r.AtEnd && !cookie.SequenceEqual(_cookie))
                {
                    _cookie = cookie.ToArray();
                    Resend();
                }

                break;
            case DirectoryKind.RegisterAck:
                var id = r.Text();
                // An acknowledgement that arrives after unregistering is ignored, so it cannot
                // bring back an id.
                if (r.Ok && _gameType is not null && id.Length > 0)
                {
                    if (RegisteredId is null)
                    {
                        _layer.Log.Log($"Net: registered in the directory as {id}");
                    }

                    RegisteredId = id;
                }

                break;
            case DirectoryKind.ListReply:
                // Cleared before parsing, so even a malformed reply ends the request and a later
                // cookie does not repeat it.
                _listWanted = null;
                ReadList(ref r);
                break;
            case DirectoryKind.TestReply:
                var nat = r.Bool();
                var status = r.Byte();
                // The highest status is 8, so a byte of 9 or more is ignored and the test stays
                // wanted.
                if (r.Ok && status <= (byte)ConnectionTestStatus.PrivateAddressHasNatPunchThrough)
                {
                    _testWanted = null;
                    _layer.SetTestResult(nat, (ConnectionTestStatus)status);
                }

                break;
        }
    }

    private void ReadList(ref WireReader r)
    {
        var count = r.Count();
        // Checked before the array is allocated, so a message claiming more than 16 hosts costs no
        // memory.
        if (!r.Ok || count > DirectoryWire.MaxListed)
        {
            _layer.Log.Log("Net: dropped a malformed host list");
            return;
        }

        var list = new HostRecord[count];
        for (var i = 0; i < count; i++)
        {
            // Initializers run in written order, which must match the order in which the service's
            // `SendList` writes the fields.
            list[i] = new HostRecord
            {
                GameName = r.Text(),
                ConnectedPlayers = r.Count(),
                PlayerLimit = r.Count(),
                Comment = r.Text(),
                Guid = r.Text(),
                UseNat = r.Bool(),
                Address = r.Text(),
                Port = r.Count(),
            };
        }

        // One check covers all the reads above; on failure the previous list stays in place and is
        // not counted as new.
        if (!r.Ok || !r.AtEnd)
        {
            _layer.Log.Log("Net: dropped a malformed host list");
            return;
        }

        _list = list;
        ListsReceived++;
    }

    // The directory asked for proof of this address first: what was waiting goes again with the cookie.
    private void Resend()
    {
        if (_gameType is not null && _layer.IsHost)
        {
            SendRegister();
        }

        if (_listWanted is not null)
        {
            RequestHostList(_listWanted);
        }

        if (_testWanted is { } test)
        {
            SendTest(test.Hosting, test.Nat);
        }
    }

    /// <summary>
    /// Serves as both first registration and heartbeat. Callers make sure `_gameType` is set.
    /// </summary>
    private void SendRegister()
    {
        DirectoryWire.BeginRequest(_out, DirectoryKind.Register, _cookie);
        _out.Text(_gameType!);
        _out.Text(_gameName);
        _out.Text(_comment);
        // The host counts as a player too: three connections are sent as 4.
        _out.VarUInt((uint)(_layer.Connections.Count + 1));
        _out.VarUInt((uint)_layer.PlayerLimit);
        _out.Bool(_layer.UseNat);
        _out.Text(RegisteredId ?? string.Empty);
        _nextHeartbeat = _layer.LocalClock + HeartbeatSeconds;
        Expect();
        _layer.SendUnconnected(_out.Span, _layer.DirectoryEndPoint);
    }

    private void Expect()
    {
        // A wait already running is not restarted. With a request at 10.0 and a heartbeat at 12.0,
        // the wait still counts from 10.0 and fails just after 12.0; restarting it at each
        // heartbeat would keep pushing the timeout away.
        if (double.IsNaN(_waitingSince))
        {
            _waitingSince = _layer.LocalClock;
        }
    }

    private void Heard()
    {
        _waitingSince = double.NaN;
        _failureReported = false;
    }
}
