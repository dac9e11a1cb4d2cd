namespace Lintas.Engine.Tests;

internal static class Allocation
{
    /// <summary>Bytes that one run of <paramref name="cycle"/> allocates: the least over a few batches, so that a
    /// stray allocation of the test runner's own does not count.</summary>
    public static long PerCall(Action cycle, int calls = 20, int batches = 4)
    {
        long per = long.MaxValue;
        for (int batch = 0; batch < batches; batch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < calls; i++) cycle();
            per = Math.Min(per, (GC.GetAllocatedBytesForCurrentThread() - before) / calls);
        }
        return per;
    }
}
