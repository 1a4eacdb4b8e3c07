/*
 * Checks how CallBuffer holds network calls: oldest first, each with its sender, and limited in
 * number. Tests add calls directly or through Fill, then read the order through Messages or the
 * size through Count. Refused calls show up in the DropLog that the buffer is given, whose Total
 * counts them.
 */
using System.Text;
using Railhaul.Platform.Networking;
using Railhaul.Platform.Services;

namespace Railhaul.Platform.Tests.Networking;

public sealed class CallBufferTests
{
    private readonly DropLog _drops;
    private readonly CallBuffer _buffer;

    public CallBufferTests()
    {
        var log = new MemoryLog();
        _drops = new DropLog(log, () => 0);
        _buffer = new CallBuffer(log, _drops);
    }

    [Fact]
    public void CallsAreCopiedKeptInOrderAndLeaveWithTheirSender()
    {
        // One writer for every call, as the host's senders reuse theirs.
        var w = new WireWriter();
        foreach (var (sender, text) in new[] { (1, "one"), (2, "two"), (3, "six"), (2, "ten") })
        {
            // Rewriting the same writer would corrupt calls already buffered if Add kept the span
            // instead of copying its bytes.
            w.Clear();
            w.Bytes(Encoding.ASCII.GetBytes(text));
            _buffer.Add(new PeerId(sender), w.Span);
        }

        Assert.Equal(new[] { "one", "two", "six", "ten" }, Messages());
        Assert.Equal(2, _buffer.RemoveFrom(new PeerId(2)));
        Assert.Equal(new[] { "one", "six" }, Messages());
        Assert.Equal(0, _buffer.RemoveFrom(new PeerId(2)));
    }

    [Fact]
    public void AClientsShareIsCappedWhileOthersAndTheHostGoOn()
    {
        Fill(new PeerId(2), CallBuffer.MaxPerPeer);
        Assert.Equal(0, _drops.Total);

        _buffer.Add(new PeerId(2), [9]);
        Assert.Equal(CallBuffer.MaxPerPeer, _buffer.Count);
        Assert.Equal(1, _drops.Total);

        Fill(new PeerId(3), 1);
        Fill(PeerId.Host, CallBuffer.MaxPerPeer + 10);
        // MaxPerPeer from peer 2, one from peer 3 and MaxPerPeer + 10 from the host, which the
        // per-peer cap does not bind.
        Assert.Equal((2 * CallBuffer.MaxPerPeer) + 11, _buffer.Count);
        Assert.Equal(1, _drops.Total);

        // The cap counts what is held, so a peer whose calls were removed may buffer again.
        _buffer.RemoveFrom(new PeerId(2));
        Fill(new PeerId(2), 1);
        Assert.Equal(1, _drops.Total);
    }

    [Fact]
    public void AFullBufferRefusesTheHostToo()
    {
        Fill(PeerId.Host, CallBuffer.MaxCalls);
        // MaxCalls limits the whole buffer, so the host's extra call and the client's are both
        // dropped.
        _buffer.Add(PeerId.Host, [9]);
        _buffer.Add(new PeerId(2), [9]);
        Assert.Equal(CallBuffer.MaxCalls, _buffer.Count);
        Assert.Equal(2, _drops.Total);
    }

    [Fact]
    public void AKeyedCallReplacesItsOlderCopyOnlyForTheSameSenderAndKey()
    {
        var team = new BufferKey(1, 7, FirstArg: 2);
        _buffer.Add(PeerId.Host, "blue"u8, team);
        _buffer.Add(PeerId.Host, "join"u8);
        _buffer.Add(PeerId.Host, "else"u8, team with { FirstArg = 3 });
        _buffer.Add(new PeerId(2), "mine"u8, team);
        // The number of rounds is even, so the last i is odd and "blue" remains. Each add removes
        // the host's previous call under this key, so the buffer stays at four entries.
        for (var i = 0; i < CallBuffer.MaxPerPeer * 2; i++)
        {
            _buffer.Add(PeerId.Host, i % 2 == 0 ? "red"u8 : "blue"u8, team);
        }

        // The newest copy moves to the end; everything else keeps its place.
        Assert.Equal(new[] { "join", "else", "mine", "blue" }, Messages());
        Assert.Equal(0, _drops.Total);
    }

    private void Fill(PeerId sender, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // No key is given, so calls with equal bytes do not replace one another and each one
            // counts.
            _buffer.Add(sender, [(byte)i]);
        }
    }

    private string[] Messages() => Enumerable.Range(0, _buffer.Count).Select(i => Encoding.ASCII.GetString(_buffer[i])).ToArray();
}
