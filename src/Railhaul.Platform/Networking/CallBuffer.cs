using Railhaul.Platform.Services;

namespace Railhaul.Platform.Networking;

/// <summary>
/// The host's copies of buffered calls, in the order they reached it, for the session to replay to every peer that
/// joins later. A client's share is capped so one peer cannot crowd out the rest; the host's own calls count only
/// toward the total. A call that carries a key replaces the older copy with the same key and sender, so a setting
/// changed a thousand times holds one place.
/// </summary>
internal sealed class CallBuffer(IDebugLog log, DropLog drops)
{
    public const int MaxCalls = 4096;
    public const int MaxPerPeer = 256;

    private readonly List<BufferedCall> _calls = new();

    public int Count => _calls.Count;

    /// <summary>The message of the call at <paramref name="index"/>, as a joining peer gets it.</summary>
    public ReadOnlySpan<byte> this[int index] => _calls[index].Message;

    /// <summary>Keeps a copy of <paramref name="message"/>: the writers calls come from are reused for the next one.</summary>
    public void Add(PeerId sender, ReadOnlySpan<byte> message, BufferKey? key = null)
    {
        if (key is not null)
        {
            // The newest copy goes to the end: what came between the two may depend on the old value, never on the new.
            _calls.RemoveAll(b => b.Sender == sender && b.Key == key);
        }

        var fromSender = 0;
        foreach (var b in _calls)
        {
            if (b.Sender == sender)
            {
                fromSender++;
            }
        }

        if (_calls.Count >= MaxCalls || (sender != PeerId.Host && fromSender >= MaxPerPeer))
        {
            drops.Drop($"buffered call of peer {sender}: the buffer is full");
            return;
        }

        _calls.Add(new BufferedCall(sender, message.ToArray(), key));
    }

    /// <summary>Forgets every call <paramref name="sender"/> buffered; the others keep their order.</summary>
    public int RemoveFrom(PeerId sender)
    {
        var removed = _calls.RemoveAll(b => b.Sender == sender);
        if (removed > 0)
        {
            log.Log($"Net: removed {removed} buffered calls of peer {sender}");
        }

        return removed;
    }

    public void Clear() => _calls.Clear();

    private sealed record BufferedCall(PeerId Sender, byte[] Message, BufferKey? Key);
}
