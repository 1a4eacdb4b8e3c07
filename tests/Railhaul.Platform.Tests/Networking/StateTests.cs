/*
 * Checks how observed component state travels from a view's owner to the other peers: who may send
 * it, when it is sent again and when the line goes quiet. Box puts a Box5 behind a NetView at the
 * same address on each peer, and the layer calls its SerializeState to write on the owner and to
 * read elsewhere. Tests change fields on the owning side, pump until the copies agree, and use the
 * Reads and Writes counters to see traffic that leaves the values unchanged. States builds a batch
 * by hand for cases a real owner would not send.
 */
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;

namespace Railhaul.Platform.Tests.Networking;

public sealed class StateTests
{
    [Fact]
    public void OwnersStreamTheirStateAndOthersReadIt()
    {
        var peers = Net.Session(2);
        try
        {
            var (host, a, b) = (peers[0], peers[1], peers[2]);
            var boxes = peers.Select(p => Box(p, 5)).ToArray();
            var seats = peers.Select(p => Box(p, 6)).ToArray();
            // The id comes from client a, which makes a the owner of the seats, while the boxes
            // keep scene ids and are streamed by the host. Each peer's copy must get the same id.
            var seat = a.Layer.AllocateViewId();
            foreach (var s in seats)
            {
                s.View!.ViewId = seat;
            }

            boxes[0].Count = 42;
            boxes[0].Where = new Vector3(1, 2, 3);
            seats[1].Count = 7;
            // Covers both routes: the host's box to two clients, and a's seat to the host and on
            // to the other client.
            Assert.True(Net.Pump(() => boxes[1].Count == 42 && boxes[2].Count == 42 && seats[0].Count == 7 && seats[2].Count == 7, peers));
            Assert.Equal(new Vector3(1, 2, 3), boxes[2].Where);
            Assert.True(boxes[2].SendTime > 0);
            // The send time is on the shared clock, so it may not lie ahead of the reader's time
            // beyond a small allowance for clock error.
            Assert.True(boxes[2].SendTime <= b.Layer.Time + 0.05);
        }
        finally
        {
            Net.Close(peers);
        }
    }

    [Fact]
    public void StatesFromAPeerThatDoesNotOwnTheViewOrThatAreCutShortChangeNothing()
    {
        var peers = Net.Session(1);
        try
        {
            var (host, client) = (peers[0], peers[1]);
            var box = Box(host, 5);
            Box(client, 5);
            host.Engine.Frames(1);
            // No frame runs after this, so only the batches handed over below can change either
            // box.
            box.Count = 3;

            host.Layer.ReceiveForTest(new PeerId(2), States(5, 99));
            Assert.Equal(3, box.Count);

            var clientBox = client.Engine.Game.Find("box5")!.GetComponent<Box5>()!;
            var cut = States(5, 99);
            // The cut falls inside the point, after the count of 99 has gone by; the box must
            // still show 0, because a half-read state is not kept.
            client.Layer.ReceiveForTest(PeerId.Host, cut.AsSpan(0, cut.Length - 3));
            Assert.Equal(0, clientBox.Count);
            // The same batch in full is accepted, so the cut copy did not use up its place in the
            // stream.
            client.Layer.ReceiveForTest(PeerId.Host, cut);
            Assert.Equal(99, clientBox.Count);
        }
        finally
        {
            Net.Close(peers);
        }
    }

