/*
 * Covers two sets of static engine state: the stack trace kind set for each log level, and the
 * buffer of debug lines. The trace tests set a kind, log one line and look for marker frames in
 * the entry or its text. The line tests switch DebugLines.Drawn on, add lines and step frames to
 * see which remain. Each group ends with a test that changes the state under one host and expects
 * the defaults under the next.
 */
using System.Numerics;

namespace Velta.Engine.Tests;

/// <summary>How much stack each kind of log line carries, as set per kind.</summary>
public sealed class LogTraceTests
{
    /// <summary>
    /// Marks the frames below the test method, which the test runner calls through reflection. A
    /// full stack contains this text and a stack of program frames does not.
    /// </summary>
    private const string RuntimeFrame = "System.Reflection";

    /// <summary>
    /// The method name serves as the frame to look for, and the nested exception shows whether
    /// inner exceptions are printed too.
    /// </summary>
    private static void Throw() => throw new InvalidOperationException("deep", new FormatException("inner"));

    [Fact]
    public void By_default_info_and_warning_lines_carry_no_trace_and_errors_the_whole_stack()
    {
        using var host = new HeadlessHost();

        EngineLog.Info("i");
        EngineLog.Warning("w");
        EngineLog.Error("e");

        var e = host.Log!.Entries;
        Assert.Equal([null, null], e.Take(2).Select(x => x.StackTrace));
        Assert.Contains(nameof(By_default_info_and_warning_lines_carry_no_trace_and_errors_the_whole_stack), e[2].StackTrace, StringComparison.Ordinal);
        Assert.Contains(RuntimeFrame, e[2].StackTrace, StringComparison.Ordinal);
        // The trace starts at the caller; the logging method's own frame is left out.
        Assert.DoesNotContain("EngineLog.Error", e[2].StackTrace, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(LogLevel.Info, StackTraceKind.ProgramFrames)]
    [InlineData(LogLevel.Warning, StackTraceKind.Full)]
    [InlineData(LogLevel.Error, StackTraceKind.None)]
    [InlineData(LogLevel.Error, StackTraceKind.ProgramFrames)]
    public void Each_kind_carries_the_trace_set_for_it(LogLevel level, StackTraceKind kind)
    {
        using var host = new HeadlessHost();
        EngineLog.SetStackTrace(level, kind);

        switch (level)
        {
            case LogLevel.Info:
                EngineLog.Info("line");
                break;
            case LogLevel.Warning:
                EngineLog.Warning("line");
                break;
            default:
                EngineLog.Error("line");
                break;
        }

        // Single also requires that changing the setting logs nothing itself.
        var trace = Assert.Single(host.Log!.Entries).StackTrace;
        // With None the trace is null, not an empty string, so the text checks below apply only to
        // the other kinds.
        if (kind == StackTraceKind.None)
        {
            Assert.Null(trace);
            return;
        }
        Assert.StartsWith("   at ", trace, StringComparison.Ordinal);
        Assert.Contains(nameof(Each_kind_carries_the_trace_set_for_it), trace, StringComparison.Ordinal);
        Assert.Equal(kind == StackTraceKind.Full, trace!.Contains(RuntimeFrame, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(StackTraceKind.Full)]
    [InlineData(StackTraceKind.ProgramFrames)]
    [InlineData(StackTraceKind.None)]
    public void An_exception_line_shows_the_frames_its_kind_asks_for(StackTraceKind kind)
    {
        using var host = new HeadlessHost();
        EngineLog.SetStackTrace(LogLevel.Exception, kind);
        try
        {
            // Thrown and caught here, so the exception carries a stack with the frame of Throw in
            // it.
            Throw();
        }
        catch (InvalidOperationException e)
        {
            EngineLog.Exception(e);
        }

        var entry = Assert.Single(host.Log!.Entries);
        var text = entry.ToString();
        // The entry keeps the exception object for every kind, None included; the kind changes
        // only the text made from it.
        Assert.NotNull(entry.Exception);
        Assert.StartsWith("exception: InvalidOperationException: deep", text, StringComparison.Ordinal);
        Assert.Equal(kind != StackTraceKind.None, text.Contains(nameof(Throw), StringComparison.Ordinal));
        Assert.Equal(kind != StackTraceKind.None, text.Contains("inner", StringComparison.Ordinal));
        // A caught exception records only the frames between throw and catch, so the runner's
        // frames may be missing even from a full trace. The type name with its namespace is
        // therefore accepted as the mark of the full form; the shorter forms print the bare type
        // name.
        Assert.Equal(kind == StackTraceKind.Full, text.Contains(RuntimeFrame, StringComparison.Ordinal) || text.Contains("System.InvalidOperationException", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reset_restores_the_default_traces()
    {
        // This host must be disposed before the next is made, since both work on the same static
        // settings.
        using (new HeadlessHost())
        {
            EngineLog.SetStackTrace(LogLevel.Error, StackTraceKind.None);
            EngineLog.SetStackTrace(LogLevel.Info, StackTraceKind.Full);
        }

        using var host = new HeadlessHost();
        Assert.Equal((StackTraceKind.None, StackTraceKind.Full), (EngineLog.GetStackTrace(LogLevel.Info), EngineLog.GetStackTrace(LogLevel.Error)));
        // A level outside the enum is refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineLog.SetStackTrace((LogLevel)9, StackTraceKind.Full));
    }
}

/// <summary>Debug lines are kept only where a back end draws them, each for its time.</summary>
public sealed class DebugLineTests
{
    private static readonly Vector3 A = new(0, 0, 1);
    private static readonly Vector3 B = new(1, 0, 1);

    [Fact]
    public void Headless_a_line_is_not_kept()
    {
        using var host = new HeadlessHost();

        // Drawn is off under a new host, so even a valid line with five seconds to live is not
        // stored.
        DebugLines.Add(A, B, Color.Red, 5f, true);

        Assert.Equal(0, DebugLines.Count);
        Assert.True(DebugLines.Current().IsEmpty);
    }

    [Fact]
    public void A_line_lasts_its_game_time_and_a_zero_duration_line_its_own_frame()
    {
        using var host = new HeadlessHost();
        DebugLines.Drawn = true;
        DebugLines.Add(A, B, Color.Red, 0.5f, true);
        DebugLines.Add(A, B, Color.Green, 0f, false);
        // A duration that is not a number counts as zero: the line is there in its own frame and
        // gone after one step, like the green one.
        DebugLines.Add(A, B, Color.Blue, float.NaN, true);

        Assert.Equal(3, DebugLines.Current().Length);
        host.Step(0.25f);
        var next = DebugLines.Current();
        Assert.Equal(1, next.Length);
        Assert.Equal((Color.Red, true), (next[0].Color, next[0].DepthTest));
        // A host's first frame has no delta, so game time reaches 0.25 s in this step and 0.5 s in
        // the next, where the red line ends.
        host.Step(0.25f);
        Assert.Equal(1, DebugLines.Current().Length);
        host.Step(0.25f);
        Assert.True(DebugLines.Current().IsEmpty);
    }

    [Fact]
    public void Lines_to_nowhere_are_dropped_and_past_the_capacity_the_oldest_goes()
    {
        using var host = new HeadlessHost();
        DebugLines.Drawn = true;
        // One end point that is not finite, whether infinite or NaN, is enough for the line to be
        // dropped.
        DebugLines.Add(A, new Vector3(float.PositiveInfinity, 0, 0), Color.Red, 1f, true);
        DebugLines.Add(new Vector3(float.NaN, 0, 0), B, Color.Red, 1f, true);
        Assert.Equal(0, DebugLines.Count);

        // The loop runs Capacity + 1 times and stores its index in X. The one line too many pushes
        // out index 0, so the first line returned, the oldest, has X = 1.
        for (var i = 0; i <= DebugLines.Capacity; i++)
        {
            DebugLines.Add(new Vector3(i, 0, 0), B, Color.Red, 1f, true);
        }

        var lines = DebugLines.Current();
        Assert.Equal(DebugLines.Capacity, lines.Length);
        Assert.Equal(1f, lines[0].Start.X);
    }

    [Fact]
    public void A_reset_forgets_the_lines_and_that_they_were_drawn()
    {
        using (new HeadlessHost())
        {
            DebugLines.Drawn = true;
            // Ten seconds and no step: the line cannot have run out by itself, so only the reset
            // can explain the zero count below.
            DebugLines.Add(A, B, Color.Red, 10f, true);
        }

        using var host = new HeadlessHost();
        Assert.Equal((0, false), (DebugLines.Count, DebugLines.Drawn));
    }
}
