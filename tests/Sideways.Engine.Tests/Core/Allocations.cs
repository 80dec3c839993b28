namespace Sideways.Engine.Tests;

/// <summary>Managed allocation of a stretch of work on the test's thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The least of a few runs of <paramref name="window"/>: on a busy machine one run now and then
    /// reads a stray count it did not allocate, while real per-step allocation shows in every run.
    /// </summary>
    public static long Least(Action window, int tries = 3)
    {
        long best = long.MaxValue;
        for (int i = 0; i < tries && best > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return best;
    }
}
