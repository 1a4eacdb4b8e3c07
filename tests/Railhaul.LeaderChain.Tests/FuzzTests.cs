/*
 * Feeds hostile network messages straight into the receive path of a host and a client, then
 * compares the state of both with a snapshot taken beforehand. Call and States build well-formed
 * messages byte by byte, with the small writers at the end adding one tagged argument each and
 * Count working out how many there are. The main loop sends these whole, damaged or replaced by
 * noise, and Restamp alters the sender for the client's copy. The wire layout written here has to
 * match what the layer reads, or the messages would be dropped for their form and the checks on
 * authority would go untested.
 */
using System.Numerics;
using Railhaul.LeaderChain.Scenes;
using Railhaul.LeaderChain.Tests.Testing;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain.Tests;

/// <summary>Random and mutated game calls and states thrown at a host and a client in a running match.</summary>
public sealed class FuzzTests
{
    [Fact]
    public void AHundredThousandBadMessagesCrashNothingAndForgeNothing()
    {
        using var s = new Session();
        var (host, client) = s.Match();
        // Taken before the first message; both peers are compared with the host's version at the
        // end.
        var players = Snapshot(host);
        // These are valid in form but claim things the sender has no right to, such as another
        // player's registration, score or bond. They must be refused for what they ask, not for
        // how they are written.
        var templates = new[]
        {
            Call(LeaderChainNetScene.LobbyAddress, "RegisterUser", w => { Text(w, "Forged"); Peer(w, 1); View(w, 1005); Bool(w, true); }),
            Call(LeaderChainNetScene.LobbyAddress, "ReadyStatus", w => { View(w, host.Me.NetID.Value); Int(w, 0); }),
            Call(LeaderChainNetScene.LobbyAddress, "InsertChatMSG", w => { Text(w, host.Me.Name); Text(w, "forged line"); }),
            Call(LeaderChainNetScene.LobbyAddress, "DeRegisterUser", w => Peer(w, 1)),
            Call(LeaderChainNetScene.LobbyAddress, "TeamSwapResponse", w => { Peer(w, 1); Int(w, 1); }),
            Call(LeaderChainNetScene.MatchAddress, "UpdateScore", w => { Peer(w, 1); Int(w, 99); }),
            Call(LeaderChainNetScene.MatchAddress, "RequestingNewBond", w => { Int(w, 7); Peer(w, 1); }),
            Call(LeaderChainNetScene.MatchAddress, "UpdateFollowerPosition", w => { Int(w, 0); Peer(w, 1); Vec(w, new Vector3(99, 0, 99)); Quat(w, Quaternion.Identity); }),
            Call(LeaderChainNetScene.FirstLeaderAddress, "InitializeNet", w => { Text(w, "Forged"); Peer(w, 2); View(w, 2001); }),
            States(LeaderChainNetScene.FirstFollowerAddress),
            [(byte)MessageKind.StateAck, 3, 0, 0xFF, 0xFF, 0xFF, 0x7F, 2, (byte)LeaderChainNetScene.FirstFollowerAddress, (byte)LeaderChainNetScene.FirstLeaderAddress],
        };

        // The fixed seed gives the same messages on each run, so a failure can be repeated.
        var random = new Random(12345);
        var scratch = new byte[512];
        for (var i = 0; i < 100_000; i++)
        {
            var template = templates[random.Next(templates.Length)];
            ReadOnlySpan<byte> message;
            // A third of the messages go out whole, a third are damaged copies and a third are
            // noise, which reach the authority checks, the argument parsing and the outer framing
            // in turn.
            switch (i % 3)
            {
                case 0:
                    message = template;
                    break;
                case 1:
                    template.CopyTo(scratch, 0);
                    // One to three single-bit flips; two may hit the same bit and cancel out.
                    for (var flips = random.Next(1, 4); flips > 0; flips--)
                    {
                        scratch[random.Next(template.Length)] ^= (byte)(1 << random.Next(8));
                    }

                    // The length runs from 1 to the full template, so many copies are also cut
                    // short, often in the middle of an argument.
                    message = scratch.AsSpan(0, random.Next(1, template.Length + 1));
                    break;
                default:
                    var length = random.Next(1, scratch.Length);
                    random.NextBytes(scratch.AsSpan(0, length));
                    message = scratch.AsSpan(0, length);
                    break;
            }

            // The host hears it from the client; the client hears it as if the host had passed on a call from peer 3.
            host.Layer.ReceiveForTest(client.Layer.Me, message);
            client.Layer.ReceiveForTest(PeerId.Host, Restamp(message, 3));
            // A frame per thousand messages, a hundred in all, lets the games act on whatever was
            // let through while more keeps coming.
            if (i % 1000 == 0)
            {
                s.Frame();
            }
        }

        s.Run(0.5);
        Assert.Equal(players, Snapshot(host));
        Assert.Equal(players, Snapshot(client));
        // The comparison is case-sensitive and looks for the forged chat text; the forged name
        // "Forged" would show up in the snapshots instead.
        Assert.DoesNotContain(host.Lobby.ChatHolder.Msgs, m => m.Contains("forged", StringComparison.Ordinal));
        Assert.DoesNotContain(client.Lobby.ChatHolder.Msgs, m => m.Contains("forged", StringComparison.Ordinal));
        // Follower 7 is the one named in the forged bond request, and follower 0 with (99, 0, 99)
        // comes from the forged position call.
        Assert.False(host.Match.GetFollower(7)!.Bonded);
        Assert.NotEqual(new Vector3(99, 0, 99), host.Match.GetFollower(0)!.NextPosition);
        Assert.Equal(host.Match.UserModels.Select(l => l.GetViewID()), client.Match.UserModels.Select(l => l.GetViewID()));
        Assert.True(host.Match.GameFields.GameStarted);
        Assert.Equal(PeerType.Client, client.Layer.PeerType);
        // The host hears 100,000 messages and must count over half as dropped, which shows that
        // they reached the layer and were turned away there.
        Assert.True(host.Layer.DroppedMessages > 50_000);
    }

