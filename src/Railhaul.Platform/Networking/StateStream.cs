using System.Buffers.Binary;
using System.Numerics;

namespace Railhaul.Platform.Networking;

/// <summary>
/// One observed object's state in a state message. Each <c>Serialize</c> writes the value when writing and replaces it
/// when reading; a short or bad payload leaves the value as it was and turns <see cref="Ok"/> false, so a reader takes
/// its fields into locals first and keeps them only when the stream stayed good.
/// </summary>
public sealed class StateStream
{
    private readonly WireWriter _writer = new(64);
    private byte[] _data = Array.Empty<byte>();
    private int[] _fieldEnds = new int[8];
    private bool[] _packed = new bool[8];
    private readonly byte[] _step = new byte[2];
    private StateRecord? _older;
    private int _stepBytes = -1;
    private int _fieldCount;
    private int _start;
    private int _position;
    private int _end;
    private StateRecord? _baseline;
    private uint _changed;

    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    /// <summary>Network time at which the owner wrote this state.</summary>
    public double SendTime { get; private set; }

    public bool Ok { get; private set; } = true;

    /// <summary>Bytes left unread: a reader that stops short of the payload's end read the wrong fields.</summary>
    public int Unread => _baseline is null ? _end - _position : FieldsLeft;

    /// <summary>The state as written, or as read with the unchanged fields of a delta filled in from its baseline.</summary>
    internal ReadOnlySpan<byte> Written => _writer.Span;

    /// <summary>Where each serialised field ends in <see cref="Written"/>: deltas name fields by their place.</summary>
    internal ReadOnlySpan<int> FieldEnds => _fieldEnds.AsSpan(0, _fieldCount);

    /// <summary>Which fields are 16-bit fractions of a bound.</summary>
    internal ReadOnlySpan<bool> Packed => _packed.AsSpan(0, _fieldCount);

    /// <summary>Bytes taken from the data handed to the last read.</summary>
    internal int Consumed => _position - _start;

    // A delta is whole when the reader asked for every field of the baseline and no change names a field past them.
    private int FieldsLeft
    {
        get
        {
            var stray = _fieldCount < 32 && (_changed >> _fieldCount) != 0;
            return _baseline!.FieldCount - _fieldCount + (stray ? 1 : 0);
        }
    }

    public void Serialize(ref int value)
    {
        if (IsWriting)
        {
            _writer.VarInt(value);
            EndField();
            return;
        }

        var r = Reader();
        var v = r.VarInt();
        if (Finish(ref r))
        {
            value = v;
        }
    }

    public void Serialize(ref float value)
    {
        if (IsWriting)
        {
            _writer.Float(value);
            EndField();
            return;
        }

        var r = Reader();
        var v = r.Float();
        if (Finish(ref r))
        {
            value = v;
        }
    }

    public void Serialize(ref bool value)
    {
        if (IsWriting)
        {
            _writer.Bool(value);
            EndField();
            return;
        }

        var r = Reader();
        var v = r.Bool();
        if (Finish(ref r))
        {
            value = v;
        }
    }

    public void Serialize(ref PeerId value)
    {
        if (IsWriting)
        {
            _writer.Peer(value);
            EndField();
            return;
        }

        var r = Reader();
        var v = r.Peer();
        if (Finish(ref r))
        {
            value = v;
        }
    }

    public void Serialize(ref byte value)
    {
        if (IsWriting)
        {
            _writer.Byte(value);
            EndField();
            return;
        }

        var r = Reader();
        var v = r.Byte();
        if (Finish(ref r))
        {
            value = v;
        }
    }

    /// <summary>A value known to lie within ±<paramref name="bound"/>, in 2 bytes: off by at most bound/65534.</summary>
    public void SerializeBounded(ref float value, float bound)
    {
        if (IsWriting)
        {
            _writer.Fixed16(value, bound);
            EndField(packed: true);
            return;
        }

        var r = Reader(packed: true);
        var v = r.Fixed16(bound);
        if (Finish(ref r, packed: true))
        {
            value = v;
        }
    }

    /// <summary>A point inside the box ±<paramref name="bound"/> on every axis, in 6 bytes.</summary>
    public void SerializeBounded(ref Vector3 value, float bound)
    {
        var (x, y, z) = (value.X, value.Y, value.Z);
        SerializeBounded(ref x, bound);
        SerializeBounded(ref y, bound);
        SerializeBounded(ref z, bound);
        if (IsReading && Ok)
        {
            value = new Vector3(x, y, z);
        }
    }

