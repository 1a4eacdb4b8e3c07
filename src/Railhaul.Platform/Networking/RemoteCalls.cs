/*
 * Carries a named call from the peer that makes it, through the host, to the handlers on a
 * NetView. A local call goes through BeginCall, the caller's argument writes and EndCall, which
 * sends it and may run it at once; an incoming one enters at Receive. Both paths meet in Validate,
 * Accepted and Invoke, so the registration's rules are tested wherever a call runs. Clients send
 * only to the host, which goes by the peer a message came from and not by the sender written in
 * it. Handlers run inside these methods and may start further calls, hence a frame for each open
 * call.
 */
using LiteNetLib;
using Railhaul.Platform.Services;

namespace Railhaul.Platform.Networking;

/// <summary>
/// Remote calls: writing them, sending them to their targets and running them where they land. The host checks every
/// call against its view's registration before it runs or travels on, passes clients' calls on under their real
/// sender, and keeps the buffered ones in the <see cref="CallBuffer"/> for peers that join later.
/// </summary>
internal sealed class RemoteCalls(NetSession session, ViewRegistry views, CallBuffer buffer, DropLog drops, IDebugLog log)
{
    private readonly List<CallFrame> _callStack = new();
    /// <summary>
    /// Filled and sent within one Receive, after the check has run and before the handlers do, so
    /// calls they make never find it half written.
    /// </summary>
    private readonly WireWriter _relay = new(Wire.StatePacketBytes + 256);

    /// <summary>
    /// Starts a call's message; a handler may send calls of its own before this one ends, so each gets its own frame.
    /// The host may speak for a client (<paramref name="onBehalfOf"/>): the call then travels, runs and is buffered as
    /// that client's, as when the host passes on a call it has corrected.
    /// </summary>
    public WireWriter BeginCall(NetView view, string name, NetTarget target, PeerId peer, int argCount, PeerId onBehalfOf = default)
    {
        // A busy last frame means a new one is added, so the search below cannot come back empty;
        // otherwise an idle frame is reused.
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
        // On a client onBehalfOf is ignored and the call stays its own.
        frame.Sender = session.IsHost && !onBehalfOf.IsNone ? onBehalfOf : session.Me;
        var w = frame.Writer;
        w.Clear();
        w.Byte((byte)MessageKind.Call);
        // A client leaves the sender as None, because the host writes the real one in when it
        // passes the call on.
        w.Peer(session.IsHost ? frame.Sender : PeerId.None);
        w.Byte((byte)target);
        if (target == NetTarget.Peer)
        {
            w.Peer(peer);
        }

        w.VarUInt((uint)view.Address);
        w.UInt32(Wire.NameHash(name));
        // Marks the argument count byte, so the arguments start with their count here just as
        // r.Rest does in Receive. For a host's call to All at address 5, kind, sender, target and
        // address take one byte each and the hash four, giving 8.
        frame.ArgsAt = w.Length;
        w.Byte((byte)argCount);
        return w;
    }

    public void EndCall(WireWriter w)
    {
        var frame = _callStack.Find(f => f.Writer == w)!;
        try
        {
            // The frame stays in use while handlers run, since they read their arguments from this
            // writer; a nested BeginCall would otherwise clear it under them.
            SendCall(frame);
        }
        finally
        {
            frame.InUse = false;
            frame.View = null;
        }
    }

