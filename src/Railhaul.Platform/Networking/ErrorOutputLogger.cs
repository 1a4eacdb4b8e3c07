using System.Diagnostics;
using System.Globalization;
using LiteNetLib;

namespace Railhaul.Platform.Networking;

/// <summary>
/// Sends the networking library's messages to standard error, one line each, at most a screenful a second: a flood of
/// bad datagrams makes the library complain about each, and the rest of a second is told as one count.
/// </summary>
internal sealed class ErrorOutputLogger(TextWriter? output = null, Func<double>? clock = null) : INetLogger
{
    private readonly LineBudget _budget = new();
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly object _lock = new();

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var writer = output ?? Console.Error;

        // The library reports from its own threads.
        lock (_lock)
        {
            var write = _budget.Take(clock?.Invoke() ?? _watch.Elapsed.TotalSeconds, out var suppressed);
            if (suppressed > 0)
            {
                writer.WriteLine("LiteNetLib: " + suppressed.ToString(CultureInfo.InvariantCulture) + " more lines");
            }

            if (write)
            {
                writer.WriteLine("LiteNetLib " + level + ": " + (args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args)));
            }
        }
    }
}
