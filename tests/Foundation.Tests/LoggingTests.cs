/*
 * Checks where log calls end up and how an error line is worded: time stamp, calling class,
 * optional context name in brackets, then the message. The class name is taken from the call
 * stack, so several helpers exist only to produce awkward stacks: nested classes, lambdas,
 * generics and inlined calls. Debug writes to the engine log, while PlatformLog writes to the
 * system log and falls back to the engine log for errors. The clock, logs and debug lines are
 * static state, so each test works inside a HeadlessHost that it disposes.
 */
using System.Runtime.CompilerServices;
using Velta.Engine;

namespace Velta.Foundation.Tests;

public class LoggingTests
{
    /// <summary>
    /// A tick is 100 nanoseconds, so 1234567 ticks become the seven decimals .1234567 in Stamp.
    /// </summary>
    private static readonly DateTime Now = new DateTime(2024, 3, 5, 21, 7, 9, DateTimeKind.Utc).AddTicks(1234567);
    private const string Stamp = "2024-03-05T21:07:09.1234567Z ";

    private static HeadlessHost Host()
    {
        // The fixed clock makes the whole line predictable, so tests can compare complete
        // messages.
        var host = new HeadlessHost();
        Time.UtcClock = () => Now;
        return host;
    }

    /// <summary>
    /// The line names the class that calls LogError, which here is LoggingTests because this helper
    /// belongs to it.
    /// </summary>
    private static void Report(object? message, EngineObject? context = null)
    {
        Debug.LogError(message, context);
    }

