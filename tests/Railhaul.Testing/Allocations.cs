namespace Railhaul.Testing;

/// <summary>
/// Counts what a loop allocates once it is steady. The first runs of a code path allocate for reasons that are
/// not the loop's own (code not yet at its final tier, statics made on first use, sets and pools growing to
/// their size), so the very loop that is counted runs several times before it is counted.
/// </summary>
public static class Allocations
{
    /// <summary>How many times a loop runs uncounted before the counted run.</summary>
    public const int WarmRuns = 5;

    /// <summary>Bytes this thread allocated in one run of <paramref name="loop"/> after <paramref name="warmRuns"/> runs of it.</summary>
    public static long OfSteadyRun(Action loop, int warmRuns = WarmRuns)
    {
        for (var i = 0; i < warmRuns; i++)
        {
            loop();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        loop();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
