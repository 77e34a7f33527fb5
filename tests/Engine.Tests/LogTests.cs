/*
 * Checks what EngineLog and SystemLog record and write: folding of repeated faults, time stamps,
 * sink formats and rolling of the log file. Entries are read back from host.Log, written text from
 * sinks added to a StringWriter or a RollingLogFile. Where the time matters, a test replaces
 * Time.UtcClock after making its host, so stamps and intervals do not depend on the real clock.
 */
using System.Text.RegularExpressions;

namespace Velta.Engine.Tests;

public sealed partial class LogTests
{
    /// <summary>
    /// Faults in every frame from the same callback. Changing Text changes the exception message,
    /// which makes the next fault a different one to the log.
    /// </summary>
    private sealed class UpdateThrower : Behaviour
    {
        public string Text = "every frame";

        protected override void Update() => throw new InvalidOperationException(Text);
    }

    /// <summary>
    /// Matches the start of a written line: UTC date and time with exactly three decimals, a Z and
    /// one space.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ")]
    private static partial Regex Stamp();

    [Fact]
    public void A_component_throwing_every_frame_logs_once_in_full_then_one_count_every_five_seconds()
    {
        using var host = new HeadlessHost();
        var now = new DateTime(2026, 12, 27, 23, 0, 0, DateTimeKind.Utc);
        // The lambda captures the local variable, so adding to now below also moves the engine's
        // clock.
        Time.UtcClock = () => now;
        var thrower = new GameObject("Thrower").AddComponent<UpdateThrower>();
        var other = new GameObject("Other").AddComponent<UpdateThrower>();
        other.Text = "another fault";

        // 501 frames of 20 ms: ten seconds after the first.
        for (var frame = 0; frame <= 500; frame++)
        {
            // The clock moves after the step, so frame n runs at n * 20 ms. Frame 0 logs in full,
            // frame 250 comes at 5 s and sums up frames 1 to 250, and frame 500 comes at 10 s and
            // sums up 251 to 500: three lines, each summary counting 250.
            host.Step(0.02f);
            now = now.AddMilliseconds(20);
        }

        // The cast to object compares references, whatever equality operator the component type
        // may define.
        var lines = host.Log!.Entries.Where(e => (object?)e.Context == thrower).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Equal(LogLevel.Exception, lines[0].Level);
        Assert.NotNull(lines[0].Exception);
        Assert.Equal("UpdateThrower.Update: InvalidOperationException: every frame", lines[0].Message);
        Assert.Contains("(Thrower (UpdateThrower))", lines[0].ToString(), StringComparison.Ordinal);
        Assert.Contains("   at ", lines[0].ToString(), StringComparison.Ordinal);
        foreach (var summary in lines.Skip(1))
        {
            Assert.Equal(LogLevel.Error, summary.Level);
            Assert.Equal("UpdateThrower.Update: InvalidOperationException: every frame (again 250 times in the last 5 s)", summary.Message);
            Assert.Null(summary.Exception);
            Assert.Null(summary.StackTrace);
            Assert.Equal("error: " + summary.Message + " (Thrower (UpdateThrower))", summary.ToString());
        }
        // Another object's fault is news of its own.
        Assert.Equal(3, host.Log.Entries.Count(e => (object?)e.Context == other));
        Assert.Equal("UpdateThrower.Update: InvalidOperationException: another fault", host.Log.Entries.First(e => (object?)e.Context == other).Message);
    }

