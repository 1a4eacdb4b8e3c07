/*
 * Runs the game as separate processes and judges them by exit codes, printed text and the list a
 * directory serves. Each test waits for the directory's listening line before starting a host,
 * then polls with Browse until the host is listed before a client joins. Peers print their results
 * under a "final scores" line; FinalScores and ScoreTables cut those rows out of the output, and
 * ScoreOf reads the number at a row's end, so that tables from different processes can be compared
 * as text.
 */
using System.Globalization;
using Railhaul.Desktop.Tests.Window;

namespace Railhaul.Desktop.Tests.LeaderChain;

/// <summary>The networked example across real processes: a directory, a host and three clients, all bots, on 127.0.0.1.</summary>
public class MatchProcessTests
{
    [Fact]
    public void FourBotPeersPlayAThirtySecondMatchThroughADirectoryProcessAndReportTheSameScores()
    {
        using var peers = new PeerProcesses();
        var directoryPort = PeerProcesses.FreeUdpPort();
        var hostPort = PeerProcesses.FreeUdpPort();
        var directory = "127.0.0.1:" + directoryPort.ToString(CultureInfo.InvariantCulture);
        var gameName = "Freight " + hostPort.ToString(CultureInfo.InvariantCulture);

        var service = peers.Start("directory", "directory", "--port", directoryPort.ToString(CultureInfo.InvariantCulture));
        Assert.True(service.WaitForOutput("listening on " + directory, PeerProcesses.Patience), peers.Describe());

        var host = peers.Start(
            "host", "leaderchain", "host", "--headless", "--bot", "--min-players", "4", "--match-seconds", "30", "--matches", "1",
            "--name", gameName, "--directory", directory, "--port", hostPort.ToString(CultureInfo.InvariantCulture));
        // A whole line of the list must equal this. The second field is the number of players in
        // the game, 1 while the host is alone; the 4 is not --min-players, since a host started
        // with 2 is listed with 4 as well.
        var listed = gameName + "\t1\t4\tMap~Mode";
        Assert.True(Browse(peers, directory, lines => lines.Contains(listed)), "the host never showed in the list\n" + peers.Describe());

        var clients = new List<PeerProcess>();
        for (var i = 1; i <= 3; i++)
        {
            clients.Add(peers.Start(
                "client" + i.ToString(CultureInfo.InvariantCulture), "leaderchain", "join", "127.0.0.1:" + hostPort.ToString(CultureInfo.InvariantCulture),
                "--headless", "--bot", "--directory", directory));
        }

        var all = clients.Prepend(host).ToList();
        foreach (var p in all)
        {
            // The wait comes before any reading of scores: a true result means the output has been
            // drained to its last line, and ExitCode can only be read once the process has ended.
            Assert.True(p.WaitForExit(PeerProcesses.Patience), $"{p.Name} did not finish\n{peers.Describe()}");
            Assert.True(p.ExitCode == 0, peers.Describe());
        }

        var hostScores = FinalScores(host);
        Assert.True(hostScores.Count == 4, "the host's table does not hold four players\n" + peers.Describe());
        // Field 1 of a row is the peer, so four rows with a repeated peer would fail here though
        // the count above passed.
        Assert.Equal(4, hostScores.Select(l => l.Split('\t')[1]).Distinct().Count());
        Assert.True(hostScores.Sum(ScoreOf) > 0, "nobody gathered a follower in 30 seconds\n" + peers.Describe());
        foreach (var c in clients)
        {
            // Compares row by row, so every client must print the same names, peers, teams and
            // scores in the same order as the host.
            Assert.Equal(hostScores, FinalScores(c));
        }

        // The host left the directory when it quit; the directory itself is still up and answers with an empty list.
        Assert.True(Browse(peers, directory, lines => !lines.Any(l => l.StartsWith(gameName, StringComparison.Ordinal))), peers.Describe());
    }

