using System.Runtime.InteropServices;
using LiteNetLib;
using Railhaul.Platform.Services;

namespace Railhaul.Platform.Networking;

/// <summary>
/// State streams: at <see cref="StateRate"/> each peer writes the states of the views it owns into batches that fit
/// one datagram, one stream per peer it talks to, and reads the states of everyone else's. Clients send only to the
/// host, which checks each entry against its view's owner and passes the good ones on to the other clients. Every
/// batch taken in whole is acknowledged, and a view's state goes to a peer only when it differs from what that peer
/// acknowledged, as a delta of the changed fields; a field at rest costs nothing, a lost batch is sent again because
/// nobody acknowledged it, and a peer that joins starts with nothing acknowledged, so it gets every state in full.
/// The views are written a slice at a time, <see cref="Slices"/> slices to each interval, so a host with many views
/// spreads their cost over the frames instead of paying it all in one.
/// </summary>
internal sealed class StateSync
{
    private readonly NetSession _session;
    private readonly ViewRegistry _views;
    private readonly TimeSync _time;
    private readonly DropLog _drops;
    private readonly IDebugLog _log;
    private readonly StateStream _stream = new();
    private readonly StateBatchWriter _batches;
    private readonly WireWriter _ack = new(16);
    private readonly byte[] _inbound = new byte[Wire.MaxMessageBytes];
    private readonly Dictionary<int, StateRecord> _own = [];
    private readonly List<(int Address, StateRecord State)> _offers = [];
    private readonly List<int> _taken = [];
    private readonly Dictionary<PeerId, SentStates> _sent = [];
    private readonly Dictionary<PeerId, ReceivedStates> _received = [];
    private readonly List<PeerId> _gone = [];
    private double _nextSend;
    private double _nextWant;
    private int _slice;

    public StateSync(NetSession session, ViewRegistry views, TimeSync time, DropLog drops, IDebugLog log)
    {
        (_session, _views, _time, _drops, _log) = (session, views, time, drops, log);
        _batches = new StateBatchWriter(SendBatch);
    }

    // How often a request for full states goes out while no batch arrives to acknowledge.
    private const double WantSeconds = 0.2;

    /// <summary>Slices of the views written in turn within each state interval; each view still goes at <see cref="StateRate"/>.</summary>
    public const int Slices = 6;

    /// <summary>State messages per second from each owner.</summary>
    public int StateRate { get; set; } = 10;

    /// <summary>Seconds an unacknowledged state waits before it is sent again unchanged.</summary>
    public double ResendSeconds
    {
        get => _batches.ResendSeconds;
        set => _batches.ResendSeconds = value;
    }

    /// <summary>Acknowledges what arrived, then writes and sends the states of the views this peer owns when the next batch is due.</summary>
    public void Send()
    {
        if (_session.PeerType is not (PeerType.Host or PeerType.Client) || _session.Connections.Count == 0)
        {
            return;
        }

        ForgetPeersGone();
        var now = _time.Now;
        var acked = SendAcks(now);
        if (now < _nextSend)
        {
            if (acked)
            {
                _session.Flush();
            }

            return;
        }

        // Every slice that fell due since the last frame goes now (a slow frame catches up, at most a whole interval).
        var step = 1.0 / Math.Max(1, StateRate) / Slices;
        var due = 0;
        while (now >= _nextSend && due < Slices)
        {
            _nextSend += step;
            due++;
        }

        if (_nextSend < now)
        {
            _nextSend = now + (step * 0.5);
        }

        var peers = _session.Connections;
        for (var d = 0; d < due; d++)
        {
            CollectOwn(now, _slice);
            for (var i = 0; i < peers.Count; i++)
            {
                WriteOffers(peers[i], _session.Me, now, now);
            }

            if (_session.IsHost && _slice == 0)
            {
                ResendRelayed(now);
            }

            _slice = (_slice + 1) % Slices;
        }

        _session.Flush();
    }

