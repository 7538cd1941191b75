namespace Deadstack.Engine.Tests;

/// <summary>Bytes the calling thread allocates while code runs.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes any of <paramref name="tries"/> runs allocated. A cost of the code measured shows in every
    /// run; a one-off of the runtime's own (a method compiled again, a type loaded) lands in one run at most.
    /// </summary>
    public static long LeastOf(int tries, Action run)
    {
        long least = long.MaxValue;
        for (int i = 0; i < tries; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
