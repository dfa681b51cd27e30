namespace Hearth.Tests;

/// <summary>
/// What a steady piece of work allocates on the test thread. Now and then the runtime itself
/// allocates there (a method tiering up, a stub made on first use); a real allocation in the
/// work shows in every round, so the fewest bytes over a few rounds is what the code allocates.
/// </summary>
internal static class Allocations
{
    public static long Fewest(Action work, int rounds = 3)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < rounds && fewest > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
