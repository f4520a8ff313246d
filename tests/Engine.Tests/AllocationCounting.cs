namespace Engine.Tests;

/// <summary>
/// Tests that bound the bytes one thread allocates run alone, after every other test of the assembly.
/// The thread's allocation counter is exact only while no other thread of the process is busy: when another
/// thread's allocations set off a collection in the middle of a measured window, the next small allocation
/// on the measured thread can count a whole fresh allocation block (about 8 KB) at once. With the other
/// tests running beside them, such a bound broke now and then on a busy machine although nothing allocated
/// more than usual.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounting
{
    public const string Name = "allocation counting";

    /// <summary>
    /// Bytes the calling thread allocates in <paramref name="window"/>, the least of two runs of it back to back: an
    /// allocation on every frame or every play shows in both, a one-off (a cache filled on first use, a callback
    /// another thread posted to the loop) in one at most.
    /// </summary>
    public static long LeastOfTwo(Action window)
    {
        long least = long.MaxValue;
        for (int i = 0; i < 2; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
