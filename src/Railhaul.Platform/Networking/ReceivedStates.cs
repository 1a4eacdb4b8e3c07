using System.Runtime.InteropServices;

namespace Railhaul.Platform.Networking;

/// <summary>
/// What this peer took in from one other peer on the state stream: per view its last states, which that peer's
/// deltas are written against, and the batches taken in whole, which it acknowledges.
/// </summary>
internal sealed class ReceivedStates
{
    /// <summary>Views asked for in full at most this many at a time, so one acknowledgement stays small.</summary>
    public const int MaxWanted = 32;

    private readonly Dictionary<int, StateHistory> _views = [];
    private readonly HashSet<int> _wanted = [];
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

    /// <summary>Views this peer has asked to have again in full.</summary>
    public int WantedCount => _wanted.Count;

    /// <summary>
    /// A view came to this peer after states for its address had been taken in (an object made again): what was held
    /// for it is forgotten, and the acknowledgements ask the sender for it in full until a full state arrives.
    /// </summary>
    public void Want(int address)
    {
        if (_views.Remove(address))
        {
            _wanted.Add(address);
        }
    }

    /// <summary>A full state for the view was taken in.</summary>
    public void GotFull(int address) => _wanted.Remove(address);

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

    /// <summary>Writes the acknowledgement: the kind, the newest batch's low 16 bits, the bits of the ones before, and any views wanted in full.</summary>
    public void WriteAck(WireWriter w)
    {
        w.Clear();
        w.Byte((byte)MessageKind.StateAck);
        w.UInt16((ushort)_newest);
        w.UInt32(_earlier);
        if (_wanted.Count > 0)
        {
            var count = Math.Min(_wanted.Count, MaxWanted);
            w.Byte((byte)count);
            foreach (var address in _wanted)
            {
                if (count-- == 0)
                {
                    break;
                }

                w.VarUInt((uint)address);
            }
        }

        AckDue = false;
    }
}
