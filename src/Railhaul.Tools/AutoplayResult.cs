using System.Globalization;
using Railhaul.Play;

namespace Railhaul.Tools;

/// <summary>How one level went for the autopilot.</summary>
/// <param name="Environment">The environment's key ("desert").</param>
/// <param name="SecondsLeft">The countdown when the level ended.</param>
/// <param name="CoinsEarned">Coins the wallet gained during the run: the reward and any badges.</param>
/// <param name="Reason">Why the run stopped short, as the run itself recorded it; none when completed.</param>
public sealed record AutoplayResult(string Environment, int Level, bool Completed, int Stars, float SecondsLeft, int CoinsEarned, FailReason Reason = FailReason.None)
{
    /// <summary>The tab-separated line the command prints: <c>desert 1 completed 3 41.2 700 -</c>, the last field the failure's reason.</summary>
    public string Line() => string.Join('\t',
        Environment,
        Level.ToString(CultureInfo.InvariantCulture),
        Completed ? "completed" : "failed",
        Stars.ToString(CultureInfo.InvariantCulture),
        SecondsLeft.ToString("0.0", CultureInfo.InvariantCulture),
        CoinsEarned.ToString(CultureInfo.InvariantCulture),
        FailReasons.Key(Reason));
}
