using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Networking;

/// <summary>
/// The network face of one replicated object. Calls reach the view with the same <see cref="Address"/> on every peer,
/// and there the handlers registered under the call's name; <see cref="ViewId"/> says whose the object is.
/// </summary>
public sealed class NetView : Component
{
    private readonly Dictionary<uint, CallEntry> _calls = new();
    private NetLayer? _layer;

    /// <summary>Where calls and states for this object are sent; the same on every peer, set by the scene builder (1 and up).</summary>
    public int Address { get; set; }

    public ViewId ViewId { get; set; }

    /// <summary>The component whose state this view streams, or none.</summary>
    public IStateObserver? Observed { get; set; }

    /// <summary>True on the peer that owns <see cref="ViewId"/>.</summary>
    public bool IsMine => !Layer.Me.IsNone && ViewId.Owner == Layer.Me;

    public NetLayer Layer => _layer ??= NetLayer.For(Game);

    public void On(string name, Action handler, CallRules rules = CallRules.None) =>
        Add(name, [], rules, -1, new CallHandler0(handler));

    /// <summary>
    /// Registers a handler. <paramref name="senderArg"/> names the argument that must be the sender (a peer) or be
    /// owned by it (a view id); calls where it is not are dropped before they run or travel on.
    /// </summary>
    public void On<T1>(string name, Action<T1> handler, CallRules rules = CallRules.None, int senderArg = -1) =>
        Add(name, [CallArgs.TypeOf<T1>()], rules, senderArg, new CallHandler1<T1>(handler));

    public void On<T1, T2>(string name, Action<T1, T2> handler, CallRules rules = CallRules.None, int senderArg = -1) =>
        Add(name, [CallArgs.TypeOf<T1>(), CallArgs.TypeOf<T2>()], rules, senderArg, new CallHandler2<T1, T2>(handler));

    public void On<T1, T2, T3>(string name, Action<T1, T2, T3> handler, CallRules rules = CallRules.None, int senderArg = -1) =>
        Add(name, [CallArgs.TypeOf<T1>(), CallArgs.TypeOf<T2>(), CallArgs.TypeOf<T3>()], rules, senderArg, new CallHandler3<T1, T2, T3>(handler));

    public void On<T1, T2, T3, T4>(string name, Action<T1, T2, T3, T4> handler, CallRules rules = CallRules.None, int senderArg = -1) =>
        Add(name, [CallArgs.TypeOf<T1>(), CallArgs.TypeOf<T2>(), CallArgs.TypeOf<T3>(), CallArgs.TypeOf<T4>()], rules, senderArg, new CallHandler4<T1, T2, T3, T4>(handler));

    /// <summary>
    /// Registers a handler behind a check: <paramref name="accept"/> runs first on every peer, and on the host before
    /// the call is passed on or buffered, so a refused call reaches nobody. It may send calls of its own (the host's
    /// correction of the request); the handler's own calls follow the passed-on call.
    /// </summary>
    public void OnChecked<T1, T2>(string name, Func<T1, T2, bool> accept, Action<T1, T2> handler, CallRules rules = CallRules.None, int senderArg = -1) =>
        Add(name, [CallArgs.TypeOf<T1>(), CallArgs.TypeOf<T2>()], rules, senderArg, new CallHandler2<T1, T2>(handler), new CallHandler2<T1, T2>(accept));

    /// <inheritdoc cref="OnChecked{T1, T2}"/>
    public void OnChecked<T1, T2, T3, T4>(string name, Func<T1, T2, T3, T4, bool> accept, Action<T1, T2, T3, T4> handler, CallRules rules = CallRules.None, int senderArg = -1) =>
        Add(name, [CallArgs.TypeOf<T1>(), CallArgs.TypeOf<T2>(), CallArgs.TypeOf<T3>(), CallArgs.TypeOf<T4>()], rules, senderArg, new CallHandler4<T1, T2, T3, T4>(handler), new CallHandler4<T1, T2, T3, T4>(accept));