    [Fact]
    public void AStateAtRestStopsTravellingOnceAcknowledgedAndAPeerThatJoinsLaterStillGetsIt()
    {
        var peers = Net.Session(1);
        try
        {
            var (host, early) = (peers[0], peers[1]);
            var box = Box(host, 5);
            var earlyBox = Box(early, 5);
            box.Count = 4;
            Assert.True(Net.Pump(() => earlyBox.Count == 4, peers));
            // Leaves time for the acknowledgement to get back; until then a repeat is normal and
            // would spoil the count taken next.
            Net.Settle(peers, 0.3);
            var reads = earlyBox.Reads;
            Net.Settle(peers, 1.5);
            Assert.Equal(reads, earlyBox.Reads);

            box.Where = new Vector3(3, 0, -2);
            Assert.True(Net.Pump(() => earlyBox.Where == box.Where, peers));
            Net.Settle(peers, 0.3);
            reads = earlyBox.Reads;
            Net.Settle(peers, 1.0);
            Assert.Equal(reads, earlyBox.Reads);

            // The joiner makes its views after it is in: the batches it could not take in were never acknowledged, so they come again.
            var late = Net.Join(peers);
            var lateBox = Box(late, 5);
            Assert.True(Net.Pump(() => lateBox.Count == 4 && lateBox.Where == box.Where, peers));
            // Catching up the new peer must not cause another read here, so what has been
            // acknowledged is tracked for each peer separately.
            Assert.Equal(reads, earlyBox.Reads);
        }
        finally
        {
            Net.Close(peers);
        }
    }

    // Many views are written a slice at a time: each still at the state rate, but the host's frames share the work
    // instead of one frame in each interval writing them all.
    [Fact]
    public void ManyViewsAreWrittenInSlicesSpreadOverTheFramesEachAtTheStateRate()
    {
        var peers = Net.Session(1);
        try
        {
            var host = peers[0];
            var boxes = Enumerable.Range(5, 24).Select(a => Box(host, a)).ToArray();
            Net.Settle(peers, 1.0);
            var writingFrames = 0;
            var widest = 0;
            var start = host.Layer.Time;
            // Writes counts calls to SerializeState, not batches sent, so it keeps rising although
            // none of these boxes changes.
            var first = boxes.Select(b => b.Writes).ToArray();
            for (var frame = 0; frame < 400; frame++)
            {
                // The total before the frame; the difference afterwards is how many views this one
                // frame wrote.
                var writes = boxes.Sum(b => b.Writes);
                host.Engine.Frames(1);
                var written = boxes.Sum(b => b.Writes) - writes;
                writingFrames += written > 0 ? 1 : 0;
                widest = Math.Max(widest, written);
                Thread.Sleep(2);
            }

            var intervals = (host.Layer.Time - start) * host.Layer.StateRate;
            // The bounds leave room for uneven frame times: over 10 intervals each view must be
            // written between 5 and 12 times.
            Assert.All(boxes.Select((b, i) => b.Writes - first[i]), n => Assert.InRange(n, (0.6 * intervals) - 1, intervals + 2));
            // Writing all views together would give about one writing frame in each interval; over
            // 10 intervals at least 27 are required.
            Assert.True(writingFrames >= 3 * (intervals - 1), $"{writingFrames} frames wrote states over {intervals:0.0} intervals");
            Assert.True(widest < boxes.Length, $"one frame wrote {widest} of {boxes.Length} views");
        }
        finally
        {
            Net.Close(peers);
        }
    }

    [Fact]
    public void AViewMadeAgainAfterItsStateWasAcknowledgedIsSentItInFull()
    {
        var peers = Net.Session(1);
        try
        {
            var (host, client) = (peers[0], peers[1]);
            var box = Box(host, 5);
            var first = Box(client, 5);
            box.Count = 6;
            box.Where = new Vector3(1, 2, 3);
            Assert.True(Net.Pump(() => first.Count == 6, peers));
            Net.Settle(peers, 0.5);

            // The host's box does not change from here on and its state was already acknowledged,
            // so the new view gets its values only if the host sends them again.
            client.Engine.Game.Destroy(first.GameObject);
            client.Engine.Frames(1);
            var again = Box(client, 5);
            Assert.True(Net.Pump(() => again.Count == 6 && again.Where == box.Where, peers));

            // Once it has its state the request stops, and the view rests like any other.
            Net.Settle(peers, 0.5);
            var reads = again.Reads;
            Net.Settle(peers, 1.0);
            Assert.Equal(reads, again.Reads);
        }
        finally
        {
            Net.Close(peers);
        }
    }