    /// <summary>A state batch from <paramref name="from"/>, read past its kind byte; a bad entry stops it, and it is not acknowledged.</summary>
    public void Receive(PeerId from, ref WireReader r)
    {
        var stamped = r.Peer();
        var wireSeq = r.UInt16();
        var sendTime = r.Double();
        if (!r.Ok)
        {
            _drops.Drop($"malformed states from peer {from}");
            return;
        }

        var sender = _session.IsHost ? from : stamped;
        var link = Received(from);
        var seq = link.Resolve(wireSeq);
        var rest = r.Rest;
        rest.CopyTo(_inbound);
        var end = rest.Length;
        var at = 0;
        var address = 0;
        var whole = true;
        _taken.Clear();
        while (at < end && whole)
        {
            var header = new WireReader(_inbound.AsSpan(at, end - at));
            var step = header.Count();
            var count = header.Count();
            var head = header.VarUInt();
            var kind = head & 3;
            var back = kind != StateBatchWriter.Full ? header.Count() : 0;
            var olderBack = kind == StateBatchWriter.PredictedDelta ? header.Count() : 0;
            if (!header.Ok || step == 0 || count == 0 || count > StateBatchWriter.MaxRun || kind == 2
                || (kind != StateBatchWriter.Full && back == 0) || (kind == StateBatchWriter.PredictedDelta && olderBack <= back))
            {
                _drops.Drop($"malformed state entry from peer {from}");
                whole = false;
                break;
            }

            at += header.Position;
            address += step;
            for (var j = 0; j < count && whole; j++)
            {
                whole = ReadEntry(from, sender, link, seq, (back, olderBack), head, address + j, sendTime, ref at, end);
            }

            address += count - 1;
        }

        if (whole)
        {
            link.Applied(seq, sendTime);
        }

        if (_session.IsHost && _taken.Count > 0)
        {
            Relay(from, sender, link, sendTime);
        }
    }

    /// <summary>An acknowledgement of the batches this peer sent <paramref name="from"/>.</summary>
    public void ReceiveAck(PeerId from, ref WireReader r)
    {
        var newest = r.UInt16();
        var earlier = r.UInt32();
        var wanted = r.AtEnd ? 0 : r.Byte();
        var addresses = r.Rest;
        var list = new WireReader(addresses);
        for (var i = 0; i < wanted; i++)
        {
            list.Count();
        }

        if (!r.Ok || !list.Ok || !list.AtEnd || wanted > ReceivedStates.MaxWanted)
        {
            _drops.Drop($"malformed state acknowledgement from peer {from}");
            return;
        }

        if (!_sent.TryGetValue(from, out var link))
        {
            _drops.Drop($"state acknowledgement from peer {from} for a batch never sent to it");
            return;
        }

        if (!link.Acknowledge(newest, earlier))
        {
            _drops.Drop($"state acknowledgement from peer {from} for a batch never sent to it");
        }

        list = new WireReader(addresses);
        for (var i = 0; i < wanted; i++)
        {
            link.Forget(list.Count());
        }
    }

    /// <summary>A view registered here: when states for its address were taken in before, the sender is asked for it in full.</summary>
    public void ViewRegistered(int address)
    {
        foreach (var (_, link) in _received)
        {
            link.Want(address);
        }
    }

    /// <summary>Forgets every stream: a session ended, and the next one starts with nothing sent or acknowledged.</summary>
    public void Reset()
    {
        _sent.Clear();
        _received.Clear();
        _own.Clear();
        _nextSend = 0;
        _slice = 0;
    }

    private bool ReadEntry(PeerId from, PeerId sender, ReceivedStates link, long seq, (int Newer, int Older) back, uint head, int address, double sendTime, ref int at, int end)
    {
        if (!_views.TryGet(address, out var view) || view.Observed is null)
        {
            _drops.Drop($"state for unknown view {address} from peer {from}");
            return false;
        }

        if (view.ViewId.Owner != sender || sender == _session.Me)
        {
            _drops.Drop($"state for view {address} from peer {sender}, which does not own it");
            return false;
        }

        var history = link.View(address);
        if ((head & 3) == StateBatchWriter.Full)
        {
            var lr = new WireReader(_inbound.AsSpan(at, end - at));
            var length = lr.Count();
            if (!lr.Ok || length > byte.MaxValue || length > lr.Remaining)
            {
                _drops.Drop($"malformed state entry from peer {from}");
                return false;
            }

            at += lr.Position;
            _stream.BeginRead(_inbound, at, length, sendTime);
        }
        else
        {
            var baseline = history.Find(seq - back.Newer);
            var older = back.Older > 0 ? history.Find(seq - back.Older) : null;
            if (baseline is null || (back.Older > 0 && older is null))
            {
                _drops.Drop($"state delta for view {address} from peer {sender} against a state this peer does not hold");
                return false;
            }

            _stream.BeginReadDelta(baseline, head >> 2, _inbound, at, end, sendTime, older);
        }

        _session.CurrentSender = sender;
        try
        {
            view.Observed.SerializeState(_stream);
        }
        catch (Exception e)
        {
            _log.Log($"Net: reading the state of {view.Name} failed: {e.Message}");
            return false;
        }

        if (!_stream.Ok || _stream.Unread != 0)
        {
            _drops.Drop($"state for view {address} from peer {sender}: wrong length or bad value");
            return false;
        }

        at += _stream.Consumed;
        if ((head & 3) == StateBatchWriter.Full)
        {
            link.GotFull(address);
        }

        history.Add().Set(seq, sendTime, sendTime, _stream.Written, _stream.FieldEnds, _stream.Packed);
        _taken.Add(address);
        return true;
    }

