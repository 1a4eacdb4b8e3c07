using System.Buffers.Binary;
using Railhaul.Platform.Networking;
using Railhaul.Platform.Services;

namespace Railhaul.Platform.Tests.Networking;

public sealed class TimeSyncTests
{
    private double _now;
    private readonly DropLog _drops;
    private readonly TimeSync _time;

    public TimeSyncTests()
    {
        var log = new MemoryLog();
        _drops = new DropLog(log, () => _now);
        var session = new NetSession(log, () => _now, _drops, new CallBuffer(log, _drops));
        _time = new TimeSync(session, () => _now, _drops);
    }

    [Fact]
    public void TheWelcomeSetsTheClockAndTheQuickestReplyCorrectsIt()
    {
        _now = 10;
        _time.Follow(hostTime: 50);
        Assert.Equal(40, _time.Offset, 9);

        // The welcome was late: the host is really 40.5 ahead. An even round trip of 0.2 s shows it exactly.
        Exchange(sentAt: 11, outbound: 0.1, back: 0.1, hostAhead: 40.5);
        Assert.Equal(40.5, _time.Offset, 9);

        // A slow reply with a lopsided route would pull the estimate off; it is not taken.
        Exchange(sentAt: 12, outbound: 0.05, back: 0.6, hostAhead: 40.5);
        Assert.Equal(40.5, _time.Offset, 9);

        Exchange(sentAt: 13, outbound: 0.05, back: 0.05, hostAhead: 40.52);
        Assert.Equal(40.52, _time.Offset, 9);
        Assert.Equal(0, _drops.Total);
    }

    [Fact]
    public void ARouteThatGotSlowerIsTakenOnceTheFloorHasRisenToIt()
    {
        _now = 0;
        _time.Follow(hostTime: 40);
        Exchange(sentAt: 1, outbound: 0.01, back: 0.01, hostAhead: 40);

        // From now on every answer takes 0.3 s, and says the host is 40.3 ahead.
        Exchange(sentAt: 2, outbound: 0.15, back: 0.15, hostAhead: 40.3);
        Assert.Equal(40, _time.Offset, 9);
        var replies = 1;
        while (Math.Abs(_time.Offset - 40.3) > 1e-9 && replies < 60)
        {
            Exchange(sentAt: 2 + ++replies, outbound: 0.15, back: 0.15, hostAhead: 40.3);
        }

        Assert.Equal(40.3, _time.Offset, 9);
    }

    [Theory]
    [InlineData("sent after it came back")]
    [InlineData("round trip over ten seconds")]
    [InlineData("a byte too many")]
    [InlineData("no host time")]
    [InlineData("host time not a number")]
    public void RepliesThatCannotBeRightAreDroppedAndLeaveTheClockAlone(string fault)
    {
        _now = 100;
        _time.Follow(hostTime: 140);
        _now = 101;
        var reply = fault switch
        {
            "sent after it came back" => Reply(sent: 101.5, hostTime: 141.2),
            "round trip over ten seconds" => Reply(sent: 90, hostTime: 136),
            "a byte too many" => [.. Reply(sent: 100.9, hostTime: 141.05), 0],
            "no host time" => Reply(sent: 100.9, hostTime: 141.05)[..8],
            "host time not a number" => Reply(sent: 100.9, hostTime: double.NaN),
            _ => throw new ArgumentOutOfRangeException(nameof(fault)),
        };

        var r = new WireReader(reply);
        _time.ReceiveReply(ref r);
        Assert.Equal(40, _time.Offset, 9);
        Assert.Equal(1, _drops.Total);
    }

    /// <summary>A request sent at <paramref name="sentAt"/> on this clock, answered by a host that far ahead, over a route that slow each way.</summary>
    private void Exchange(double sentAt, double outbound, double back, double hostAhead)
    {
        var hostTime = sentAt + outbound + hostAhead;
        _now = sentAt + outbound + back;
        var r = new WireReader(Reply(sentAt, hostTime));
        _time.ReceiveReply(ref r);
    }

    // Written by hand, since the writer turns a bad number into 0.
    private static byte[] Reply(double sent, double hostTime)
    {
        var data = new byte[16];
        BinaryPrimitives.WriteDoubleLittleEndian(data, sent);
        BinaryPrimitives.WriteDoubleLittleEndian(data.AsSpan(8), hostTime);
        return data;
    }
}