    public void Serialize(ref Vector3 value)
    {
        if (IsWriting)
        {
            _writer.Vector3(value);
            EndField();
            return;
        }

        var r = Reader();
        var v = r.Vector3();
        if (Finish(ref r))
        {
            value = v;
        }
    }

    /// <summary>Rotations travel packed in 7 bytes (about 1/20000 per component).</summary>
    public void Serialize(ref Quaternion value)
    {
        if (IsWriting)
        {
            _writer.PackedQuaternion(value);
            EndField();
            return;
        }

        var r = Reader();
        var v = r.PackedQuaternion();
        if (Finish(ref r))
        {
            value = v;
        }
    }

    internal void BeginWrite(double sendTime)
    {
        IsWriting = true;
        Begin(sendTime, null, 0);
        _data = Array.Empty<byte>();
        _end = _start = _position = 0;
    }

    internal void BeginRead(byte[] data, int offset, int count, double sendTime)
    {
        IsWriting = false;
        Begin(sendTime, null, 0);
        _data = data;
        _start = _position = offset;
        _end = offset + count;
    }

    /// <summary>
    /// Reads a delta: the fields whose bit is set in <paramref name="changed"/> come from the data, in field order,
    /// each as its owner wrote it; the others are the baseline's.
    /// </summary>
    internal void BeginReadDelta(StateRecord baseline, uint changed, byte[] data, int offset, int end, double sendTime, StateRecord? older = null)
    {
        IsWriting = false;
        Begin(sendTime, baseline, changed);
        _older = older;
        _data = data;
        _start = _position = offset;
        _end = end;
    }

    private void Begin(double sendTime, StateRecord? baseline, uint changed)
    {
        Ok = true;
        SendTime = sendTime;
        _writer.Clear();
        _fieldCount = 0;
        _baseline = baseline;
        _changed = changed;
        _older = null;
        _stepBytes = -1;
    }

    private bool FromBaseline => _baseline is not null && (_fieldCount >= 32 || (_changed & (1u << _fieldCount)) == 0);

    private WireReader Reader(bool packed = false)
    {
        _stepBytes = -1;
        if (!Ok || (_baseline is not null && _fieldCount >= _baseline.FieldCount))
        {
            return new WireReader(ReadOnlySpan<byte>.Empty);
        }

        if (FromBaseline)
        {
            return new WireReader(_baseline!.Field(_fieldCount));
        }

        var rest = _data.AsSpan(_position, _end - _position);
        if (!packed || !Predicted(_fieldCount))
        {
            return new WireReader(rest);
        }

        // A packed field of a predicted delta comes as its step from where its motion would have put it.
        var r = new WireReader(rest);
        var step = r.VarInt();
        var value = StateRecord.Predict(_baseline!, _older!, _fieldCount, SendTime) + (long)step;
        if (!r.Ok || value < -short.MaxValue || value > short.MaxValue)
        {
            return new WireReader(ReadOnlySpan<byte>.Empty);
        }

        BinaryPrimitives.WriteInt16LittleEndian(_step, (short)value);
        _stepBytes = r.Position;
        return new WireReader(_step);
    }

    /// <summary>Whether field <paramref name="index"/> of a delta travels as a step from its prediction.</summary>
    internal bool Predicted(int index) => _older is not null && _baseline!.Packed[index] && index < _older.FieldCount && _older.Packed[index];

    private bool Finish(ref WireReader r, bool packed = false)
    {
        if (!Ok || !r.Ok || (_baseline is not null && _fieldCount >= _baseline.FieldCount))
        {
            Ok = false;
            return false;
        }

        if (FromBaseline)
        {
            // A field taken from the baseline must be read whole, or the reader's fields are not the writer's.
            var field = _baseline!.Field(_fieldCount);
            if (r.Position != field.Length)
            {
                Ok = false;
                return false;
            }

            _writer.Bytes(field);
        }
        else if (_stepBytes >= 0)
        {
            _writer.Bytes(_step);
            _position += _stepBytes;
        }
        else
        {
            _writer.Bytes(_data.AsSpan(_position, r.Position));
            _position += r.Position;
        }

        EndField(packed);
        return true;
    }

    private void EndField(bool packed = false)
    {
        if (_fieldCount == _fieldEnds.Length)
        {
            Array.Resize(ref _fieldEnds, _fieldEnds.Length * 2);
            Array.Resize(ref _packed, _fieldEnds.Length);
        }

        _packed[_fieldCount] = packed;
        _fieldEnds[_fieldCount++] = _writer.Length;
    }
}