    [Fact]
    public void A_different_exception_from_the_same_callback_is_logged_in_full()
    {
        using var host = new HeadlessHost();
        var thrower = new GameObject("Thrower").AddComponent<UpdateThrower>();
        host.Step();
        // The second frame repeats the same fault and adds no entry, so the two entries expected
        // below come from the first frame and from the changed text.
        host.Step();
        thrower.Text = "something else";
        host.Step();
        Assert.Equal(
            ["UpdateThrower.Update: InvalidOperationException: every frame", "UpdateThrower.Update: InvalidOperationException: something else"],
            host.Log!.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Written_lines_start_with_their_utc_time()
    {
        using var host = new HeadlessHost();
        Time.UtcClock = () => new DateTime(2026, 12, 27, 23, 7, 34, 123, DateTimeKind.Utc);
        using var text = new StringWriter();
        // Both logs write to the same writer, so the expected text also checks that their lines
        // come out in call order and with the same stamp format.
        EngineLog.AddSink(new TextWriterLogSink(text));
        SystemLog.AddSink(new SystemLog.TextWriterSink(text));

        EngineLog.Warning("Door has no hinge.");
        SystemLog.Write("velta", "started");

        Assert.Equal(
            "2026-12-27T23:07:34.123Z warning: Door has no hinge.\n2026-12-27T23:07:34.123Z velta: started\n",
            text.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Beside_a_log_file_an_error_is_one_line_on_standard_error_and_keeps_its_stack_in_the_file()
    {
        using var host = new HeadlessHost();
        using var stderr = new StringWriter();
        using var file = new StringWriter();
        EngineLog.AddSink(new TextWriterLogSink(stderr, errorsOnOneLine: true));
        EngineLog.AddSink(new TextWriterLogSink(file));
        Exception cause;
        try
        {
            // The exception is really thrown, because one that is only constructed has no stack
            // trace to find in the file.
            throw new InvalidDataException("P_Hall: no room");
        }
        catch (InvalidDataException e)
        {
            cause = e;
        }

        EngineLog.Error("The house could not be built: P_Hall: no room", cause);
        EngineLog.Error("A door has no hinge.");

        // The last line break is trimmed, otherwise Split would return an extra empty line and the
        // count would be 3.
        var lines = stderr.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("error: The house could not be built: P_Hall: no room", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("error: A door has no hinge.", lines[1], StringComparison.Ordinal);
        Assert.Contains("InvalidDataException: P_Hall: no room", file.ToString(), StringComparison.Ordinal);
        Assert.Contains(nameof(Beside_a_log_file_an_error_is_one_line_on_standard_error_and_keeps_its_stack_in_the_file), file.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_file_rolls_when_it_passes_its_cap_during_a_run()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        var path = folder.PathOf("velta.log");
        const int cap = 4096;
        var line = new string('x', 100);

        // The block closes the log file before its length and lines are read below.
        using (var file = new RollingLogFile(path, cap))
        {
            EngineLog.AddSink(file);
            SystemLog.AddSink(file);
            // 200 lines of over 100 characters come to more than 20,000 bytes, several times the
            // cap, so the file rolls more than once and the checks see the last two pieces.
            for (var i = 0; i < 100; i++)
            {
                EngineLog.Info(i + " " + line);
                SystemLog.Write("velta", i + " " + line);
            }
        }

        Assert.True(File.Exists(path + ".1"));
        Assert.InRange(new FileInfo(path).Length, 1, cap + 200);
        // The file rolls only after a line has taken it to the cap or past it. The rolled piece is
        // therefore at least cap long and exceeds it by less than one line, for which 200 bytes
        // are allowed.
        Assert.InRange(new FileInfo(path + ".1").Length, cap, cap + 200);
        var last = File.ReadAllLines(path);
        Assert.All(last, l => Assert.Matches(Stamp(), l));
        Assert.EndsWith("velta: 99 " + line, last[^1], StringComparison.Ordinal);
        Assert.All(File.ReadAllLines(path + ".1"), l => Assert.Matches(Stamp(), l));

        // A file already past its cap rolls at opening.
        File.WriteAllText(path, new string('y', cap + 1));
        using (new RollingLogFile(path, cap))
        {
        }
        // The length cap + 1 shows that the file of y characters has taken the place of the
        // earlier ".1" file, and that a fresh, empty log was started.
        Assert.Equal(cap + 1, new FileInfo(path + ".1").Length);
        Assert.Equal(0, new FileInfo(path).Length);
    }
}
