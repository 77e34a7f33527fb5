/*
 * Checks which log levels carry a stack trace after ReleaseOptimizations has run, first through
 * the settings and then through a logged error.
 */
using Velta.Engine;

namespace Velta.App.Tests;

public sealed class ReleaseOptimizationsTests
{
    [Fact]
    public void Info_and_warning_lines_carry_no_trace_and_errors_and_exceptions_the_programs_own_frames()
    {
        using var host = new HeadlessHost();

        ReleaseOptimizations.Initialize();
        // The second call shows that repeating the set-up leaves the same settings and logs
        // nothing, since one entry is expected below.
        ReleaseOptimizations.Initialize();

        LogLevel[] levels = [LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Exception];
        Assert.Equal(
            [StackTraceKind.None, StackTraceKind.None, StackTraceKind.ProgramFrames, StackTraceKind.ProgramFrames],
            levels.Select(EngineLog.GetStackTrace));
        EngineLog.Error("line");
        var trace = Assert.Single(host.Log!.Entries).StackTrace!;
        Assert.Contains(nameof(Info_and_warning_lines_carry_no_trace_and_errors_and_exceptions_the_programs_own_frames), trace, StringComparison.Ordinal);
        // Frames of the base library would show up as a space followed by their System namespace.
        Assert.DoesNotContain(" System.", trace, StringComparison.Ordinal);
    }
}
