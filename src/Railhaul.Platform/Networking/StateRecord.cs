namespace Railhaul.Platform.Networking;

/// <summary>
/// One view's state as it went over the wire: its bytes, where each field ends, the batch it went in and when.
/// Records are reused, so a steady stream allocates nothing.
/// </summary>
internal sealed class StateRecord
{
    private byte[] _data = new byte[32];
    private int[] _fieldEnds = new int[8];

    /// <summary>The batch the state went in (or came in).</summary>
    public long Seq { get; private set; }

    /// <summary>Local clock when it was sent, or the owner's send time when it was received.</summary>
    public double At { get; private set; }

    public int Length { get; private set; }

    public int FieldCount { get; private set; }

    public ReadOnlySpan<byte> Data => _data.AsSpan(0, Length);

    public ReadOnlySpan<int> FieldEnds => _fieldEnds.AsSpan(0, FieldCount);

    public ReadOnlySpan<byte> Field(int index)
    {
        var start = index == 0 ? 0 : _fieldEnds[index - 1];
        return _data.AsSpan(start, _fieldEnds[index] - start);
    }

    public void Set(long seq, double at, ReadOnlySpan<byte> data, ReadOnlySpan<int> fieldEnds)
    {
        if (_data.Length < data.Length)
        {
            _data = new byte[Math.Max(data.Length, _data.Length * 2)];
        }

        if (_fieldEnds.Length < fieldEnds.Length)
        {
            _fieldEnds = new int[Math.Max(fieldEnds.Length, _fieldEnds.Length * 2)];
        }

        data.CopyTo(_data);
        fieldEnds.CopyTo(_fieldEnds);
        (Seq, At, Length, FieldCount) = (seq, at, data.Length, fieldEnds.Length);
    }

    public void CopyFrom(StateRecord other, long seq, double at) => Set(seq, at, other.Data, other.FieldEnds);

    /// <summary>Byte for byte the same state, cut into the same fields.</summary>
    public bool SameAs(StateRecord other) => Data.SequenceEqual(other.Data) && FieldEnds.SequenceEqual(other.FieldEnds);
}