    [Fact]
    public void AHeadlessHostServesMatchAfterMatchWhileAClientPlaysTwoSessionsInARowUntilTheHostIsStopped()
    {
        using var peers = new PeerProcesses();
        var directoryPort = PeerProcesses.FreeUdpPort().ToString(CultureInfo.InvariantCulture);
        var hostPort = PeerProcesses.FreeUdpPort().ToString(CultureInfo.InvariantCulture);
        var directory = "127.0.0.1:" + directoryPort;
        var service = peers.Start("directory", "directory", "--port", directoryPort);
        Assert.True(service.WaitForOutput("listening on " + directory, PeerProcesses.Patience), peers.Describe());
        var host = peers.Start(
            "host", "leaderchain", "host", "--headless", "--bot", "--min-players", "2", "--match-seconds", "10", "--directory", directory, "--port", hostPort);
        // Started without --name, the host is listed as Zembla.
        Assert.True(Browse(peers, directory, lines => lines.Contains("Zembla\t1\t4\tMap~Mode")), peers.Describe());

        // The client leaves after its first match and joins again as a new peer of a new session for the second.
        var client = peers.Start(
            "client", "leaderchain", "join", "127.0.0.1:" + hostPort, "--headless", "--bot", "--matches", "2", "--directory", directory);
        Assert.True(client.WaitForExit(PeerProcesses.Patience), "the client did not finish two matches\n" + peers.Describe());
        Assert.True(client.ExitCode == 0, peers.Describe());
        var played = ScoreTables(client);
        Assert.True(played.Count == 2, "the client did not report two matches\n" + peers.Describe());
        // The client can exit before the host's table has been read, so this waits for the
        // client's second table to appear as one unbroken block in the host's output.
        Assert.True(host.WaitForOutput(string.Join('\n', played[1]), PeerProcesses.Patience), "the host's tables differ from the client's\n" + peers.Describe());
        var served = ScoreTables(host);
        // Only the first two tables count, as this host has no --matches limit.
        Assert.Equal(played, served.Take(2));
        Assert.All(played, table =>
        {
            Assert.Equal(2, table.Count);
            Assert.True(table.Sum(ScoreOf) > 0, "nobody gathered a follower in a match\n" + peers.Describe());
        });
        // The peer column must differ between the two matches; equal columns would mean the client
        // had kept its old identity instead of joining afresh.
        Assert.NotEqual(played[0].Select(l => l.Split('\t')[1]), played[1].Select(l => l.Split('\t')[1]));

        // With nobody left it keeps serving, listed, until it is stopped; then it leaves the directory and exits cleanly.
        Assert.False(host.HasExited, peers.Describe());
        Assert.True(Browse(peers, directory, lines => lines.Contains("Zembla\t1\t4\tMap~Mode")), peers.Describe());
        // Returns once the signal is sent, not when the host is gone, hence the wait that follows.
        host.Terminate();
        Assert.True(host.WaitForExit(PeerProcesses.Patience) && host.ExitCode == 0, peers.Describe());
        Assert.True(Browse(peers, directory, lines => lines.Count == 0), peers.Describe());
    }

    [Fact]
    public void AHeadlessPeerThatCannotHostConnectOrStayInSaysWhyAndExitsWithOne()
    {
        using var peers = new PeerProcesses();
        var directoryPort = PeerProcesses.FreeUdpPort();
        var port = PeerProcesses.FreeUdpPort().ToString(CultureInfo.InvariantCulture);
        var directory = "127.0.0.1:" + directoryPort.ToString(CultureInfo.InvariantCulture);
        var service = peers.Start("directory", "directory", "--port", directoryPort.ToString(CultureInfo.InvariantCulture));
        Assert.True(service.WaitForOutput("listening on " + directory, PeerProcesses.Patience), peers.Describe());
        // Four players are required but at most two ever join, so the host stays in the lobby and
        // no match starts during the test.
        string[] hostWords = ["leaderchain", "host", "--headless", "--bot", "--min-players", "4", "--directory", directory, "--port", port];
        string[] joinWords = ["leaderchain", "join", "127.0.0.1:" + port, "--headless", "--bot", "--directory", directory];

        var host = peers.Start("host", hostWords);
        Assert.True(Browse(peers, directory, lines => lines.Contains("Zembla\t1\t4\tMap~Mode")), peers.Describe());
        // Same words, same port, but another name and so its own data folder: the taken port is
        // what differs from the first start.
        var second = peers.Start("second host", hostWords);
        ExitsWithOneSaying(second, "could not host on port " + port, peers);
        Assert.True(second.Output.Length == 0, "standard output is the peer's report, yet it holds:\n" + second.Output);

        var client = peers.Start("client", joinWords);
        // The list must show two players before the kill; a client still connecting would report a
        // failed connection, not a lost one.
        Assert.True(Browse(peers, directory, lines => lines.Contains("Zembla\t2\t4\tMap~Mode")), peers.Describe());
        // Kill returns after the host has ended, so nothing is hosting on the port when the late
        // client tries it.
        host.Kill();
        ExitsWithOneSaying(client, "the connection to the host was lost", peers);

        var late = peers.Start("late client", joinWords);
        ExitsWithOneSaying(late, "could not connect to 127.0.0.1:" + port, peers);

        // A headless peer keeps the game's log in its data folder, as a windowed one does.
        Assert.Contains("Failed To Connect(SS) info : ConnectionFailed", GameProcess.ReadShared(late.LogFile), StringComparison.Ordinal);
    }

