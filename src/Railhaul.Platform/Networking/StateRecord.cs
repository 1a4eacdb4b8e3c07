using System.Buffers.Binary;

namespace Railhaul.Platform.Networking;

/// <summary>
/// One view's state as it went over the wire: its bytes, where each field ends, the batch it went in and when.
/// Records are reused, so a steady stream allocates nothing.
/// </summary>
internal sealed class StateRecord
{
    private byte[] _data = new byte[32];
    private int[] _fieldEnds = new int[8];
    private bool[] _packed = new bool[8];

    /// <summary>The batch the state went in (or came in).</summary>
    public long Seq { get; private set; }

    /// <summary>Local clock when it was sent, or the owner's send time when it was received.</summary>
    public double At { get; private set; }

    /// <summary>Network time the state was written at, as its batch carried it.</summary>
    public double Time { get; private set; }

    /// <summary>Whether the peer acknowledged the batch it went in (kept by senders).</summary>
    public bool Acknowledged { get; set; }

    public int Length { get; private set; }

    public int FieldCount { get; private set; }

    public ReadOnlySpan<byte> Data => _data.AsSpan(0, Length);

    public ReadOnlySpan<int> FieldEnds => _fieldEnds.AsSpan(0, FieldCount);

    /// <summary>Which fields are 16-bit fractions of a bound, the ones a delta may send as a step from their prediction.</summary>
    public ReadOnlySpan<bool> Packed => _packed.AsSpan(0, FieldCount);

    public ReadOnlySpan<byte> Field(int index)
    {
        var start = index == 0 ? 0 : _fieldEnds[index - 1];
        return _data.AsSpan(start, _fieldEnds[index] - start);
    }

    public void Set(long seq, double at, double time, ReadOnlySpan<byte> data, ReadOnlySpan<int> fieldEnds, ReadOnlySpan<bool> packed)
    {
        if (_data.Length < data.Length)
        {
            _data = new byte[Math.Max(data.Length, _data.Length * 2)];
        }

        if (_fieldEnds.Length < fieldEnds.Length)
        {
            _fieldEnds = new int[Math.Max(fieldEnds.Length, _fieldEnds.Length * 2)];
            _packed = new bool[_fieldEnds.Length];
        }

        data.CopyTo(_data);
        fieldEnds.CopyTo(_fieldEnds);
        packed.CopyTo(_packed);
        (Seq, At, Time, Length, FieldCount, Acknowledged) = (seq, at, time, data.Length, fieldEnds.Length, false);
    }

    public void CopyFrom(StateRecord other, long seq, double at, double time) => Set(seq, at, time, other.Data, other.FieldEnds, other.Packed);

    /// <summary>
    /// Where a packed field would be at <paramref name="time"/> if it kept moving as it did from
    /// <paramref name="older"/> to <paramref name="newer"/>, in whole steps; both ends of a link work it out alike.
    /// </summary>
    public static int Predict(StateRecord newer, StateRecord older, int field, double time)
    {
        var (v1, v2, span) = (newer.Steps(field), older.Steps(field), newer.Time - older.Time);
        if (!(span > 0) || !double.IsFinite(time))
        {
            return v1;
        }

        var p = Math.Round(v1 + ((v1 - v2) * ((time - newer.Time) / span)));
        return (int)Math.Clamp(p, -short.MaxValue, short.MaxValue);
    }

    /// <summary>A packed field's value in 16-bit steps.</summary>
    public int Steps(int index) => BinaryPrimitives.ReadInt16LittleEndian(Field(index));

    /// <summary>Byte for byte the same state, cut into the same fields.</summary>
    public bool SameAs(StateRecord other) => Data.SequenceEqual(other.Data) && FieldEnds.SequenceEqual(other.FieldEnds);
}
