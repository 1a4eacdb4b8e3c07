using System.Runtime.InteropServices;

namespace Railhaul.Platform.Networking;

/// <summary>
/// What this peer sent one other peer on the state stream: each batch's number and the views in it, and per view its
/// last sends with the acknowledged one among them. An acknowledgement names the newest batch the peer took in
/// whole and, one bit each, the <see cref="AckBits"/> before it.
/// </summary>
internal sealed class SentStates
{
    public const int AckBits = 32;

    // Batches kept for their acknowledgements: twice what one acknowledgement can name.
    private const int Window = 2 * AckBits;

    private readonly Dictionary<int, StateHistory> _views = [];
    private readonly long[] _batchSeq = new long[Window];
    private readonly List<int>[] _batchViews = new List<int>[Window];

    public SentStates()
    {
        for (var i = 0; i < Window; i++)
        {
            _batchViews[i] = [];
        }
    }

    /// <summary>The number of the newest batch; the first is 1.</summary>
    public long LastSeq { get; private set; }

    public long BeginBatch()
    {
        var seq = ++LastSeq;
        var slot = (int)(seq % Window);
        _batchSeq[slot] = seq;
        _batchViews[slot].Clear();
        return seq;
    }

    public StateHistory View(int address) => CollectionsMarshal.GetValueRefOrAddDefault(_views, address, out _) ??= new StateHistory();

    /// <summary>The peer lost what it held for the view: its next state goes in full.</summary>
    public void Forget(int address) => _views.Remove(address);

    /// <summary>Notes that the view's state went in the newest batch.</summary>
    public void Sent(int address) => _batchViews[(int)(LastSeq % Window)].Add(address);

    /// <summary>Takes an acknowledgement; false when it names a batch never sent.</summary>
    public bool Acknowledge(ushort newest, uint earlier)
    {
        var seq = LastSeq + (short)(newest - (ushort)LastSeq);
        if (seq <= 0 || seq > LastSeq)
        {
            return false;
        }

        Arrived(seq);
        for (var k = 0; k < AckBits; k++)
        {
            if ((earlier & (1u << k)) != 0)
            {
                Arrived(seq - 1 - k);
            }
        }

        return true;
    }

    private void Arrived(long seq)
    {
        var slot = (int)(((seq % Window) + Window) % Window);
        if (seq <= 0 || _batchSeq[slot] != seq)
        {
            return;
        }

        foreach (var address in _batchViews[slot])
        {
            if (_views.TryGetValue(address, out var history))
            {
                history.Acknowledge(seq);
            }
        }

        // Each batch is taken once, however many acknowledgements name it.
        _batchSeq[slot] = 0;
    }
}
