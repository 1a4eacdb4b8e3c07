using Railhaul.Platform.Services;

namespace Railhaul.Platform.Networking;

/// <summary>
/// Logs dropped messages without letting a flood of them flood the log: the first lines of each second are written,
/// then one summary line says how many more were dropped. Each line starts with the owner's <paramref name="prefix"/>.
/// </summary>
internal sealed class DropLog(IDebugLog log, Func<double> clock, string prefix = "Net: ")
{
    private const int LinesPerSecond = 20;
    private double _windowStart = double.NegativeInfinity;
    private int _inWindow;
    private int _suppressed;

    public long Total { get; private set; }

    public void Drop(string why)
    {
        Total++;
        var now = clock();
        if (now - _windowStart >= 1.0)
        {
            if (_suppressed > 0)
            {
                log.Log($"{prefix}dropped {_suppressed} more messages");
            }

            _windowStart = now;
            _inWindow = 0;
            _suppressed = 0;
        }

        if (_inWindow < LinesPerSecond)
        {
            _inWindow++;
            log.Log(prefix + "dropped " + why);
        }
        else
        {
            _suppressed++;
        }
    }
}
