/*
 * Checks the binary writer and reader by round trips, and the reader alone against damaged bytes.
 * Values must be read in the order they were written. A bad read does not throw: it turns Ok
 * false, which is why the tests look at Ok after reading.
 */
using System.Numerics;
using Railhaul.Platform.Networking;

namespace Railhaul.Platform.Tests.Networking;

public sealed class WireTests
{
    [Fact]
    public void ValuesComeBackAsWritten()
    {
        var w = new WireWriter(4);
        w.VarInt(-1);
        w.VarInt(int.MinValue);
        w.VarUInt(uint.MaxValue);
        w.Text("Grüße 🚂");
        w.Vector3(new Vector3(1.5f, -2f, 3e6f));
        w.Double(12345.678);
        w.Bool(true);
        var r = new WireReader(w.Span);
        Assert.Equal(-1, r.VarInt());
        Assert.Equal(int.MinValue, r.VarInt());
        Assert.Equal(uint.MaxValue, r.VarUInt());
        Assert.Equal("Grüße 🚂", r.Text());
        Assert.Equal(new Vector3(1.5f, -2f, 3e6f), r.Vector3());
        Assert.Equal(12345.678, r.Double());
        Assert.True(r.Bool());
        Assert.True(r.Ok);
        // Reading must use up exactly what was written: a length that is off for one value could
        // still leave Ok true, but not AtEnd.
        Assert.True(r.AtEnd);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(12.3456f, 12.3456f)]
    [InlineData(-63.999f, -63.999f)]
    [InlineData(64f, 64f)]
    [InlineData(-64f, -64f)]
    [InlineData(500f, 64f)]
    [InlineData(-1e30f, -64f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void BoundedValuesComeBackWithinAFractionOfTheirBound(float sent, float expected)
    {
        const float bound = 64f;
        var w = new WireWriter();
        w.Fixed16(sent, bound);
        Assert.Equal(2, w.Length);
        var r = new WireReader(w.Span);
        // The tolerance is half a step when the bound is spread over 32767 steps: 64 / 65534 is
        // about 0.001. Values past the bound come back as the bound, and NaN and infinity as 0.
        Assert.InRange(r.Fixed16(bound), expected - (bound / 65534f), expected + (bound / 65534f));
        Assert.True(r.Ok);
    }

    [Fact]
    public void TheLowestRawBoundedValueReadsAsTheBound()
    {
        // These bytes are -32768 in little-endian order, one below -32767, and must still read as
        // exactly -5 rather than slightly past it.
        var r = new WireReader(new byte[] { 0x00, 0x80 });
        Assert.Equal(-5f, r.Fixed16(5f));
        Assert.True(r.Ok);
        var cut = new WireReader(new byte[] { 0x00 });
        Assert.Equal(0f, cut.Fixed16(5f));
        Assert.False(cut.Ok);
    }

    [Fact]
    public void ABoundedPointIsSixBytesAndACutOneLeavesTheValueAlone()
    {
        var stream = new StateStream();
        stream.BeginWrite(1.0);
        var point = new Vector3(-28.8f, 0.5f, 28.8f);
        stream.SerializeBounded(ref point, 64f);
        var bytes = stream.Written.ToArray();
        Assert.Equal(6, bytes.Length);

        var read = Vector3.Zero;
        stream.BeginRead(bytes, 0, bytes.Length, 1.0);
        stream.SerializeBounded(ref read, 64f);
        Assert.True(stream.Ok);
        // Half a step on each axis is about 0.00098, so the whole point can be off by about
        // 0.0017.
        Assert.True(Vector3.Distance(point, read) < 0.002f, $"{read}");

        var kept = new Vector3(9, 9, 9);
        // Five bytes hold two whole axes and half of the third, yet none of the three may change.
        stream.BeginRead(bytes, 0, 5, 1.0);
        stream.SerializeBounded(ref kept, 64f);
        Assert.False(stream.Ok);
        Assert.Equal(new Vector3(9, 9, 9), kept);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, -170f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(-80f, 200f, -30f)]
    public void PackedRotationsStayWithinATinyAngle(float pitch, float yaw, float roll)
    {
        var q = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
        var w = new WireWriter();
        w.PackedQuaternion(q);
        Assert.Equal(7, w.Length);
        var r = new WireReader(w.Span);
        var back = r.PackedQuaternion();
        Assert.True(r.Ok);
        // The sign of the dot product is dropped because q and -q are the same rotation. 0.99999
        // allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void LongTextIsCutToTheLimitAtACharacterBoundary()
    {
        var w = new WireWriter();
        w.Text(new string('é', 400));
        var r = new WireReader(w.Span);
        var text = r.Text();
        Assert.True(r.Ok);
        // Each é takes two bytes in UTF-8, so 800 bytes are cut to the limit with no half
        // character left.
        Assert.Equal(Wire.MaxTextBytes / 2, text.Length);
    }

    [Theory]
    [InlineData(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x1F })]
    [InlineData(new byte[] { 0x05, 0x41, 0x42 })]
    [InlineData(new byte[] { 0x02, 0xC3, 0x28 })]
    [InlineData(new byte[] { 0x80, 0x08 })]
    [InlineData(new byte[] { })]
    public void BadTextAndVarintsFailTheReader(byte[] data)
    {
        // Text starts with its length as a varint. The cases are a varint of six bytes, one over
        // 32 bits, a length of 5 with two bytes behind it, broken UTF-8, a length of 1024 with
        // nothing behind it, and no data.
        var r = new WireReader(data);
        r.Text();
        Assert.False(r.Ok);
    }

    [Fact]
    public void NonFiniteFloatsAndBadBooleansFailTheReader()
    {
        var w = new WireWriter();
        Span<byte> nan = stackalloc byte[4];
        BitConverter.TryWriteBytes(nan, float.NaN);
        // The NaN goes in as raw bytes, since the writer's own number methods would not let it
        // through.
        w.Bytes(nan);
        var r = new WireReader(w.Span);
        r.Float();
        Assert.False(r.Ok);
        var b = new WireReader(new byte[] { 2 });
        b.Bool();
        Assert.False(b.Ok);
        // Sixteen zero bytes are four finite floats, so it is the zero length of the quaternion
        // that must fail.
        var q = new WireReader(new byte[16]);
        q.Quaternion();
        Assert.False(q.Ok);
    }
}
