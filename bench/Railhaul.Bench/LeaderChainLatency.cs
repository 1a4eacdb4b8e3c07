using System.Diagnostics;
using Railhaul.Platform.Networking;

namespace Railhaul.Bench;

/// <summary>
/// How long a follower's state takes from the host to the other peers on loopback, by the wall clock. The host runs its
/// frames at 60 a second; in between, the clients run frames as fast as they can, so each state is timed from the start
/// of the host frame that wrote it to the first client frame that holds it, with no waiting on a client's next frame.
/// </summary>
internal static class LeaderChainLatency
{
    private const float Frame = LeaderChainMatch.Frame;

    public static int Run(string[] args)
    {
        using var session = LeaderChainMatch.Start("leaderchain-latency", args);
        if (session is null)
        {
            return 1;
        }

        var (seconds, chain) = (session.Seconds, session.Chain);

        var host = session.Host;
        var hostLayer = NetLayer.For(host);
        var clients = session.Peers.Skip(1).ToArray();
        var watched = clients.Select(c => LeaderChainMatch.Match(c).FollowerModels[^1]).ToArray();
        var lastSeen = watched.Select(f => f.M_TimestampCount > 0 ? f.M_BufferedState[0].timestamp : 0).ToArray();
        var lastRun = clients.Select(_ => Stopwatch.GetTimestamp()).ToArray();

        // The host's clock of each of its frames, which its states carry, and when that frame began.
        var frameTimes = new List<double>();
        var frameStarts = new List<long>();
        var delays = new List<double>();
        var clientFrames = 0;
        var clientTicks = 0L;
        var started = Stopwatch.StartNew();
        var nextHostFrame = 0.0;
        while (started.Elapsed.TotalSeconds < seconds)
        {
            if (started.Elapsed.TotalSeconds >= nextHostFrame)
            {
                session.Directory.Poll();
                var begin = Stopwatch.GetTimestamp();
                host.RunFrame(Frame);
                frameTimes.Add(hostLayer.Time);
                frameStarts.Add(begin);
                nextHostFrame += Frame;
            }

            for (var i = 0; i < clients.Length; i++)
            {
                var now = Stopwatch.GetTimestamp();
                clients[i].RunFrame((float)Stopwatch.GetElapsedTime(lastRun[i], now).TotalSeconds);
                lastRun[i] = now;
                clientTicks += Stopwatch.GetTimestamp() - now;
                clientFrames++;
                var f = watched[i];
                if (f.M_TimestampCount == 0 || f.M_BufferedState[0].timestamp <= lastSeen[i])
                {
                    continue;
                }

                lastSeen[i] = f.M_BufferedState[0].timestamp;
                var at = frameTimes.BinarySearch(lastSeen[i]);
                if (at >= 0)
                {
                    delays.Add(Stopwatch.GetElapsedTime(frameStarts[at], Stopwatch.GetTimestamp()).TotalMilliseconds);
                }
            }
        }

        if (delays.Count == 0)
        {
            Console.WriteLine("leaderchain-latency: no state reached a client");
            return 1;
        }

        delays.Sort();
        var frameMs = Frame * 1000.0;
        double Share(double p) => delays[Math.Min(delays.Count - 1, (int)(delays.Count * p))];
        Console.WriteLine(
            $"leaderchain-latency: 4 players x {chain} followers at {hostLayer.StateRate} states/s over {started.Elapsed.TotalSeconds:0.0} s, {delays.Count} states timed on 3 clients: " +
            $"host frame start to client, median {Share(0.5):0.00} ms ({Share(0.5) / frameMs:0.00} frames), 95th {Share(0.95):0.00} ms, max {delays[^1]:0.00} ms ({delays[^1] / frameMs:0.00} frames); " +
            $"a client frame, which bounds how soon one notices, took {clientTicks * 1000.0 / Stopwatch.Frequency / clientFrames:0.00} ms on average");
        return 0;
    }
}
