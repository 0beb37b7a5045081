namespace Engine.Tests;

/// <summary>What a steady stretch of frames allocates on the test's thread.</summary>
internal static class SteadyAllocation
{
    /// <summary>
    /// Bytes the current thread allocates while the window runs, the least of up to three runs of
    /// it. Inside the test host the runtime now and then books a few kilobytes (never more than
    /// one allocation buffer) to a thread that allocates nothing at all, even one that only spins;
    /// one run alone would take that for the code's. Whatever the window itself allocates, every
    /// frame or once a loop, shows in each run, so the least run still finds it.
    /// </summary>
    public static long Bytes(Action window)
    {
        long least = long.MaxValue;
        for (int run = 0; run < 3 && least != 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
