namespace BrickVolley.TestKit.Diagnostics;

/// <summary>
/// Bytes the current thread allocates while doing a piece of work, for the tests that check a hot path makes no
/// garbage.
/// </summary>
/// <remarks>
/// The runtime's per-thread count can jump by the unused rest of an allocation buffer (seen at 6–8 KB) when a
/// collection runs on another thread during the measurement, which happens whenever tests run side by side in one
/// process. A reading can so be too high but never too low, and work that really allocates does so on every run,
/// so the work is measured up to a few times and the fewest bytes count.
/// </remarks>
public static class ThreadAllocations
{
    /// <summary>
    /// Runs <paramref name="work"/> until one run allocates nothing, at most <paramref name="runs"/> times, and
    /// returns the fewest bytes a run allocated. The work must be the same on every run.
    /// </summary>
    public static long Fewest(Action work, int runs = 3)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentOutOfRangeException.ThrowIfLessThan(runs, 1);
        var fewest = long.MaxValue;
        for (var run = 0; run < runs && fewest > 0; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return fewest;
    }
}
