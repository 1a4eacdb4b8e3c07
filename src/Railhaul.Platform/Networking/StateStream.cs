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
    private int _position;
    private int _end;

    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    /// <summary>Network time at which the owner wrote this state.</summary>
    public double SendTime { get; private set; }

    public bool Ok { get; private set; } = true;

    /// <summary>Bytes left unread: a reader that stops short of the payload's end read the wrong fields.</summary>
    public int Unread => _end - _position;

    internal ReadOnlySpan<byte> Written => _writer.Span;

    public void Serialize(ref int value)
    {
        if (IsWriting)
        {
            _writer.VarInt(value);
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
            return;
        }

        var r = Reader();
        var v = r.Fixed16(bound);
        if (Finish(ref r))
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
        Ok = true;
        SendTime = sendTime;
        _writer.Clear();
        _end = _position = 0;
    }

    internal void BeginRead(byte[] data, int offset, int count, double sendTime)
    {
        IsWriting = false;
        Ok = true;
        SendTime = sendTime;
        _data = data;
        _position = offset;
        _end = offset + count;
    }

    private WireReader Reader() => new(Ok ? _data.AsSpan(_position, _end - _position) : ReadOnlySpan<byte>.Empty);

    private bool Finish(ref WireReader r)
    {
        if (!Ok || !r.Ok)
        {
            Ok = false;
            return false;
        }

        _position += r.Position;
        return true;
    }
}
