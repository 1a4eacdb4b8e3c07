/*
 * Encodes and decodes message bodies as bare values with no type tags, so a reader must call the
 * counterparts of the writer's methods in the same order and with the same bounds. Written values
 * go through Reserve, which grows one array and advances Length; Clear readies the same writer for
 * another message. Read values go through Take, which checks the bytes left and advances Position.
 * The writer replaces or cuts some values the reader would refuse, such as floats that are not
 * finite and overlong text.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Unicode;

namespace Railhaul.Platform.Networking;

/// <summary>Appends values in the wire format to a reusable buffer.</summary>
public sealed class WireWriter
{
    private byte[] _buffer;

    public WireWriter(int capacity = 256) => _buffer = new byte[capacity];

    public int Length { get; private set; }

    /// <summary>
    /// Points into the current array, so use it before writing again: growth moves the message to a
    /// new array, and writes after Clear overwrite these bytes.
    /// </summary>
    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, Length);

    /// <summary>
    /// The whole array, including spare bytes from Length on that may be left over from an earlier
    /// message.
    /// </summary>
    public byte[] Buffer => _buffer;

    public void Clear() => Length = 0;

    /// <summary>Cuts the buffer back to <paramref name="length"/> bytes, dropping what was written after.</summary>
    public void Truncate(int length) => Length = Math.Clamp(length, 0, Length);

    public void Byte(byte value) => Reserve(1)[0] = value;

    public void Bytes(ReadOnlySpan<byte> value) => value.CopyTo(Reserve(value.Length));

    /// <summary>
    /// Low seven bits go first, and the high bit says more follow: 300 becomes AC 02, and 0 is a
    /// single zero byte.
    /// </summary>
    public void VarUInt(uint value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }

        Byte((byte)value);
    }

    /// <summary>
    /// Interleaves the signs so small negatives stay short: 0, -1, 1, -2 become 0, 1, 2, 3. A plain
    /// cast would make -1 take five bytes.
    /// </summary>
    public void VarInt(int value) => VarUInt((uint)((value << 1) ^ (value >> 31)));

    public void UInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void UInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void Float(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), float.IsFinite(value) ? value : 0f);

    public void Double(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), double.IsFinite(value) ? value : 0d);

    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    /// <summary>
    /// Negative ids go out as 0, because a cast would turn them into numbers above int.MaxValue,
    /// which Count refuses.
    /// </summary>
    public void Peer(PeerId value) => VarUInt((uint)Math.Max(0, value.Value));

    public void View(ViewId value) => VarUInt((uint)Math.Max(0, value.Value));

    /// <summary>Text cut at a character boundary to <see cref="Wire.MaxTextBytes"/>, so a long line never makes a message the other side drops.</summary>
    public void Text(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        var chars = value.Length;
        while (count > Wire.MaxTextBytes && chars > 0)
        {
            chars--;
            // When the character just cut is the second half of a surrogate pair, its first half
            // goes too; left alone it would be encoded as a replacement character.
            if (chars > 0 && char.IsLowSurrogate(value[chars]))
            {
                chars--;
            }

            count = Encoding.UTF8.GetByteCount(value.AsSpan(0, chars));
        }

        VarUInt((uint)count);
        Encoding.UTF8.GetBytes(value.AsSpan(0, chars), Reserve(count));
    }

    /// <summary>A value within ±<paramref name="bound"/> as a 16-bit fraction of it; beyond it is held at the bound, not a number is 0.</summary>
    public void Fixed16(float value, float bound)
    {
        var scaled = float.IsFinite(value) ? Math.Clamp(value / bound, -1f, 1f) : 0f;
        // Scaling by 32767 keeps the range symmetric. With a bound of 10, 5 is written as 16384
        // and reads back as about 5.0002, so both sides must use the same bound.
        BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), (short)MathF.Round(scaled * short.MaxValue));
    }

    public void Vector3(Vector3 value)
    {
        Float(value.X);
        Float(value.Y);
        Float(value.Z);
    }

    public void Quaternion(Quaternion value)
    {
        Float(value.X);
        Float(value.Y);
        Float(value.Z);
        Float(value.W);
    }

    /// <summary>
    /// A unit rotation in 7 bytes: the index of its largest component, then the other three (each within ±1/√2)
    /// as 16-bit fractions; the largest is rebuilt from them with its sign made positive.
    /// </summary>
    public void PackedQuaternion(Quaternion value)
    {
        // A rotation too short to normalize, or with a component that is not a number, is written
        // as identity.
        var q = value.LengthSquared() > 1e-12f ? System.Numerics.Quaternion.Normalize(value) : System.Numerics.Quaternion.Identity;
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        var largest = 0;
        for (var i = 1; i < 4; i++)
        {
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest]))
            {
                largest = i;
            }
        }

        // A quaternion and its negation are the same rotation, so flipping all signs lets the
        // largest component go unsent and be rebuilt as positive. Both (0, 0, 0, 1) and (0, 0, 0,
        // -1) become index 3 and three zeros.
        var sign = c[largest] < 0f ? -1f : 1f;
        Byte((byte)largest);
        for (var i = 0; i < 4; i++)
        {
            if (i != largest)
            {
                var scaled = Math.Clamp(c[i] * sign / 0.70710678f, -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), (short)MathF.Round(scaled * short.MaxValue));
            }
        }
    }

    private Span<byte> Reserve(int count)
    {
        if (Length + count > _buffer.Length)
        {
            // Doubling keeps repeated small writes from copying each time; the other operand
            // covers a single write larger than that, and a starting capacity of 0.
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + count));
        }

        var span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }
}

/// <summary>
/// Reads the wire format from a span. A read past the end or of a bad value marks the reader failed and returns a
/// default; the caller checks <see cref="Ok"/> once at the end and drops the message when it is false.
/// </summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _data;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        Position = 0;
        Ok = true;
    }

    public int Position { get; private set; }

    /// <summary>
    /// Once false it stays false, and later reads return defaults without moving Position.
    /// </summary>
    public bool Ok { get; private set; }

    public readonly int Remaining => _data.Length - Position;

    public readonly bool AtEnd => Position == _data.Length;

    /// <summary>
    /// The unread bytes, without consuming them.
    /// </summary>
    public readonly ReadOnlySpan<byte> Rest => _data[Position..];

    public void Fail() => Ok = false;

    public byte Byte()
    {
        if (!Take(1, out var s))
        {
            return 0;
        }

        return s[0];
    }

    public ReadOnlySpan<byte> Bytes(int count) => count >= 0 && Take(count, out var s) ? s : ReadOnlySpan<byte>.Empty;

    public uint VarUInt()
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Byte();
            if (!Ok)
            {
                return 0;
            }

            // Four bytes have supplied 28 bits, so the fifth may add only four. A larger value
            // would overflow 32 bits or announce a sixth byte; FF FF FF FF 0F is the greatest
            // accepted.
            if (shift == 28 && b > 0x0F)
            {
                Ok = false;
                return 0;
            }

            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }

        Ok = false;
        return 0;
    }

    public int VarInt()
    {
        var raw = VarUInt();
        return (int)(raw >> 1) ^ -(int)(raw & 1);
    }

    /// <summary>A varint that must fit a non-negative int.</summary>
    public int Count()
    {
        var raw = VarUInt();
        if (raw > int.MaxValue)
        {
            Ok = false;
            return 0;
        }

        return (int)raw;
    }

    public ushort UInt16() => Take(2, out var s) ? BinaryPrimitives.ReadUInt16LittleEndian(s) : (ushort)0;

    public uint UInt32() => Take(4, out var s) ? BinaryPrimitives.ReadUInt32LittleEndian(s) : 0u;

    /// <summary>
    /// Raw -32768, which the writer does not produce, is raised to -32767 so the result stays
    /// within the bound.
    /// </summary>
    public float Fixed16(float bound) =>
        Take(2, out var s) ? Math.Max((int)BinaryPrimitives.ReadInt16LittleEndian(s), -short.MaxValue) / (float)short.MaxValue * bound : 0f;

    public float Float()
    {
        if (!Take(4, out var s))
        {
            return 0f;
        }

        var v = BinaryPrimitives.ReadSingleLittleEndian(s);
        if (!float.IsFinite(v))
        {
            Ok = false;
            return 0f;
        }

        return v;
    }

    public double Double()
    {
        if (!Take(8, out var s))
        {
            return 0d;
        }

        var v = BinaryPrimitives.ReadDoubleLittleEndian(s);
        if (!double.IsFinite(v))
        {
            Ok = false;
            return 0d;
        }

        return v;
    }

    public bool Bool()
    {
        var b = Byte();
        if (b > 1)
        {
            Ok = false;
        }

        return b == 1;
    }

    public PeerId Peer() => new(Count());

    public ViewId View() => new(Count());

    public string Text()
    {
        var count = Count();
        if (!Ok || count > Wire.MaxTextBytes)
        {
            Ok = false;
            return string.Empty;
        }

        // Checked before decoding, since GetString would quietly replace invalid bytes instead of
        // failing.
        if (!Take(count, out var s) || !Utf8.IsValid(s))
        {
            Ok = false;
            return string.Empty;
        }

        return Encoding.UTF8.GetString(s);
    }

    /// <summary>
    /// Arguments are evaluated left to right, which matches the writer's X, Y, Z order.
    /// </summary>
    public Vector3 Vector3() => new(Float(), Float(), Float());

    public Quaternion Quaternion()
    {
        var q = new Quaternion(Float(), Float(), Float(), Float());
        if (!Ok)
        {
            return System.Numerics.Quaternion.Identity;
        }

        // Near-zero length gives no direction to normalize. The writer sends components as given,
        // so an all-zero quaternion is refused here.
        if (q.LengthSquared() < 1e-8f)
        {
            Ok = false;
            return System.Numerics.Quaternion.Identity;
        }

        return System.Numerics.Quaternion.Normalize(q);
    }

    public Quaternion PackedQuaternion()
    {
        var largest = Byte();
        if (largest > 3)
        {
            Ok = false;
        }

        Span<float> c = stackalloc float[4];
        var sum = 0f;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest)
            {
                continue;
            }

            var raw = Take(2, out var s) ? BinaryPrimitives.ReadInt16LittleEndian(s) : (short)0;
            c[i] = raw / (float)short.MaxValue * 0.70710678f;
            sum += c[i] * c[i];
        }

        // Must precede the use of largest as an index: a bad index byte can be as high as 255, and
        // only this return keeps it from the four-element span.
        if (!Ok)
        {
            return System.Numerics.Quaternion.Identity;
        }

        // Three components at their limits sum to about 1.5, so the floor at 0 keeps the square
        // root from giving NaN; normalizing then restores unit length.
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return System.Numerics.Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }

    private bool Take(int count, out ReadOnlySpan<byte> span)
    {
        // Comparing with the bytes left, rather than adding count to Position, cannot overflow for
        // a huge count from the wire.
        if (!Ok || count > _data.Length - Position)
        {
            Ok = false;
            span = default;
            return false;
        }

        span = _data.Slice(Position, count);
        Position += count;
        return true;
    }
}
