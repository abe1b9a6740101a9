namespace EchoMaze.Engine.Tests;

/// <summary>Bytes a piece of code allocates on the test's thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// The fewest bytes <paramref name="body"/> allocated in any of <paramref name="rounds"/> runs. Now and then
    /// the runtime allocates on a test's thread on its own account while other tests load the machine; code that
    /// allocates does so in every round.
    /// </summary>
    public static long Fewest(int rounds, Action body)
    {
        long fewest = long.MaxValue;
        for (int round = 0; round < rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return fewest;
    }
}
