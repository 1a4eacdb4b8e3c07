using LiteNetLib;

namespace Railhaul.Platform.Networking;

/// <summary>Sends the networking library's messages to standard error, one line each.</summary>
internal sealed class ErrorOutputLogger : INetLogger
{
    public void WriteNet(NetLogLevel level, string str, params object[] args) =>
        Console.Error.WriteLine("LiteNetLib " + level + ": " + (args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args)));
}
