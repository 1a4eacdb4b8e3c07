using Railhaul.Platform.Services;

namespace Railhaul.Platform.Networking;

/// <summary>
/// Logs dropped messages without letting a flood of them flood the log: the first lines of each second are written,
/// then one summary line says how many more were dropped. Each line starts with the owner's <paramref name="prefix"/>.
/// </summary>
internal sealed class DropLog(IDebugLog log, Func<double> clock, string prefix = "Net: ")
{
    private readonly LineBudget _budget = new();

    public long Total { get; private set; }

    public void Drop(string why)
    {
        Total++;
        var write = _budget.Take(clock(), out var suppressed);
        if (suppressed > 0)
        {
            log.Log($"{prefix}dropped {suppressed} more messages");
        }

        if (write)
        {
            log.Log(prefix + "dropped " + why);
        }
    }
}
