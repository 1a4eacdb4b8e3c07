using System.Diagnostics;
using System.Net;
using Railhaul;
using Railhaul.LeaderChain;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Scenes;

namespace Railhaul.Bench;

/// <summary>
/// A leader-chain match of four players in one process over 127.0.0.1, each with a full chain of 50 followers, at the
/// real pace: bytes per second each client receives and sends, how many frames a follower's state takes to reach the
/// clients, and the host's frame time with 200 followers.
/// </summary>
internal static class LeaderChainBandwidth
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        var seconds = BenchOptions.Int(args, "--seconds", 10);
        var chain = BenchOptions.Int(args, "--followers", 50);
        LeaderChainNetScene.Followers = chain * 4;
        var clock = Stopwatch.StartNew();
        using var directory = new HostDirectoryService(new MemoryLog(), () => clock.Elapsed.TotalSeconds);
        directory.Start(0);
        var at = new IPEndPoint(IPAddress.Loopback, directory.Port);
        var peers = new List<Game>();
        try
        {
            var host = Peer(at, peers);
            Manager(host).hostPort = 0;
            Manager(host).StartHost("Bench", 3, "Map", "Mode");
            if (!Pump(peers, directory, () => Lobby(host).playerList.Count == 1))
            {
                Console.WriteLine("leaderchain-bandwidth: the host did not start");
                return 1;
            }

            for (var i = 0; i < 3; i++)
            {
                var client = Peer(at, peers);
                Manager(client).Connect(new IPEndPoint(IPAddress.Loopback, NetLayer.For(host).LocalPort));
                var count = peers.Count;
                if (!Pump(peers, directory, () => Lobby(client).playerList.Count == count && Lobby(host).playerList.Count == count))
                {
                    Console.WriteLine("leaderchain-bandwidth: a client did not get in");
                    return 1;
                }

                Lobby(client).ToggleReady();
            }

            Pump(peers, directory, () => Lobby(host).AllUsersReady());
            Lobby(host).StartGame();
            if (!Pump(peers, directory, () => peers.All(p => Match(p).userModels.Any(l => l.initialized))))
            {
                Console.WriteLine("leaderchain-bandwidth: the match did not start");
                return 1;
            }

            // Every player gets a full chain and drives in a wide circle, so every follower moves all the time.
            var players = Lobby(host).playerList.Select(p => p.netPlr).ToArray();
            var match = Match(host);
            for (var i = 0; i < match.followerModels.Count; i++)
            {
                match.RequestingNewBond(i, players[i % players.Length]);
            }

            foreach (var p in peers)
            {
                var own = Match(p).userModels.First(l => l.initialized);
                own.autopilot = true;
                own.autoV = 1f;
                own.autoH = 0.15f;
            }

            Pump(peers, directory, () => false, 2.0);
            var layers = peers.Select(NetLayer.For).ToArray();
            var receivedBefore = layers.Select(l => l.BytesReceived).ToArray();
            var sentBefore = layers.Select(l => l.BytesSent).ToArray();
            var hostFrames = new List<double>();
            var latencies = new List<double>();
            var watched = Match(peers[1]).followerModels[0];
            var lastSeen = watched.m_TimestampCount > 0 ? watched.m_BufferedState[0].timestamp : 0;
            var started = Stopwatch.StartNew();
            var frame = 0;
            while (started.Elapsed.TotalSeconds < seconds)
            {
                directory.Poll();
                var t0 = Stopwatch.GetTimestamp();
                host.RunFrame(Frame);
                hostFrames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                for (var i = 1; i < peers.Count; i++)
                {
                    peers[i].RunFrame(Frame);
                }

                // Each new state carries the host's clock at writing; the client's clock follows the host's.
                var newest = watched.m_BufferedState[0].timestamp;
                if (watched.m_TimestampCount > 0 && newest > lastSeen)
                {
                    lastSeen = newest;
                    latencies.Add((layers[1].Time - newest) * 1000.0);
                }

                frame++;
                var ahead = (frame * Frame) - started.Elapsed.TotalSeconds;
                if (ahead > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }

            var elapsed = started.Elapsed.TotalSeconds;
            var down = Enumerable.Range(1, 3).Select(i => (layers[i].BytesReceived - receivedBefore[i]) / elapsed / 1024.0).ToArray();
            var up = Enumerable.Range(1, 3).Select(i => (layers[i].BytesSent - sentBefore[i]) / elapsed / 1024.0).ToArray();
            hostFrames.Sort();
            latencies.Sort();
            var medianLatency = latencies.Count > 0 ? latencies[latencies.Count / 2] : -1;
            var worstLatency = latencies.Count > 0 ? latencies[(int)(latencies.Count * 0.95)] : -1;
            Console.WriteLine(
                $"leaderchain-bandwidth: 4 players x {chain} followers at {layers[0].StateRate} states/s over {elapsed:0.0} s: " +
                $"per client received {down.Average():0.0} KiB/s (max {down.Max():0.0}), sent {up.Average():0.0} KiB/s (max {up.Max():0.0}) | " +
                $"state age on arrival: median {medianLatency:0.0} ms ({medianLatency / (Frame * 1000):0.0} frames), 95th {worstLatency:0.0} ms over {latencies.Count} states | " +
                $"host frame median {hostFrames[hostFrames.Count / 2]:0.00} ms, 95th {hostFrames[(int)(hostFrames.Count * 0.95)]:0.00} ms");
            return 0;
        }
        finally
        {
            foreach (var p in peers)
            {
                p.Shutdown();
            }
        }
    }

    private static Game Peer(IPEndPoint directory, List<Game> peers)
    {
        LeaderChainLaunch.Current = new LeaderChainLaunch { Directory = directory };
        var game = GameApp.Create(new GameServices { Log = new MemoryLog(), Store = new SaveStore() }, new GameSettings(), LeaderChainNetScene.Name);
        game.RunFrame(Frame);
        game.RunFrame(Frame);
        Manager(game).startDirectoryWhenMissing = false;
        peers.Add(game);
        return game;
    }

    private static bool Pump(List<Game> peers, HostDirectoryService directory, Func<bool> until, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            directory.Poll();
            foreach (var p in peers)
            {
                p.RunFrame(Frame);
            }

            if (until())
            {
                return true;
            }

            Thread.Sleep(5);
        }

        return false;
    }

    private static NetworkManager Manager(Game g) => g.FindComponent<NetworkManager>()!;

    private static NetworkController Lobby(Game g) => g.FindComponent<NetworkController>()!;

    private static NetworkGameManager Match(Game g) => g.FindComponent<NetworkGameManager>()!;
}
