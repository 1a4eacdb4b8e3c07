/*
 * Checks that the allocation counter reports garbage made by each run, while a cost paid only on
 * first use drops out after the warm runs and shows again without them.
 */
using Railhaul.Testing;

namespace Railhaul.Platform.Tests.Testing;

public class AllocationsTests
{
    [Fact]
    public void Garbage_made_every_run_is_counted_and_a_first_use_cost_only_without_warm_runs()
    {
        var kept = new List<int[]>();
        int[]? warmed = null;
        int[]? cold = null;

        var everyRun = Allocations.OfSteadyRun(() => kept.Add(new int[16]));
        var afterWarmRuns = Allocations.OfSteadyRun(() => warmed ??= new int[16]);
        var withoutWarmRuns = Allocations.OfSteadyRun(() => cold ??= new int[16], warmRuns: 0);

        Assert.True(everyRun >= 16 * sizeof(int), $"counted {everyRun} bytes for a kept array of 16 ints");
        // One run beyond the warm ones is measured, so the list ends with WarmRuns + 1 arrays.
        Assert.Equal(Allocations.WarmRuns + 1, kept.Count);
        Assert.Equal(0, afterWarmRuns);
        Assert.True(withoutWarmRuns >= 16 * sizeof(int), $"counted {withoutWarmRuns} bytes for a first-use array of 16 ints");
    }
}
