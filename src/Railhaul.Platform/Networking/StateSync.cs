using LiteNetLib;
using Railhaul.Platform.Services;

namespace Railhaul.Platform.Networking;

/// <summary>
/// State streams: at <see cref="StateRate"/> each peer writes the states of the views it owns into batches that fit
/// one datagram, and reads the states of everyone else's. Clients send only to the host, which checks each entry
/// against its view's owner and passes the good ones on to the other clients. A view whose state is byte for byte what
/// it last sent is left out until <see cref="RefreshSeconds"/> pass, so a field at rest costs nearly nothing; a peer
/// that joins makes every view send once in full.
/// </summary>
internal sealed class StateSync(NetSession session, ViewRegistry views, TimeSync time, DropLog drops, IDebugLog log)
{
    private const int MaxEntries = 4096;

    private readonly StateStream _stream = new();
    private readonly WireWriter _out = new(Wire.StatePacketBytes + 256);
    private readonly WireWriter _relay = new(Wire.StatePacketBytes + 256);
    private readonly byte[] _inbound = new byte[Wire.MaxMessageBytes];
    private readonly Dictionary<int, byte[]> _lastSent = [];
    private readonly Dictionary<int, double> _refreshDue = [];
    private readonly HashSet<PeerId> _peersHeard = [];
    private double _nextSend;

    /// <summary>State messages per second from each owner.</summary>
    public int StateRate { get; set; } = 10;

    /// <summary>Seconds after which an unchanged state is sent again: the batches are unreliable, and this heals a lost one.</summary>
    public double RefreshSeconds { get; set; } = 1.0;

    /// <summary>Writes and sends the states of the views this peer owns, when the next batch is due.</summary>
    public void Send()
    {
        if (session.PeerType is not (PeerType.Host or PeerType.Client) || session.Connections.Count == 0)
        {
            return;
        }

        var now = time.Now;
        if (now < _nextSend)
        {
            return;
        }

        var interval = 1.0 / Math.Max(1, StateRate);
        _nextSend = Math.Max(_nextSend + interval, now + (interval * 0.5));
        ForgetSentOnNewPeer();
        BeginStates(_out, session.Me, now);
        var count = 0;
        var previous = 0;
        var countAt = _out.Length;
        _out.Byte(0);
        foreach (var view in views)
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
                log.Log($"Net: state of {view.Name} failed: {e.Message}");
                continue;
            }

            var payload = _stream.Written;
            if (payload.Length > byte.MaxValue)
            {
                log.Log($"Net: state of {view.Name} is {payload.Length} bytes, over the limit; not sent");
                continue;
            }

            if (!IsDue(view.Address, payload, now))
            {
                continue;
            }

            if (_out.Length + payload.Length + 8 > Wire.StatePacketBytes && count > 0)
            {
                FinishStates(_out, countAt, count, PeerId.None);
                BeginStates(_out, session.Me, now);
                countAt = _out.Length;
                _out.Byte(0);
                count = 0;
                previous = 0;
            }

            _out.VarUInt((uint)(view.Address - previous));
            _out.VarUInt((uint)payload.Length);
            _out.Bytes(payload);
            previous = view.Address;
            count++;
        }

        if (count > 0)
        {
            FinishStates(_out, countAt, count, PeerId.None);
        }

        session.Flush();
    }

    /// <summary>A state batch from <paramref name="from"/>, read past its kind byte; each entry is checked on its own.</summary>
    public void Receive(PeerId from, ref WireReader r)
    {
        var stamped = r.Peer();
        var sendTime = r.Double();
        var count = r.Count();
        if (!r.Ok || count > MaxEntries)
        {
            drops.Drop($"malformed states from peer {from}");
            return;
        }

        var sender = session.IsHost ? from : stamped;
        var relaying = session.IsHost && session.Connections.Count > 1;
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
                drops.Drop($"malformed state entry from peer {from}");
                break;
            }

            address += step;
            if (!views.TryGet(address, out var view) || view.Observed is null)
            {
                drops.Drop($"state for unknown view {address} from peer {from}");
                continue;
            }

            if (view.ViewId.Owner != sender || sender == session.Me)
            {
                drops.Drop($"state for view {address} from peer {sender}, which does not own it");
                continue;
            }

            payload.CopyTo(_inbound);
            _stream.BeginRead(_inbound, 0, payload.Length, sendTime);
            session.CurrentSender = sender;
            try
            {
                view.Observed.SerializeState(_stream);
            }
            catch (Exception e)
            {
                log.Log($"Net: reading the state of {view.Name} failed: {e.Message}");
                continue;
            }

            if (!_stream.Ok || _stream.Unread != 0)
            {
                drops.Drop($"state for view {address} from peer {sender}: wrong length or bad value");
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

    // A joiner has seen none of the states the others already hold, so every view goes out once in full.
    private void ForgetSentOnNewPeer()
    {
        var peers = session.Connections;
        var joined = peers.Count != _peersHeard.Count;
        for (var i = 0; i < peers.Count && !joined; i++)
        {
            joined = !_peersHeard.Contains(peers[i]);
        }

        if (!joined)
        {
            return;
        }

        _peersHeard.Clear();
        _peersHeard.UnionWith(peers);
        _lastSent.Clear();
        _refreshDue.Clear();
    }

    /// <summary>Whether a view's new state must go out: it changed, or its refresh is due. Records it when so.</summary>
    private bool IsDue(int address, ReadOnlySpan<byte> payload, double now)
    {
        if (_lastSent.TryGetValue(address, out var last) && payload.SequenceEqual(last) && now < _refreshDue[address])
        {
            return false;
        }

        if (last is null || last.Length != payload.Length)
        {
            last = new byte[payload.Length];
            _lastSent[address] = last;
        }

        payload.CopyTo(last);

        // Spread over views, so the refreshes of a resting field do not all fall in one batch.
        var spread = 0.75 + (0.5 * ((address * 0.6180339887) % 1.0));
        _refreshDue[address] = now + (RefreshSeconds * spread);
        return true;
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
        var peers = session.Connections;
        for (var i = 0; i < peers.Count; i++)
        {
            var peer = peers[i];
            if (peer == except)
            {
                continue;
            }

            // Sequenced messages are never split, so a batch too long for a peer's packets cannot go to it at all.
            if (message.Length > session.MaxPacketBytes(peer, DeliveryMethod.Sequenced))
            {
                log.Log($"Net: a state batch of {message.Length} bytes does not fit one packet; not sent");
                continue;
            }

            session.SendTo(peer, message, NetLayer.StateChannel, DeliveryMethod.Sequenced);
        }
    }
}
