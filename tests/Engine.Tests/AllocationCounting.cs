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
}
