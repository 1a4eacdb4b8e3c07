namespace Railhaul.Platform.Networking;

/// <summary>
/// How many lines of one kind may be written each second: the first <see cref="PerSecond"/> of a second pass, the rest
/// are counted, and the count is handed back once with the first line of a later second for its summary.
/// </summary>
internal sealed class LineBudget(int perSecond = 20)
{
    private double _windowStart = double.NegativeInfinity;
    private int _inWindow;
    private int _suppressed;

    public int PerSecond => perSecond;

    /// <summary>True when a line may be written at <paramref name="now"/>; <paramref name="suppressed"/> is the count held back since the last summary, to report first.</summary>
    public bool Take(double now, out int suppressed)
    {
        suppressed = 0;
        if (now - _windowStart >= 1.0)
        {
            suppressed = _suppressed;
            _windowStart = now;
            _inWindow = 0;
            _suppressed = 0;
        }

        if (_inWindow < perSecond)
        {
            _inWindow++;
            return true;
        }

        _suppressed++;
        return false;
    }
}
