namespace TavroParty.Testing;

/// <summary>
/// Bytes that steady-state work allocates on the calling thread. The runtime may recompile a hot loop on the
/// thread that is running it, and allocate while it does, at a moment that depends on how busy the machine is;
/// so the work is repeated a few times and the least is kept. An allocation made every frame shows in every round.
/// </summary>
public static class Allocations
{
    public static long Steady(Action work, int rounds = 4)
    {
        long least = long.MaxValue;
        for (int round = 0; round < rounds && least > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