    /// <summary>
    /// Joins the players in list order, so a changed field, a missing or extra player, or a
    /// different order makes the strings differ.
    /// </summary>
    private static string Snapshot(NetPeerGame peer) =>
        string.Join("|", peer.Lobby.PlayerList.Select(p => $"{p.Name},{p.NetPlr},{p.NetID},{p.Team},{p.Score},{p.IsServer}"));

    /// <summary>
    /// Writes the kind, an empty sender, the target, the address, the hash of the name, the
    /// argument count and then the arguments. The callback does not say how many arguments it
    /// writes, so the count is filled in afterwards.
    /// </summary>
    private static byte[] Call(int address, string name, Action<WireWriter> args)
    {
        var w = new WireWriter();
        w.Byte((byte)MessageKind.Call);
        w.Peer(PeerId.None);
        w.Byte((byte)NetTarget.AllBuffered);
        w.VarUInt((uint)address);
        w.UInt32(Wire.NameHash(name));
        // Holds the place of the count; its position is remembered because the fields before it
        // can vary in length.
        var countAt = w.Length;
        w.Byte(0);
        args(w);
        var bytes = w.Span.ToArray();
        // Counts only the bytes after the placeholder. For UpdateScore these are a peer and an
        // int, so the byte becomes 2.
        bytes[countAt] = (byte)Count(bytes.AsSpan(countAt + 1));
        return bytes;
    }

    /// <summary>
    /// Builds a batch of object states in the client's name that would move a follower to (50, 0,
    /// 50). The payload is written separately first because its length has to precede it.
    /// </summary>
    private static byte[] States(int address)
    {
        var payload = new WireWriter();
        payload.VarInt(0);
        payload.Peer(new PeerId(2));
        payload.Bool(true);
        payload.Float(1f);
        payload.VarInt(0);
        payload.Vector3(new Vector3(50, 0, 50));
        payload.PackedQuaternion(Quaternion.Identity);
        var w = new WireWriter();
        w.Byte((byte)MessageKind.States);
        w.Peer(PeerId.None);
        w.UInt16(2);
        w.Double(1.0);
        w.VarUInt((uint)address);
        w.Byte(1);
        w.VarUInt(0);
        w.VarUInt((uint)payload.Length);
        w.Bytes(payload.Span);

        // Then a delta of the next two followers' positions against the batch before.
        w.VarUInt(1);
        w.Byte(2);
        w.VarUInt((0b1100u << 2) | 1u);
        w.VarUInt(1);
        w.Bytes(payload.Span[..8]);
        return w.Span.ToArray();
    }

    // Replaces the sender right after the kind byte; a message too short to have one goes as it is.
    private static byte[] Restamp(ReadOnlySpan<byte> message, int sender)
    {
        // A second byte of 0x80 or more is left alone too, so only a sender that fits below 128 is
        // swapped.
        if (message.Length < 2 || message[1] >= 0x80)
        {
            return message.ToArray();
        }

        var copy = message.ToArray();
        copy[1] = (byte)sender;
        return copy;
    }

    /// <summary>
    /// Walks the arguments by reading each tag and then skipping a value of that type, until the
    /// bytes run out or a read fails. RegisterUser's text, peer, view and bool give 4. A type added
    /// to the writers below needs its case here, or its value would be read as a float.
    /// </summary>
    private static int Count(ReadOnlySpan<byte> args)
    {
        var count = 0;
        var r = new WireReader(args);
        while (!r.AtEnd && r.Ok)
        {
            var tag = (ArgType)r.Byte();
            switch (tag)
            {
                case ArgType.Text: r.Text(); break;
                case ArgType.Int: r.VarInt(); break;
                case ArgType.Bool: r.Bool(); break;
                case ArgType.Peer or ArgType.View: r.Count(); break;
                case ArgType.Vector3: r.Vector3(); break;
                case ArgType.Quaternion: r.Quaternion(); break;
                default: r.Float(); break;
            }

            count++;
        }

        return count;
    }

    /// <summary>
    /// Like the other writers below, puts the type tag before the value; Count relies on that
    /// order.
    /// </summary>
    private static void Text(WireWriter w, string v)
    {
        w.Byte((byte)ArgType.Text);
        w.Text(v);
    }

    private static void Int(WireWriter w, int v)
    {
        w.Byte((byte)ArgType.Int);
        w.VarInt(v);
    }

    private static void Bool(WireWriter w, bool v)
    {
        w.Byte((byte)ArgType.Bool);
        w.Bool(v);
    }

    private static void Peer(WireWriter w, int v)
    {
        w.Byte((byte)ArgType.Peer);
        w.Peer(new PeerId(v));
    }

    private static void View(WireWriter w, int v)
    {
        w.Byte((byte)ArgType.View);
        w.View(new ViewId(v));
    }

    private static void Vec(WireWriter w, Vector3 v)
    {
        w.Byte((byte)ArgType.Vector3);
        w.Vector3(v);
    }

    private static void Quat(WireWriter w, Quaternion v)
    {
        w.Byte((byte)ArgType.Quaternion);
        w.Quaternion(v);
    }
}
