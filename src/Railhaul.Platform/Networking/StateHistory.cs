namespace Railhaul.Platform.Networking;

/// <summary>
/// The last few states of one view on one link, newest last. The sender keeps what it sent and marks the newest one
/// the peer acknowledged as the baseline its deltas are written against; the receiver keeps what it took in, so it
/// still holds any state a delta may name. Both keep <see cref="Depth"/>, and a sender only names a baseline among
/// its last <see cref="Depth"/> sends, so the receiver, which got no more than those, has not dropped it.
/// </summary>
internal sealed class StateHistory
{
    public const int Depth = 8;

    private readonly StateRecord?[] _ring = new StateRecord?[Depth];
    private int _count;
    private int _newest = -1;
    private int _baseline = -1;

    public StateRecord? Newest => _newest < 0 ? null : _ring[_newest];

    /// <summary>The newest sent state the peer acknowledged, while it is still kept.</summary>
    public StateRecord? Baseline => _baseline < 0 ? null : _ring[_baseline];

    /// <summary>Takes the oldest slot for a new state; the baseline is lost with it when it was the oldest.</summary>
    public StateRecord Add()
    {
        var slot = (_newest + 1) % Depth;
        if (slot == _baseline)
        {
            _baseline = -1;
        }

        var record = _ring[slot] ??= new StateRecord();
        _newest = slot;
        _count = Math.Min(_count + 1, Depth);
        return record;
    }

    /// <summary>The newest acknowledged state older than the baseline: with it, the baseline's motion can be run forward.</summary>
    public StateRecord? BeforeBaseline()
    {
        var baseline = Baseline;
        StateRecord? best = null;
        for (var i = 0; i < _count && baseline is not null; i++)
        {
            var r = _ring[i]!;
            if (r.Acknowledged && r.Seq < baseline.Seq && (best is null || r.Seq > best.Seq))
            {
                best = r;
            }
        }

        return best;
    }

    public StateRecord? Find(long seq)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_ring[i]!.Seq == seq)
            {
                return _ring[i];
            }
        }

        return null;
    }

    /// <summary>The state sent in batch <paramref name="seq"/> arrived: it becomes the baseline unless a newer one already is.</summary>
    public void Acknowledge(long seq)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_ring[i]!.Seq != seq)
            {
                continue;
            }

            _ring[i]!.Acknowledged = true;
            if (_baseline < 0 || _ring[_baseline]!.Seq < seq)
            {
                _baseline = i;
            }

            return;
        }
    }
}