    /// <summary>A call from <paramref name="from"/>; <paramref name="r"/> is past the kind byte of <paramref name="message"/>.</summary>
    public void Receive(PeerId from, ReadOnlySpan<byte> message, ref WireReader r)
    {
        var stamped = r.Peer();
        var targetByte = r.Byte();
        var target = (NetTarget)targetByte;
        var toPeer = target == NetTarget.Peer ? r.Peer() : PeerId.None;
        var address = r.Count();
        var hash = r.UInt32();
        // The raw byte is compared because a cast to the enum accepts values that have no name.
        if (!r.Ok || targetByte > (byte)NetTarget.Peer)
        {
            drops.Drop($"malformed call from peer {from}");
            return;
        }

        var args = r.Rest;
        if (!views.TryGet(address, out var view))
        {
            drops.Drop($"call for unknown view {address} from peer {from}");
            return;
        }

        if (!session.IsHost)
        {
            // The host stamped the real sender; a client has nothing to pass on.
            Dispatch(view, hash, args, stamped);
            return;
        }

        if (!Validate(view, hash, args, from, out var entry))
        {
            return;
        }

        // The caller is a client here, so Host, Others and All take in the host; only a call to
        // another peer does not run on it.
        var runHere = target != NetTarget.Peer || toPeer == PeerId.Host;
        if (!Accepted(view, entry, args, from))
        {
            return;
        }

        // A HostRuns call stops here whatever its target: it is neither buffered nor passed on.
        if ((entry.Rules & CallRules.HostRuns) == 0)
        {
            // Cuts off the kind and the old sender, keeping the target byte onward. A sender of 0
            // takes one byte, so the rest starts at index 2.
            var rest = message[(1 + VarIntLength(stamped.Value))..];
            _relay.Clear();
            _relay.Byte((byte)MessageKind.Call);
            _relay.Peer(from);
            _relay.Bytes(rest);
            var relayed = _relay.Span;
            if (target is NetTarget.OthersBuffered or NetTarget.AllBuffered)
            {
                buffer.Add(from, relayed, KeyOf(view, entry, args));
            }

            if (target is NetTarget.Others or NetTarget.All or NetTarget.OthersBuffered or NetTarget.AllBuffered)
            {
                // A checked call to all comes back to its sender too, which waits for the host's word before it runs it.
                var echo = entry.Accept is not null && target is NetTarget.All or NetTarget.AllBuffered;
                session.SendToClients(relayed, echo ? PeerId.None : from, NetLayer.CallChannel, DeliveryMethod.ReliableOrdered);
            }
            else if (target == NetTarget.Peer && toPeer != PeerId.Host)
            {
                session.SendTo(toPeer, relayed, NetLayer.CallChannel, DeliveryMethod.ReliableOrdered);
            }
        }

        if (runHere)
        {
            Invoke(view, entry, args, from);
        }
    }

    private static int VarIntLength(int value)
    {
        // Must agree with how a peer is written: seven bits to a byte. 0 to 127 take one byte; 300
        // shifts once to 2 and takes two.
        var v = (uint)Math.Max(0, value);
        var n = 1;
        while (v >= 0x80)
        {
            v >>= 7;
            n++;
        }

        return n;
    }

    // What makes two buffered copies the same word, for calls where only the latest counts.
    private static BufferKey? KeyOf(NetView view, CallEntry entry, ReadOnlySpan<byte> args)
    {
        if ((entry.Rules & CallRules.KeepLatest) == 0)
        {
            return null;
        }

        // Only a leading peer or view id enters the key: calls naming views 7 and 8 are kept
        // apart, while calls starting with another type, or with no arguments, share -1.
        var r = new WireReader(args);
        var count = r.Byte();
        var tag = count > 0 ? (ArgType)r.Byte() : 0;
        var first = tag is ArgType.Peer or ArgType.View ? r.Count() : -1;
        return new BufferKey(view.Address, Wire.NameHash(entry.Name), r.Ok ? first : -1);
    }

    private void SendCall(CallFrame frame)
    {
        var view = frame.View!;
        if (session.PeerType is not (PeerType.Host or PeerType.Client))
        {
            // The call is lost, not queued, also while still connecting.
            log.Log($"Net: \"{frame.Name}\" not sent: not in a session");
            return;
        }

        var message = frame.Writer.Span;
        var args = message[frame.ArgsAt..];
        var target = frame.Target;
        var toSelf = target == NetTarget.Peer && frame.Peer == session.Me;
        var runHere = target is NetTarget.All or NetTarget.AllBuffered || toSelf || (session.IsHost && target == NetTarget.Host);
        // A client holds back its own checked call to all until the host echoes it. Host and
        // client must therefore both register the check: with it on the host alone the sender
        // would run the call twice, on the client alone not at all.
        if (runHere && !session.IsHost && !toSelf && view.TryGetCall(Wire.NameHash(frame.Name), out var checkedEntry) && checkedEntry.Accept is not null)
        {
            runHere = false;
        }

        if (session.IsHost)
        {
            if (target is NetTarget.OthersBuffered or NetTarget.AllBuffered)
            {
                buffer.Add(frame.Sender, message, view.TryGetCall(Wire.NameHash(frame.Name), out var entry) ? KeyOf(view, entry, args) : null);
            }

            if (target is NetTarget.Others or NetTarget.All or NetTarget.OthersBuffered or NetTarget.AllBuffered)
            {
                // Nobody is left out, so a client the host speaks for gets the call too.
                session.SendToClients(message, PeerId.None, NetLayer.CallChannel, DeliveryMethod.ReliableOrdered);
            }
            else if (target == NetTarget.Peer && !toSelf)
            {
                session.SendTo(frame.Peer, message, NetLayer.CallChannel, DeliveryMethod.ReliableOrdered);
            }
        }
        else if (!toSelf)
        {
            session.SendTo(PeerId.Host, message, NetLayer.CallChannel, DeliveryMethod.ReliableOrdered);
        }

        // Runs after sending, so calls the handlers make follow this one on the ordered channel.
        if (runHere)
        {
            Dispatch(view, Wire.NameHash(frame.Name), args, frame.Sender);
        }
    }

