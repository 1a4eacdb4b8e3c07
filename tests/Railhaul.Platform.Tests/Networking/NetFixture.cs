/*
 * Builds small sessions inside one process and steps them by hand, for the other networking tests.
 * Session starts a host and calls Join for each client; Join connects over loopback and pumps
 * until the client is in. Nothing moves unless frames are run, so a test makes its calls, then
 * uses Pump to wait for an effect or Settle to let time pass, and ends with Close.
 */
using System.Diagnostics;
using System.Net;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;
using Railhaul.Platform.Tests.Testing;

namespace Railhaul.Platform.Tests.Networking;

/// <summary>One peer of an in-process session: a stepped game with a scene view at address 1 that records the calls it hears.</summary>
public sealed class TestPeer
{
    public TestPeer(string name, NetworkConditions? conditions = null)
    {
        Engine = new EngineFixture();
        Layer = NetLayer.For(Engine.Game);
        if (conditions is not null)
        {
            // Set before the layer hosts or connects, so joining already runs under these
            // conditions.
            Layer.Conditions = conditions;
        }

        View = AddView(1, name);
        Engine.Frames(1);
    }

    public EngineFixture Engine { get; }

    public NetLayer Layer { get; }

    public NetView View { get; }

    public List<string> Heard { get; } = new();

    /// <summary>Claims that ran although the peer they named was not their sender.</summary>
    public int MismatchedClaims { get; private set; }

    public NetView AddView(int address, string name)
    {
        var go = Engine.Create(name);
        var view = go.AddComponent<NetView>();
        view.Address = address;
        view.ViewId = ViewId.Scene(address);
        // Records the text and the sender the layer reports while the handler runs: "hi" from peer
        // 2 becomes "hi<2".
        view.On<string>("Say", text => Heard.Add($"{text}<{Layer.CurrentSender}"));
        view.On<PeerId, string>("Claim", (peer, text) =>
        {
            Heard.Add($"claim {peer} {text}");
            // Counted here as well as through senderArg, so a claim that got past the layer's own
            // check would show up.
            MismatchedClaims += peer == Layer.CurrentSender ? 0 : 1;
        }, senderArg: 0);
        view.On<ViewId, int>("Mark", (id, value) => Heard.Add($"mark {id} {value}"), senderArg: 0);
        view.On<int>("Order", n => Heard.Add($"order {n}"), CallRules.FromHost);
        // Under this rule a call sent to All is heard on the host alone, as SessionTests checks.
        view.On<int>("Ask", n => Heard.Add($"ask {n}"), CallRules.HostRuns);
        return view;
    }
}

/// <summary>Runs several peers' frames together until something holds; real packets need real time, so it is bounded by the wall clock.</summary>
public static class Net
{
    public static bool Pump(Func<bool> until, IEnumerable<TestPeer> peers, double seconds = 5)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            foreach (var p in peers)
            {
                p.Engine.Frames(1);
            }

            // Tested only after every peer has run a frame, so a condition that already holds
            // still costs one round.
            if (until())
            {
                return true;
            }

            Thread.Sleep(1);
        }

        return false;
    }

    /// <summary>
    /// Runs for the full time with no condition to end it early, which is how tests show that
    /// something does not happen.
    /// </summary>
    public static void Settle(IEnumerable<TestPeer> peers, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            foreach (var p in peers)
            {
                p.Engine.Frames(1);
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>A host and <paramref name="clients"/> connected clients.</summary>
    public static List<TestPeer> Session(int clients, NetworkConditions? conditions = null)
    {
        var host = new TestPeer("host", conditions);
        // No fixed port is asked for; Join reads the one in use from LocalPort, so it must run
        // after this.
        Assert.Equal(NetError.None, host.Layer.StartHost(8, 0, useNat: false));
        var peers = new List<TestPeer> { host };
        for (var i = 0; i < clients; i++)
        {
            Join(peers, conditions);
        }

        return peers;
    }

    public static TestPeer Join(List<TestPeer> peers, NetworkConditions? conditions = null)
    {
        var client = new TestPeer("client" + peers.Count, conditions);
        Assert.Equal(NetError.None, client.Layer.Connect(new IPEndPoint(IPAddress.Loopback, peers[0].Layer.LocalPort)));
        // Added before pumping, because the joining client and the host must both be stepped for
        // the join to finish. The list index also fixes the name: the first client is "client1".
        peers.Add(client);
        Assert.True(Pump(() => client.Layer.IsClient, peers, 10), "the client did not get in");
        return client;
    }

    public static void Close(IEnumerable<TestPeer> peers)
    {
        foreach (var p in peers)
        {
            p.Engine.Game.Shutdown();
        }
    }
}
