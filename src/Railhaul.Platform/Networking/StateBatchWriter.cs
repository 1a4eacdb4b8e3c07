namespace Railhaul.Platform.Networking;

/// <summary>
/// Writes the state batches for one peer. A state goes out only when it differs from the last one sent, or when that
/// one was never acknowledged and <see cref="ResendSeconds"/> have passed; it goes as a delta of the fields that
/// differ from the peer's acknowledged baseline when there is one, in full otherwise, and with a second acknowledged
/// state its packed fields go as steps from where their motion puts them. Consecutive views whose changed fields
/// and baselines match share one run header, so a field of moving followers costs little more than its numbers.
/// </summary>
internal sealed class StateBatchWriter(Action<PeerId, ReadOnlySpan<byte>> send)
{
    /// <summary>A delta names its changed fields in one mask bit each, past two bits for its kind.</summary>
    public const int MaxDeltaFields = 30;

    /// <summary>Head kinds, in its two low bits: the whole state, the changed fields, or their steps from a prediction.</summary>
    public const uint Full = 0, Delta = 1, PredictedDelta = 3;

    public const int MaxRun = 127;

    // Room kept for a run header: the address step, the count, the head and the two baselines.
    private const int RunHeaderBytes = 20;

    private readonly WireWriter _w = new(Wire.StatePacketBytes + 512);
    private readonly WireWriter _body = new(512);
    private SentStates? _link;
    private PeerId _to;
    private PeerId _stamp;
    private double _time;
    private double _now;
    private bool _open;
    private long _seq;
    private int _previous;
    private bool _inRun;
    private int _runCountAt;
    private int _runCount;
    private uint _runHead;
    private long _runBack;
    private long _runOlderBack;

    /// <summary>Seconds an unacknowledged state waits before it goes again unchanged: the batches are unreliable.</summary>
    public double ResendSeconds { get; set; } = 0.3;

    /// <summary>Starts writing to <paramref name="to"/> the states of views owned by <paramref name="stamp"/>, written at <paramref name="time"/>.</summary>
    public void Begin(PeerId to, SentStates link, PeerId stamp, double time, double now)
    {
        (_to, _link, _stamp, _time, _now) = (to, link, stamp, time, now);
        _open = false;
    }

    /// <summary>Writes the view's state when the peer needs it; views come in address order.</summary>
    public void Offer(int address, StateRecord state)
    {
        var link = _link!;
        var history = link.View(address);
        var last = history.Newest;
        var baseline = history.Baseline;
        if (last is not null && last.SameAs(state) && (ReferenceEquals(last, baseline) || _now - last.At < ResendSeconds))
        {
            return;
        }

        var delta = baseline is not null && baseline.FieldCount == state.FieldCount && state.FieldCount <= MaxDeltaFields;
        var older = delta ? history.BeforeBaseline() : null;
        if (older is not null && older.FieldCount != state.FieldCount)
        {
            older = null;
        }

        var changed = 0u;
        var stepsHelp = false;
        for (var i = 0; delta && i < state.FieldCount; i++)
        {
            if (!state.Field(i).SequenceEqual(baseline!.Field(i)))
            {
                changed |= 1u << i;
                stepsHelp |= older is not null && Stepped(state, baseline, older, i);
            }
        }

        // A second baseline costs a byte in the run header, so it is named only when some changed field is packed.
        older = stepsHelp ? older : null;
        _body.Clear();
        if (delta)
        {
            for (var i = 0; i < state.FieldCount; i++)
            {
                if ((changed & (1u << i)) == 0)
                {
                    continue;
                }

                if (older is not null && Stepped(state, baseline!, older, i))
                {
                    _body.VarInt(state.Steps(i) - StateRecord.Predict(baseline!, older, i, _time));
                }
                else
                {
                    _body.Bytes(state.Field(i));
                }
            }
        }
        else
        {
            _body.VarUInt((uint)state.Length);
            _body.Bytes(state.Data);
        }

        if (!_open || address <= _previous || _w.Length + _body.Length + RunHeaderBytes > Wire.StatePacketBytes)
        {
            End();
            Open();
        }

        var head = !delta ? Full : (changed << 2) | (older is null ? Delta : PredictedDelta);
        var back = delta ? _seq - baseline!.Seq : 0;
        var olderBack = older is null ? 0 : _seq - older.Seq;
        if (!_inRun || head != _runHead || back != _runBack || olderBack != _runOlderBack || address != _previous + 1 || _runCount == MaxRun)
        {
            _w.VarUInt((uint)(address - _previous));
            _runCountAt = _w.Length;
            _w.Byte(0);
            _w.VarUInt(head);
            if (delta)
            {
                _w.VarUInt((uint)back);
            }

            if (older is not null)
            {
                _w.VarUInt((uint)olderBack);
            }

            (_inRun, _runHead, _runBack, _runOlderBack, _runCount) = (true, head, back, olderBack, 0);
        }

        _w.Bytes(_body.Span);
        _w.Buffer[_runCountAt] = (byte)++_runCount;
        _previous = address;
        history.Add().CopyFrom(state, _seq, _now, _time);
        link.Sent(address);
    }

    private static bool Stepped(StateRecord state, StateRecord baseline, StateRecord older, int field) =>
        state.Packed[field] && baseline.Packed[field] && older.Packed[field];

    /// <summary>Sends the batch being written, if any.</summary>
    public void End()
    {
        if (_open)
        {
            send(_to, _w.Span);
        }

        _open = false;
    }

    private void Open()
    {
        _seq = _link!.BeginBatch();
        _w.Clear();
        _w.Byte((byte)MessageKind.States);
        _w.Peer(_stamp);
        _w.UInt16((ushort)_seq);
        _w.Double(_time);
        _previous = 0;
        _inRun = false;
        _open = true;
    }
}