    public void Rpc(string name, NetTarget target) => Layer.EndCall(Layer.BeginCall(this, name, target, PeerId.None, 0));

    public void Rpc<T1>(string name, NetTarget target, T1 a)
    {
        var w = Layer.BeginCall(this, name, target, PeerId.None, 1);
        CallArgs.Write(w, a);
        Layer.EndCall(w);
    }

    public void Rpc<T1, T2>(string name, NetTarget target, T1 a, T2 b)
    {
        var w = Layer.BeginCall(this, name, target, PeerId.None, 2);
        CallArgs.Write(w, a);
        CallArgs.Write(w, b);
        Layer.EndCall(w);
    }

    public void Rpc<T1, T2, T3>(string name, NetTarget target, T1 a, T2 b, T3 c)
    {
        var w = Layer.BeginCall(this, name, target, PeerId.None, 3);
        CallArgs.Write(w, a);
        CallArgs.Write(w, b);
        CallArgs.Write(w, c);
        Layer.EndCall(w);
    }

    public void Rpc<T1, T2, T3, T4>(string name, NetTarget target, T1 a, T2 b, T3 c, T4 d)
    {
        var w = Layer.BeginCall(this, name, target, PeerId.None, 4);
        CallArgs.Write(w, a);
        CallArgs.Write(w, b);
        CallArgs.Write(w, c);
        CallArgs.Write(w, d);
        Layer.EndCall(w);
    }

    /// <summary>
    /// On the host: sends a call in a client's name, as that client's own; the host corrects a client's request this
    /// way instead of refusing it. Elsewhere nothing is sent.
    /// </summary>
    public void RpcAs<T1, T2, T3, T4>(PeerId sender, string name, NetTarget target, T1 a, T2 b, T3 c, T4 d)
    {
        if (!Layer.IsHost)
        {
            return;
        }

        var w = Layer.BeginCall(this, name, target, PeerId.None, 4, sender);
        CallArgs.Write(w, a);
        CallArgs.Write(w, b);
        CallArgs.Write(w, c);
        CallArgs.Write(w, d);
        Layer.EndCall(w);
    }

    /// <summary>Sends a call to one peer (which may be this one).</summary>
    public void RpcTo<T1, T2>(string name, PeerId peer, T1 a, T2 b)
    {
        var w = Layer.BeginCall(this, name, NetTarget.Peer, peer, 2);
        CallArgs.Write(w, a);
        CallArgs.Write(w, b);
        Layer.EndCall(w);
    }

    internal bool TryGetCall(uint hash, out CallEntry entry) => _calls.TryGetValue(hash, out entry!);

    protected internal override void Awake() => Layer.Register(this);

    protected internal override void OnDestroy() => _layer?.Unregister(this);

    private void Add(string name, ArgType[] signature, CallRules rules, int senderArg, CallHandler handler, CallHandler? accept = null)
    {
        if (Array.IndexOf(signature, (ArgType)0) >= 0)
        {
            Game.Log.Log($"Net: call \"{name}\" on {Name} has an argument type the wire cannot carry; not registered");
            return;
        }

        var hash = Wire.NameHash(name);
        if (_calls.TryGetValue(hash, out var entry))
        {
            if (entry.Name != name || !entry.Signature.AsSpan().SequenceEqual(signature) || entry.Rules != rules || entry.SenderArg != senderArg || (accept is not null && entry.Accept is not null))
            {
                Game.Log.Log($"Net: call \"{name}\" on {Name} clashes with \"{entry.Name}\" registered before; not registered");
                return;
            }

            entry.Handlers.Add(handler);
            entry.Accept ??= accept;
            return;
        }

        entry = new CallEntry(name, signature, rules, senderArg) { Accept = accept };
        entry.Handlers.Add(handler);
        _calls[hash] = entry;
    }
}