    [Fact]
    public void Error_line_without_context_has_no_brackets()
    {
        using var host = Host();
        Report("Door has no hinge.");
        var entry = Assert.Single(host.Log!.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Equal(Stamp + "Velta.Foundation.Tests.LoggingTests - Door has no hinge.", entry.Message);
        Assert.Null(entry.Context);
    }

    [Fact]
    public void Error_line_names_a_live_context_and_keeps_it_attached()
    {
        using var host = Host();
        var kitchen = GameObject.CreateIn(host.Scene, "Kitchen");
        Report(42, kitchen);
        var entry = Assert.Single(host.Log!.Entries);
        Assert.Equal(Stamp + "Velta.Foundation.Tests.LoggingTests - [Kitchen] 42", entry.Message);
        Assert.Same(kitchen, (object?)entry.Context);
    }

    [Fact]
    public void A_destroyed_context_counts_as_missing_and_a_null_message_as_empty()
    {
        using var host = Host();
        var gone = GameObject.CreateIn(host.Scene, "Gone");
        // The object is destroyed but the reference is not null. The line therefore loses its
        // bracketed name, while the entry still carries the same object as its context.
        EngineObject.DestroyImmediate(gone);
        Report(null, gone);
        var entry = Assert.Single(host.Log!.Entries);
        Assert.Equal(Stamp + "Velta.Foundation.Tests.LoggingTests - ", entry.Message);
        Assert.Same(gone, (object?)entry.Context);
    }

    private static class Nested
    {
        public static class Deeper
        {
            public static void Report()
            {
                Debug.LogError("deep");
            }
        }

        public static void ReportFromLambda()
        {
            var text = "lambda";
            // The lambda captures a local, so its body lives in a hidden closure class nested
            // inside Nested. The reported name must climb out of that class up to LoggingTests.
            Action a = () =>
            {
                Debug.LogError(text);
            };
            a();
        }
    }

    [Fact]
    public void Nested_and_compiler_made_classes_are_named_by_their_outermost_class()
    {
        // The stack names a generic class by its definition, so its parameters are written as declared.
        using var host = Host();
        Nested.Deeper.Report();
        Nested.ReportFromLambda();
        GenericReporter<int>.Report();
        Assert.Equal(
        [
            Stamp + "Velta.Foundation.Tests.LoggingTests - deep",
            Stamp + "Velta.Foundation.Tests.LoggingTests - lambda",
            Stamp + "Velta.Foundation.Tests.GenericReporter<T> - generic",
        ], host.Log!.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Error_line_names_an_ordinary_caller_that_the_jit_may_inline_or_tail_call()
    {
        // Optimized code inlines small helpers and turns a last call into a jump; neither may change
        // the class a line names.
        using var host = Host();
        // Fifty rounds write the same three messages over and over, and Distinct folds them
        // together. A wrong class name in even one round would leave a fourth line and fail the
        // comparison.
        OptimizedCaller.Run(50);
        var lines = host.Log!.Entries.Select(e => e.Message[Stamp.Length..]).Distinct().ToArray();
        Assert.Equal(
        [
            "Velta.Foundation.Tests.SmallReporter - tail",
            "Velta.Foundation.Tests.SmallReporter - value 3",
            "Velta.Foundation.Tests.SmallReporter - inner",
        ], lines);
    }

    [Fact]
    public void The_plain_and_warning_lines_produce_nothing()
    {
        using var host = Host();
        Debug.Log("info");
        Debug.LogWarning("warning", GameObject.CreateIn(host.Scene, "X"));
        Assert.Empty(host.Log!.Entries);
    }

    [Fact]
    public void Exceptions_go_to_the_engine_log_unchanged()
    {
        using var host = Host();
        var boom = new InvalidOperationException("boom");
        Debug.LogException(boom);
        Assert.Same(boom, Assert.Single(host.Log!.Entries).Exception);
    }

    /// <summary>
    /// Serves both logs; the two Write overloads differ only in their parameter type, so one object
    /// can break either log.
    /// </summary>
    private sealed class BrokenSink : ILogSink, SystemLog.ISink
    {
        public void Write(in LogEntry entry) => throw new InvalidOperationException("sink down");

        public void Write(in SystemLog.Line line) => throw new InvalidOperationException("system log down");
    }

    [Fact]
    public void Platform_lines_go_to_the_system_log_under_the_game_tag()
    {
        using var host = Host();
        PlatformLog.Info("[LoadingEntry] start");
        PlatformLog.Warn("slow");
        // A null message is written as an empty line at error level and is not dropped.
        PlatformLog.Error(null);
        Assert.Equal(
        [
            new SystemLog.Line("VELTA", "[LoadingEntry] start"),
            new SystemLog.Line("VELTA", "slow", SystemLog.Level.Warning),
            new SystemLog.Line("VELTA", "", SystemLog.Level.Error),
        ], host.SystemLogLines!.Lines);
        Assert.Empty(host.Log!.Entries);
    }

    [Fact]
    public void Failing_logs_never_reach_the_caller_and_only_errors_fall_back()
    {
        using var host = Host();
        // With this sink the system log write throws. The info line is lost silently, while the
        // error is repeated in the engine log, where it is the single entry.
        SystemLog.AddSink(new BrokenSink());
        PlatformLog.Info("lost");
        PlatformLog.Error("kept");
        var entry = Assert.Single(host.Log!.Entries);
        Assert.EndsWith(" - kept", entry.Message, StringComparison.Ordinal);

        // Now the engine log fails as well. There is nothing left to inspect, so the check is
        // simply that Report returns without throwing.
        EngineLog.AddSink(new BrokenSink());
        Report("still returns");
    }

    [Fact]
    public void Without_a_system_log_only_errors_reach_the_error_log()
    {
        using var host = new HeadlessHost(captureLog: false);
        // The host captures nothing here, so the test adds its own sink to see what reaches the
        // engine log.
        var log = new CapturingLogSink();
        EngineLog.AddSink(log);
        PlatformLog.Info("dropped");
        PlatformLog.Warn("dropped too");
        PlatformLog.Error("no system log");
        var entry = Assert.Single(log.Entries);
        Assert.EndsWith(" - no system log", entry.Message, StringComparison.Ordinal);
    }
}

/// <summary>
/// Expected to be named with its declared parameter T, even though the test calls it with int.
/// </summary>
public static class GenericReporter<T>
{
    public static void Report()
    {
        Debug.LogError("generic");
    }
}

/// <summary>
/// Three call shapes that optimization treats differently: a call in last position, a call followed
/// by more work, and a nested class that must still be reported as SmallReporter.
/// </summary>
public static class SmallReporter
{
    public static void Tail() => Debug.LogError("tail");

    public static int Value(int v)
    {
        Debug.LogError("value " + v);
        return v + 1;
    }

    public static class Inner
    {
        public static void Report() => Debug.LogError("inner");
    }
}

public static class OptimizedCaller
{
    /// <summary>
    /// Makes the runtime compile this method fully optimized from the first call, so inlining can
    /// happen without a warm-up.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Run(int rounds)
    {
        var sum = 0;
        for (var i = 0; i < rounds; i++)
        {
            SmallReporter.Tail();
            sum += SmallReporter.Value(3);
            SmallReporter.Inner.Report();
        }
        return sum;
    }
}

/// <summary>
/// Checks that Debug hands lines and rays to the engine with the right end points and defaults.
/// Drawn is switched on first, then both calls are read back from DebugLines in call order.
/// </summary>
public class DebugLineCallTests
{
    [Fact]
    public void Debug_lines_and_rays_go_to_the_engine_lines_a_ray_ending_at_its_start_plus_its_direction()
    {
        using var host = new HeadlessHost();
        DebugLines.Drawn = true;

        Debug.DrawLine(new System.Numerics.Vector3(1, 2, 3), new System.Numerics.Vector3(4, 5, 6));
        // The third component of the ray's end is 3 - 2 = 1, giving (1, 2, 1); the second vector
        // is an offset and not an end point.
        Debug.DrawRay(new System.Numerics.Vector3(1, 2, 3), new System.Numerics.Vector3(0, 0, -2), Color.Red, 3f, depthTest: false);

        var lines = DebugLines.Current();
        Assert.Equal(2, lines.Length);
        // Only the two points were passed, so this pins the defaults: white, depth tested, one
        // frame. The ray passes 3f and is expected not to be a one-frame line.
        Assert.Equal((new System.Numerics.Vector3(4, 5, 6), Color.White, true, true), (lines[0].End, lines[0].Color, lines[0].DepthTest, lines[0].OneFrame));
        Assert.Equal((new System.Numerics.Vector3(1, 2, 1), Color.Red, false, false), (lines[1].End, lines[1].Color, lines[1].DepthTest, lines[1].OneFrame));
    }
}