    /// <summary>The host's own view, and a client's view that the host passes on to the other client.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChangesSentOverALossyLinkAllArriveAndThenTheStreamFallsQuiet(bool relayed)
    {
        // Drops about 40 in 100 packets without added delay; the fixed seed sets the loss pattern.
        var peers = Net.Session(2, new NetworkConditions(0.4, 0, Seed: 7));
        try
        {
            var boxes = peers.Select(p => Box(p, 5)).ToArray();
            if (relayed)
            {
                // Makes client 1 the owner, so its changes must cross two lossy links, to the host
                // and then to client 2.
                var id = peers[1].Layer.AllocateViewId();
                foreach (var b in boxes)
                {
                    b.View!.ViewId = id;
                }
            }

            var (box, seen) = (boxes[relayed ? 1 : 0], boxes[2]);
            for (var i = 1; i <= 12; i++)
            {
                box.Count = i;
                // The point moves only around multiples of three (0, 0, 3, 0, 0, 6), so some steps
                // change the count alone and others change both fields. Step 12 ends on (12, 0,
                // 0), the value awaited below.
                box.Where = new Vector3(i % 3 == 0 ? i : 0, 0, 0);
                Net.Settle(peers, 0.11);
            }

            Assert.True(Net.Pump(() => seen.Count == 12 && seen.Where == new Vector3(12, 0, 0), peers, 10));
            Net.Settle(peers, 1.5);
            var reads = seen.Reads;
            Net.Settle(peers, 1.5);
            Assert.Equal(reads, seen.Reads);
        }
        finally
        {
            Net.Close(peers);
        }
    }

    /// <summary>A host-stamped state batch with one entry for the view at <paramref name="address"/>.</summary>
    private static byte[] States(int address, int count)
    {
        // Built first because its length goes ahead of it in the batch. The count and then the
        // point follow the order in which Box5 reads them.
        var payload = new WireWriter();
        payload.VarInt(count);
        payload.Vector3(Vector3.One);
        var w = new WireWriter();
        w.Byte((byte)MessageKind.States);
        w.Peer(PeerId.Host);
        w.UInt16(1);
        w.Double(1.0);
        w.VarUInt((uint)address);
        w.Byte(1);
        w.VarUInt(0);
        w.VarUInt((uint)payload.Length);
        w.Bytes(payload.Span);
        return w.Span.ToArray();
    }

    private static Box5 Box(TestPeer peer, int address)
    {
        // The name matters: one test finds its box again as "box5".
        var go = peer.Engine.Create("box" + address);
        var view = go.AddComponent<NetView>();
        view.Address = address;
        view.ViewId = ViewId.Scene(address);
        var box = go.AddComponent<Box5>();
        view.Observed = box;
        box.View = view;
        // One frame lets the engine take in the new object before a test uses it.
        peer.Engine.Frames(1);
        return box;
    }
}

/// <summary>A counter and a point, read into locals and kept only when the whole state came through.</summary>
public sealed class Box5 : Component, IStateObserver
{
    public int Count;
    public Vector3 Where;
    public double SendTime;
    public int Reads;
    public int Writes;
    /// <summary>
    /// Set by Box so that a test can reach the view and give it another id.
    /// </summary>
    public NetView? View;

    public void SerializeState(StateStream stream)
    {
        // Locals take the incoming values, so a read that fails after the count has not yet
        // touched the fields.
        var count = Count;
        var where = Where;
        stream.Serialize(ref count);
        stream.Serialize(ref where);
        // When writing, the locals still hold the fields' own values, so storing them back changes
        // nothing; when reading, they are kept only if the stream is still Ok after both fields.
        if (stream.IsWriting || stream.Ok)
        {
            Count = count;
            Where = where;
            SendTime = stream.SendTime;
            Reads += stream.IsReading ? 1 : 0;
            Writes += stream.IsWriting ? 1 : 0;
        }
    }
}
