/*
 * Chooses what the bench executable does from its first argument: a known flag hands the remaining
 * arguments to that runner, whose return value becomes the exit code, and anything else goes to
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Velta.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == RenderComparison.Flag)
        {
            return RenderComparison.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == HouseMergeComparison.Flag)
        {
            return HouseMergeComparison.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == NightFrameComparison.Flag)
        {
            return NightFrameComparison.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == NightSoak.Flag)
        {
            return NightSoak.RunCommand(args[1..]);
        }
        if (args.Length > 0 && args[0] == NightSoakCensus.Flag)
        {
            return NightSoakCensus.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == NightSteadyFrames.Flag)
        {
            return NightSteadyFrames.Run(args[1..]);
        }
        // No flag matched, so the arguments pass on whole, with nothing cut off the front.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
