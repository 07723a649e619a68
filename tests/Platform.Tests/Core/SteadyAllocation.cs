namespace FortuneIsland.Platform.Tests;

/// <summary>
/// Bytes a piece of work allocates on this thread once it is steady. The first runs of a path can
/// allocate in the runtime, not in our code (a first call compiled, a type made ready, a hot method
/// compiled again a little later), and which test meets that first depends on the order the tests
/// run in. So the work runs until a whole run allocated nothing (ten runs at most), then once more
/// to measure. Work that allocates every time still shows it in the measured run.
/// </summary>
internal static class SteadyAllocation
{
    public static long Of(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        for (var run = 0; run < 10; run++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            work();
            if (GC.GetAllocatedBytesForCurrentThread() == start)
            {
                break;
            }
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