    private bool Validate(NetView view, uint hash, ReadOnlySpan<byte> args, PeerId sender, out CallEntry entry)
    {
        if (!view.TryGetCall(hash, out entry))
        {
            drops.Drop($"call {hash:x8} unknown to view {view.Name}, from peer {sender}");
            return false;
        }

        if (!CallArgs.Check(args, entry.Signature, entry.SenderArg, out var named))
        {
            drops.Drop($"\"{entry.Name}\" from peer {sender}: its arguments do not match");
            return false;
        }

        // Tests the sender the call carries, so a call the host makes in a client's name fails
        // here as well.
        if ((entry.Rules & CallRules.FromHost) != 0 && sender != PeerId.Host)
        {
            drops.Drop($"\"{entry.Name}\" from peer {sender}: only the host sends it");
            return false;
        }

        if ((entry.Rules & CallRules.HostRuns) != 0 && !session.IsHost)
        {
            drops.Drop($"\"{entry.Name}\" from peer {sender}: it runs on the host only");
            return false;
        }

        // With SenderArg 0, a call from peer 3 whose first argument is peer 2 is dropped.
        if (entry.SenderArg >= 0 && named != sender)
        {
            drops.Drop($"\"{entry.Name}\" from peer {sender}: it names peer {named} as its sender");
            return false;
        }

        return true;
    }

    private void Dispatch(NetView view, uint hash, ReadOnlySpan<byte> args, PeerId sender)
    {
        if (Validate(view, hash, args, sender, out var entry) && Accepted(view, entry, args, sender))
        {
            Invoke(view, entry, args, sender);
        }
    }

    private bool Accepted(NetView view, CallEntry entry, ReadOnlySpan<byte> args, PeerId sender)
    {
        if (entry.Accept is null || Run(view, entry, entry.Accept, args, sender))
        {
            return true;
        }

        drops.Drop($"\"{entry.Name}\" from peer {sender}: refused");
        return false;
    }

    private bool Run(NetView view, CallEntry entry, CallHandler check, ReadOnlySpan<byte> args, PeerId sender)
    {
        // Saved and restored because a handler's own call can run inline, under a different
        // sender, before that handler returns.
        var previous = session.CurrentSender;
        session.CurrentSender = sender;
        try
        {
            // A view that is gone, like a check that throws, counts as a refusal.
            return view.Exists && check.Invoke(args);
        }
        catch (Exception e)
        {
            log.Log($"Net: \"{entry.Name}\" on {view.Name} failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
        finally
        {
            session.CurrentSender = previous;
        }
    }

    private void Invoke(NetView view, CallEntry entry, ReadOnlySpan<byte> args, PeerId sender)
    {
        var previous = session.CurrentSender;
        session.CurrentSender = sender;
        try
        {
            // By index: a handler may register more handlers on a shared view.
            var handlers = entry.Handlers;
            for (var i = 0; i < handlers.Count; i++)
            {
                // Asked before each handler, since the one before may have destroyed the view.
                if (view.Exists)
                {
                    handlers[i].Invoke(args);
                }
            }
        }
        catch (Exception e)
        {
            // An exception skips the handlers still left for this call, but does not reach whoever
            // sent or received it.
            log.Log($"Net: \"{entry.Name}\" on {view.Name} failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            session.CurrentSender = previous;
        }
    }

    private sealed class CallFrame
    {
        public WireWriter Writer { get; } = new(128);

        public bool InUse { get; set; }

        public NetView? View { get; set; }

        public string Name { get; set; } = string.Empty;

        public NetTarget Target { get; set; }

        public PeerId Peer { get; set; }

        /// <summary>
        /// What CurrentSender shows while the handlers run; differs from this peer only when the
        /// host speaks for a client.
        /// </summary>
        public PeerId Sender { get; set; }

        public int ArgsAt { get; set; }
    }
}
