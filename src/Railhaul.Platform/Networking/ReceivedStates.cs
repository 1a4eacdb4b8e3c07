using System.Runtime.InteropServices;

namespace Railhaul.Platform.Networking;

/// <summary>
/// What this peer took in from one other peer on the state stream: per view its last states, which that peer's
/// deltas are written against, and the batches taken in whole, which it acknowledges.
/// </summary>
internal sealed class ReceivedStates
{
    private readonly Dictionary<int, StateHistory> _views = [];
    private long _lastSeen;
    private long _newest;
    private uint _earlier;

    /// <summary>A batch was taken in since the last acknowledgement was written.</summary>
    public bool AckDue { get; private set; }

    /// <summary>Send time of the newest batch taken in whole.</summary>
    public double LastTime { get; private set; }

    /// <summary>The full number of a batch from the 16 bits it carries, taken as the one nearest the last seen.</summary>
    public long Resolve(ushort wire)
    {
        var seq = _lastSeen == 0 ? wire : _lastSeen + (short)(wire - (ushort)_lastSeen);
        _lastSeen = Math.Max(_lastSeen, seq);
        return seq;
    }

    public StateHistory View(int address) => CollectionsMarshal.GetValueRefOrAddDefault(_views, address, out _) ??= new StateHistory();

    public bool TryGetView(int address, out StateHistory? history) => _views.TryGetValue(address, out history);

    /// <summary>Every entry of batch <paramref name="seq"/> was taken in, so the sender may write against it.</summary>
    public void Applied(long seq, double time)
    {
        if (seq <= 0)
        {
            return;
        }

        if (_newest == 0 || seq > _newest)
        {
            var shift = _newest == 0 ? long.MaxValue : seq - _newest;
            var moved = shift >= SentStates.AckBits ? 0u : _earlier << (int)shift;
            _earlier = moved | (shift <= SentStates.AckBits ? 1u << (int)(shift - 1) : 0u);
            _newest = seq;
            LastTime = time;
        }
        else if (seq < _newest && _newest - seq <= SentStates.AckBits)
        {
            _earlier |= 1u << (int)(_newest - seq - 1);
        }

        AckDue = true;
    }

    /// <summary>Writes the acknowledgement: the kind, the newest batch's low 16 bits and the bits of the ones before.</summary>
    public void WriteAck(WireWriter w)
    {
        w.Clear();
        w.Byte((byte)MessageKind.StateAck);
        w.UInt16((ushort)_newest);
        w.UInt32(_earlier);
        AckDue = false;
    }
}
