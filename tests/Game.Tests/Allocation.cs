namespace Velta.Game.Tests;

internal static class Allocation
{
    /// <summary>
    /// Bytes this thread allocated in the quietest of up to three runs of <paramref name="window"/>. The
    /// runtime may allocate on the thread while it swaps in optimised code; steady frames allocate nothing.
    /// </summary>
    public static long Quietest(Action window)
    {
        var quietest = long.MaxValue;
        for (var i = 0; i < 3 && quietest > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return quietest;
    }
}
