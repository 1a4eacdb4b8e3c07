namespace Railhaul.Platform.Networking;

/// <summary>One registered call of a view: its signature, rules and the handlers that share its name.</summary>
internal sealed class CallEntry(string name, ArgType[] signature, CallRules rules, int senderArg)
{
    public string Name { get; } = name;

    public ArgType[] Signature { get; } = signature;

    public CallRules Rules { get; } = rules;

    /// <summary>Index of the argument that names the sender, or -1 when the call names none.</summary>
    public int SenderArg { get; } = senderArg;

    public List<CallHandler> Handlers { get; } = new();

    /// <summary>Decides, before any handler runs and before the host passes the call on, whether it is taken at all.</summary>
    public CallHandler? Accept { get; set; }
}
