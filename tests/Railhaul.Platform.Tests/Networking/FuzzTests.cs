/*
 * Feeds 60,000 random, shortened, bit-flipped and wrongly attributed call messages straight into
 * both ends of a live session through ReceiveForTest. A valid message from Claim runs first, so
 * later drops come from the damage and not from a wrong layout. What ran is then read from the
 * peers' Heard lists and counters, and an ordinary call at the end shows that the connection still
 * carries traffic.
 */
using Railhaul.Platform.Networking;

namespace Railhaul.Platform.Tests.Networking;

/// <summary>Garbage, truncations and mutations of real messages fed straight to a host and a client.</summary>
public sealed class FuzzTests
{
    [Fact]
    public void MalformedMessagesAreDroppedWithoutRunningOrCrashing()
    {
        var peers = Net.Session(1);
        try
        {
            var (host, client) = (peers[0], peers[1]);
            var good = Claim(2, "ok");
            var forged = Claim(1, "forged");
            host.Layer.ReceiveForTest(new PeerId(2), good);
            Assert.Equal("claim 2 ok", Assert.Single(host.Heard));
            // The fixed seed gives the same messages in the same order on each run, so a failure
            // can be repeated.
            var random = new Random(7);
            var buffer = new byte[300];
            for (var i = 0; i < 60_000; i++)
            {
                ReadOnlySpan<byte> message;
                switch (i % 4)
                {
                    case 0:
                        var length = random.Next(buffer.Length);
                        random.NextBytes(buffer.AsSpan(0, length));
                        message = buffer.AsSpan(0, length);
                        break;
                    case 1:
                        // Next excludes its upper bound, so at least one byte is missing; a result
                        // of 0 gives an empty message.
                        message = good.AsSpan(0, random.Next(good.Length));
                        break;
                    case 2:
                        good.CopyTo(buffer, 0);
                        // Flipping one bit changes exactly one byte, so this message is never
                        // equal to the valid one.
                        buffer[random.Next(good.Length)] ^= (byte)(1 << random.Next(8));
                        message = buffer.AsSpan(0, good.Length);
                        break;
                    default:
                        message = forged;
                        break;
                }

                host.Layer.ReceiveForTest(new PeerId(2), message);
                client.Layer.ReceiveForTest(PeerId.Host, message);
            }

            host.Layer.ReceiveForTest(new PeerId(2), new byte[Wire.MaxMessageBytes + 1]);
            Assert.DoesNotContain(host.Heard, h => h.Contains("forged"));
            Assert.DoesNotContain(client.Heard, h => h.Contains("forged"));
            // A flip inside the peer number makes the claim name someone other than peer 2, and
            // such a claim must not have run.
            Assert.All(host.Heard.Where(h => h.StartsWith("claim", StringComparison.Ordinal)), h => Assert.StartsWith("claim 2 ", h));

            // A client takes the sender from the host's stamp; whatever ran there named its stamped sender.
            Assert.Equal(0, host.MismatchedClaims);
            Assert.Equal(0, client.MismatchedClaims);
            // Random, cut and forged messages make up 45,000 of the 60,000. Flipped ones are not
            // relied on, since a changed letter in the text can still leave a valid call.
            Assert.True(host.Layer.DroppedMessages > 40_000);
            Assert.True(host.Engine.Log.Lines.Count < 5_000, "drops flooded the log");
            Assert.Equal(PeerType.Host, host.Layer.PeerType);
            Assert.Equal(PeerType.Client, client.Layer.PeerType);

            // Still a working session afterwards.
            host.Heard.Clear();
            client.View.Rpc("Say", NetTarget.Host, "after");
            Assert.True(Net.Pump(() => host.Heard.Contains("after<2"), peers));
        }
        finally
        {
            Net.Close(peers);
        }
    }

    /// <summary>A "Claim" call in the documented layout, as a client puts it on the wire.</summary>
    private static byte[] Claim(int peer, string text)
    {
        var w = new WireWriter();
        w.Byte((byte)MessageKind.Call);
        w.Peer(PeerId.None);
        w.Byte((byte)NetTarget.All);
        w.VarUInt(1);
        w.UInt32(Wire.NameHash("Claim"));
        // The argument count, which must match the two tagged values written after it.
        w.Byte(2);
        w.Byte((byte)ArgType.Peer);
        w.Peer(new PeerId(peer));
        w.Byte((byte)ArgType.Text);
        w.Text(text);
        return w.Span.ToArray();
    }
}