    /// <summary>
    /// Waits for the end first, so that the exit code is readable and standard error is complete
    /// when the message is looked for.
    /// </summary>
    private static void ExitsWithOneSaying(PeerProcess peer, string message, PeerProcesses peers)
    {
        Assert.True(peer.WaitForExit(PeerProcesses.Patience), $"{peer.Name} kept running\n{peers.Describe()}");
        Assert.True(peer.ExitCode == 1, peers.Describe());
        Assert.Contains("railhaul leaderchain: " + message, peer.Error, StringComparison.Ordinal);
    }

    /// <summary>Asks the directory for its list until <paramref name="accept"/> takes it; false after half a minute.</summary>
    internal static bool Browse(PeerProcesses peers, string directory, Func<IReadOnlyList<string>, bool> accept)
    {
        // The deadline is checked only between runs, so a browse already under way may end after
        // it.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            // Each attempt is a fresh process reusing the "browse" data folder. Run does not add
            // it to the peers, so its output is missing from Describe.
            var run = peers.Run("browse", "leaderchain", "browse", "--directory", directory);
            // The exit code is tested first so that a failed browse, which may print nothing, is
            // not taken for an empty list. Blank entries are dropped, so empty output gives zero
            // lines.
            if (run.ExitCode == 0 && accept(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)))
            {
                return true;
            }

            Thread.Sleep(250);
        }

        return false;
    }

    // The table that follows "final scores": one line per player, name, peer, team and score, tab-separated.
    private static List<string> FinalScores(PeerProcess peer)
    {
        var lines = peer.Output.Split('\n', StringSplitOptions.TrimEntries).ToList();
        // Finds the first header only, which suits peers that play one match. Every non-empty line
        // after it counts as a row, so anything else printed there would be taken for a player.
        var at = lines.IndexOf("final scores");
        Assert.True(at >= 0, $"{peer.Name} printed no final scores\n{peer}");
        return lines.Skip(at + 1).Where(l => l.Length > 0).ToList();
    }

    // Every table a peer printed, one per match, in the order played.
    private static List<List<string>> ScoreTables(PeerProcess peer)
    {
        var tables = new List<List<string>>();
        foreach (var line in peer.Output.Split('\n', StringSplitOptions.TrimEntries))
        {
            // A header opens a new table and later lines go to the newest one; lines before the
            // first header are dropped. Header, a, b, header, c gives [a, b] and [c].
            if (line == "final scores")
            {
                tables.Add(new List<string>());
            }
            else if (line.Length > 0 && tables.Count > 0)
            {
                tables[^1].Add(line);
            }
        }

        return tables;
    }

    /// <summary>
    /// Takes the last tab-separated field, so "score 12" gives 12; a row ending in anything else
    /// fails the test rather than counting as zero.
    /// </summary>
    private static int ScoreOf(string line)
    {
        var field = line.Split('\t')[^1];
        Assert.StartsWith("score ", field);
        return int.Parse(field["score ".Length..], CultureInfo.InvariantCulture);
    }
}
