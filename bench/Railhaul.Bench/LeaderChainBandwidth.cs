/*
 * Measures traffic, state age and host cost on a match that LeaderChainMatch has already brought
 * up. Run takes baselines of the cumulative counters, then steps the host and the clients in turn
 * on this one thread, paced to real time, until the requested seconds have passed. The differences
 * from the baselines, together with the idle lobby figures the session gathered earlier, go out as
 * one line.
 */
using System.Diagnostics;
using System.Numerics;
using Railhaul.Platform.Networking;

namespace Railhaul.Bench;

/// <summary>
/// A leader-chain match of four players, each with a full chain of 50 followers, at the real pace: bytes per second
/// each client receives and sends, how many frames a follower's state takes to reach the clients, the host's frame
/// time with 200 followers and the CPU its network threads took, and what an idle lobby streams.
/// </summary>
internal static class LeaderChainBandwidth
{
    private const float Frame = LeaderChainMatch.Frame;

    public static int Run(string[] args)
    {
        using var session = LeaderChainMatch.Start("leaderchain-bandwidth", args);
        if (session is null)
        {
            // Start has already printed the reason.
            return 1;
        }

        var (seconds, chain) = (session.Seconds, session.Chain);

        var peers = session.Peers;
        var host = session.Host;
        var layers = peers.Select(NetLayer.For).ToArray();
        // These counters have been running since the peers connected; subtracting the baselines
        // leaves out lobby and set-up traffic.
        var receivedBefore = layers.Select(l => l.BytesReceived).ToArray();
        var sentBefore = layers.Select(l => l.BytesSent).ToArray();
        var hostFrames = new List<double>();
        var latencies = new List<double>();
        // One follower on the first client serves as the sample for state age; the other clients'
        // buffers aren't read.
        var watched = LeaderChainMatch.Match(peers[1]).FollowerModels[0];
        // Starting from the newest state already held keeps one that arrived before the
        // measurement from being counted.
        var lastSeen = watched.M_TimestampCount > 0 ? watched.M_BufferedState[0].timestamp : 0;
        var followers = LeaderChainMatch.Match(host).FollowerModels;
        var startedAt = followers.Select(f => f.Transform.Position).ToArray();
        var networkCpu = ThreadCpu.Seconds(session.HostNetworkThreads);
        var started = Stopwatch.StartNew();
        var frame = 0;
        while (started.Elapsed.TotalSeconds < seconds)
        {
            session.Directory.Poll();
            var t0 = Stopwatch.GetTimestamp();
            // Only the host's frame is inside the timer. The clients run afterwards on the same
            // thread, so their cost stays out of it.
            host.RunFrame(Frame);
            hostFrames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            for (var i = 1; i < peers.Count; i++)
            {
                peers[i].RunFrame(Frame);
            }

            // Each new state carries the host's clock at writing; the client's clock follows the host's.
            var newest = watched.M_BufferedState[0].timestamp;
            // Counts each state once. If several arrive within one client frame, only the newest
            // gives a sample.
            if (watched.M_TimestampCount > 0 && newest > lastSeen)
            {
                lastSeen = newest;
                latencies.Add((layers[1].Time - newest) * 1000.0);
            }

            frame++;
            // Paces against the start, not the previous frame, so errors don't add up: frame 60 is
            // due at 1.0 s, and at 0.9 s the loop sleeps 0.1 s. Late frames run without sleeping
            // until they catch up.
            var ahead = (frame * Frame) - started.Elapsed.TotalSeconds;
            if (ahead > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }

        var elapsed = started.Elapsed.TotalSeconds;
        networkCpu = ThreadCpu.Seconds(session.HostNetworkThreads) - networkCpu;
        var bonded = followers.Count(f => f.Bonded);
        // Compares the end positions with the starting ones by index, so it relies on the follower
        // list keeping its order.
        var moved = followers.Where((f, i) => Vector3.Distance(f.Transform.Position, startedAt[i]) > 0.01f).Count();
        // Index 0 is the host, so 1 to 3 are the clients; the result is in KiB per second.
        var down = Enumerable.Range(1, 3).Select(i => (layers[i].BytesReceived - receivedBefore[i]) / elapsed / 1024.0).ToArray();
        var up = Enumerable.Range(1, 3).Select(i => (layers[i].BytesSent - sentBefore[i]) / elapsed / 1024.0).ToArray();
        hostFrames.Sort();
        latencies.Sort();
        // Takes the upper middle for an even count, unlike BenchOptions.Median, which averages the
        // pair. -1 means no new state was seen.
        var medianLatency = latencies.Count > 0 ? latencies[latencies.Count / 2] : -1;
        // The 95th percentile, not the maximum: 10 samples give index 9, and 40 give index 38.
        var worstLatency = latencies.Count > 0 ? latencies[(int)(latencies.Count * 0.95)] : -1;
        Console.WriteLine(
            $"leaderchain-bandwidth: 4 players x {chain} followers ({bonded} in chains, {moved} moved) at {layers[0].StateRate} states/s, peers paced at 60 fps, over {elapsed:0.0} s: " +
            $"per client received {down.Average():0.0} KiB/s (max {down.Max():0.0}), sent {up.Average():0.0} KiB/s (max {up.Max():0.0}) | " +
            $"state age on arrival: median {medianLatency:0.0} ms ({medianLatency / (Frame * 1000):0.0} frames), 95th {worstLatency:0.0} ms over {latencies.Count} states | " +
            $"host frame median {hostFrames[hostFrames.Count / 2]:0.00} ms, 95th {hostFrames[(int)(hostFrames.Count * 0.95)]:0.00} ms, " +
            $"plus its {session.HostNetworkThreads.Count} network threads {networkCpu * 1000.0 / frame:0.00} ms CPU a frame | " +
            $"idle lobby per client received {session.IdleLobby.Average(l => l.Down) / 1024.0:0.00} KiB/s, sent {session.IdleLobby.Average(l => l.Up) / 1024.0:0.00} KiB/s");
        return 0;
    }
}
