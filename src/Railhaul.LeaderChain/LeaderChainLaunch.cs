using System.Globalization;
using System.Net;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain;

/// <summary>How the networked scene was asked to start, from the command line or the main menu.</summary>
public sealed record LeaderChainLaunch
{
    public const int DefaultDirectoryPort = HostDirectoryService.DefaultPort;

    public const int DefaultHostPort = 35000;

    public const string DefaultDirectory = "127.0.0.1:35100";

    public LaunchMode Mode { get; init; }

    public string GameName { get; init; } = "Zembla";

    public int Port { get; init; } = DefaultHostPort;

    public IPEndPoint? JoinAddress { get; init; }

    /// <summary>The directory for this run; the settings file's when none was given.</summary>
    public IPEndPoint? Directory { get; init; }

    /// <summary>The leader steers itself and the player readies itself.</summary>
    public bool Bot { get; init; }

    /// <summary>A bot host starts the match once this many players (itself included) are in and ready.</summary>
    public int MinPlayers { get; init; } = 2;

    public float MatchSeconds { get; init; } = 300f;

    /// <summary>
    /// How many matches a headless peer plays before it exits; none given means a host serves until stopped and a
    /// client plays one. A client with more leaves after each match and joins again for the next.
    /// </summary>
    public int? Matches { get; init; }

    /// <summary>Where final scores and other headless reports go.</summary>
    public TextWriter? Report { get; init; }

    /// <summary>Followers in the field; enough for four full chains of the bench.</summary>
    public int Followers { get; init; } = 60;

    /// <summary>A directory address as the settings file holds it; an unreadable value falls back to the default.</summary>
    public static IPEndPoint DirectoryOrDefault(string text) =>
        ParseAddress(text, DefaultDirectoryPort) ?? ParseAddress(DefaultDirectory, DefaultDirectoryPort)!;

    /// <summary>Reads "host:port" or "host" with a numeric address or "localhost".</summary>
    public static IPEndPoint? ParseAddress(string text, int defaultPort)
    {
        text = text.Trim();
        if (text.StartsWith("localhost", StringComparison.OrdinalIgnoreCase))
        {
            text = "127.0.0.1" + text["localhost".Length..];
        }

        if (IPEndPoint.TryParse(text, out var ep))
        {
            // A port written out must be a real one: ":0" would quietly mean the default.
            var portGiven = text.Contains(']', StringComparison.Ordinal)
                ? text.LastIndexOf(':') > text.LastIndexOf(']')
                : text.Count(static c => c == ':') == 1;
            if (portGiven && ep.Port == 0)
            {
                return null;
            }

            if (!portGiven)
            {
                ep.Port = defaultPort;
            }

            return ep;
        }

        return null;
    }

    public static string Format(IPEndPoint ep) => ep.Address + ":" + ep.Port.ToString(CultureInfo.InvariantCulture);
}