    // The host passes what it took in on to every other client at once, each against what that client acknowledged.
    private void Relay(PeerId from, PeerId sender, ReceivedStates link, double sendTime)
    {
        var peers = _session.Connections;
        for (var i = 0; i < peers.Count; i++)
        {
            if (peers[i] == from)
            {
                continue;
            }

            _batches.Begin(peers[i], Sent(peers[i]), sender, sendTime, _time.Now);
            foreach (var address in _taken)
            {
                _batches.Offer(address, link.View(address).Newest!);
            }

            _batches.End();
        }
    }

    // A client's state whose relay was lost goes again from the host, like the host's own.
    private void ResendRelayed(double now)
    {
        foreach (var (owner, link) in _received)
        {
            _offers.Clear();
            foreach (var view in _views)
            {
                if (view.ViewId.Owner == owner && link.TryGetView(view.Address, out var history) && history!.Newest is { } newest)
                {
                    _offers.Add((view.Address, newest));
                }
            }

            if (_offers.Count == 0)
            {
                continue;
            }

            var peers = _session.Connections;
            for (var i = 0; i < peers.Count; i++)
            {
                if (peers[i] != owner)
                {
                    WriteOffers(peers[i], owner, link.LastTime, now);
                }
            }
        }
    }

    private void WriteOffers(PeerId to, PeerId stamp, double time, double now)
    {
        _batches.Begin(to, Sent(to), stamp, time, now);
        foreach (var (address, state) in _offers)
        {
            _batches.Offer(address, state);
        }

        _batches.End();
    }

    // The views of one slice (a run of addresses, so a batch keeps its runs) that this peer owns are written once;
    // each peer's stream then takes what it needs from these.
    private void CollectOwn(double now, int slice)
    {
        _offers.Clear();
        var count = _views.Count;
        for (var at = slice * count / Slices; at < (slice + 1) * count / Slices; at++)
        {
            var view = _views[at];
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

            var record = CollectionsMarshal.GetValueRefOrAddDefault(_own, view.Address, out _) ??= new StateRecord();
            record.Set(0, now, now, payload, _stream.FieldEnds, _stream.Packed);
            _offers.Add((view.Address, record));
        }
    }

    private bool SendAcks(double now)
    {
        var any = false;
        foreach (var (peer, link) in _received)
        {
            if (link.AckDue || (link.WantedCount > 0 && now >= _nextWant))
            {
                link.WriteAck(_ack);
                any |= _session.SendTo(peer, _ack.Span, NetLayer.StateChannel, DeliveryMethod.Unreliable);
            }
        }

        // A request for full states goes with every acknowledgement, and on its own while nothing arrives.
        if (now >= _nextWant)
        {
            _nextWant = now + WantSeconds;
        }

        return any;
    }

    private void ForgetPeersGone()
    {
        _gone.Clear();
        foreach (var peer in _sent.Keys)
        {
            if (!Connected(peer))
            {
                _gone.Add(peer);
            }
        }

        foreach (var peer in _received.Keys)
        {
            if (!Connected(peer))
            {
                _gone.Add(peer);
            }
        }

        foreach (var peer in _gone)
        {
            _sent.Remove(peer);
            _received.Remove(peer);
        }
    }

    private bool Connected(PeerId peer)
    {
        var peers = _session.Connections;
        for (var i = 0; i < peers.Count; i++)
        {
            if (peers[i] == peer)
            {
                return true;
            }
        }

        return false;
    }

    private SentStates Sent(PeerId peer) => CollectionsMarshal.GetValueRefOrAddDefault(_sent, peer, out _) ??= new SentStates();

    private ReceivedStates Received(PeerId peer) => CollectionsMarshal.GetValueRefOrAddDefault(_received, peer, out _) ??= new ReceivedStates();

    private void SendBatch(PeerId to, ReadOnlySpan<byte> message)
    {
        // Sequenced messages are never split, so a batch too long for a peer's packets cannot go to it at all.
        if (message.Length > _session.MaxPacketBytes(to, DeliveryMethod.Sequenced))
        {
            _log.Log($"Net: a state batch of {message.Length} bytes does not fit one packet; not sent");
            return;
        }

        _session.SendTo(to, message, NetLayer.StateChannel, DeliveryMethod.Sequenced);
    }
}
