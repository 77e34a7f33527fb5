/*
 * Tests the console panel of the debug menu: running typed lines, the coloured log, the input
 * history, the view modes and the font size. Open fixes the clock, creates a menu and opens the
 * panel, and Out, Err and Echo build the exact log text expected for results, failures and typed
 * lines. The log, the history and the view mode are static members of DebugMenu_Panel_Console and
 * outlast a panel, so tests that compare the log exactly clear it first. The first console has
 * already run "help", which stays at the old end of the history.
 */
using Olvane.Core.UI;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class DeveloperConsoleTests
{
    /// <summary>
    /// The time stamp of each line written while the clock stands at the five seconds past midnight
    /// set in Open.
    /// </summary>
    private const string Stamp5 = "<color=#666666FF>(00:00:05) </color>";

    /// <summary>A console whose buttons' actions tests may call directly.</summary>
    public sealed class TestConsole : DebugMenu_Panel_Console
    {
        public void Up() => _Event_CycleViewUp();

        public void Down() => _Event_CycleViewDown();

        public void Bigger() => _Event_IncreaseConsoleFontSize();

        public void Smaller() => _Event_DecreaseConsoleFontSize();
    }

    /// <summary>
    /// Without a type the console is opened by its key, as a user would; with one, _GotoPanel opens
    /// exactly that type, which is why callers may cast the result to TestConsole.
    /// </summary>
    private static DebugMenu_Panel_Console Open(HeadlessHost host, out DebugMenu menu, Type? type = null)
    {
        // Set before the menu exists, because the opening console logs "help" at once and that
        // line is stamped too.
        Time.UtcClock = static () => new DateTime(2026, 12, 28, 0, 0, 5, DateTimeKind.Utc);
        menu = DebugMenuFixture.Menu(host);
        if (type is null)
        {
            DebugMenuFixture.BackQuote(host, KeyCode.LeftControl);
        }
        else
        {
            menu._GotoPanel(type);
            host.Step();
        }
        return DebugMenu_Panel_Console.instance!;
    }

    private static string Out(string text) => Stamp5 + "<color=#FFFFBFFF>" + text + "</color>";

    private static string Err(string text) => Stamp5 + "<color=#FF3F3FFF>" + text + "</color>";

    /// <summary>
    /// An empty prompt, " &gt; ", trims to "&gt;" and so still gets its colour tags.
    /// </summary>
    private static string Echo(string line) => Stamp5 + (line.Trim().Length == 0 ? "" : "<color=#7F7F7FFF>" + line + "</color>");

    [Fact]
    public void The_first_console_runs_help_and_clear_leaves_exactly_its_own_result()
    {
        using var host = new HeadlessHost();
        var console = Open(host, out _);
        Assert.Same(console, DebugMenu_Panel_Console.instance);
        Assert.StartsWith("\n" + Echo(" > help") + "\n" + Stamp5 + "<color=#FFFFBFFF>Command list: ", DebugMenu_Panel_Console.ConsoleString);
        Assert.Equal(DebugMenu_Panel_Console.ConsoleString, console.ConsoleText!.text);

        console.Submit("clear");
        // Clear wipes its own echo along with the log, and its result is written afterwards, so
        // that result is the only line left.
        Assert.Equal("\n" + Out("0"), DebugMenu_Panel_Console.ConsoleString);
    }

    [Fact]
    public void Lines_are_echoed_split_at_every_space_and_failures_are_shown_in_red()
    {
        using var host = new HeadlessHost();
        var console = Open(host, out _);
        console.Submit("clear");
        // Two spaces give the words "a", "" and "b", which echo joins to "ab".
        console.Submit("echo a  b");
        console.Submit("nope 1");
        console.Submit("time_scale abc");
        // A line of spaces is still run: it is echoed as an empty prompt, and its first word is
        // the empty string, which is no command.
        console.Submit("   ");
        var expected = "\n" + Out("0") +
            "\n" + Echo(" > echo a  b") + "\n" + Out("ab") +
            "\n" + Echo(" > nope 1") + "\n" + Err("Unknown command \"nope\"") +
            "\n" + Echo(" > time_scale abc") + "\n" + Err("Could not parse argument of type (Single) from string \"abc\"") +
            "\n" + Echo(" > ") + "\n" + Err("Unknown command \"\"");
        Assert.Equal(expected, DebugMenu_Panel_Console.ConsoleString);
        // Newest first. Index 0 is the slot for the line being typed, and the second empty entry
        // is the blank line just submitted. Clearing the log leaves the history alone.
        Assert.Equal(["", "", "time_scale abc", "nope 1", "echo a  b", "clear", "help"], DebugMenu_Panel_Console.InputCache);
    }

    [Fact]
    public void Typing_a_line_and_return_runs_it_and_empties_the_input()
    {
        using var host = new HeadlessHost();
        var console = Open(host, out _);
        console.Submit("clear");
        // The quote, back-quote, colon and tab are filtered out of the input. Without that, the
        // key that opens and closes the menu would also leave its character in the line.
        host.Input.Type("echo hi\"`:\tthere");
        host.Step();
        Assert.Equal("echo hithere", console.InputLine!.Text);
        host.Input.Type("\n");
        host.Step();
        host.Step();
        Assert.EndsWith("\n" + Out("hithere"), DebugMenu_Panel_Console.ConsoleString);
        Assert.Equal("", console.InputLine.Text);
        // The input keeps the focus after a run, so the next command can be typed straight away.
        Assert.True(console.InputLine.IsFocused);
    }

    [Fact]
    public void Up_and_down_walk_the_history_and_never_run_the_line_they_replace()
    {
        using var host = new HeadlessHost();
        var console = Open(host, out _);
        console.Submit("clear");
        DebugMenuFixture.Tap(host, KeyCode.UpArrow);
        Assert.Equal("clear", console.InputLine!.Text);
        console.Submit("a");
        console.Submit("b");
        var log = DebugMenu_Panel_Console.ConsoleString;
        string[] seen = new string[5];
        // The history is now "", "b", "a", "clear", "help", and each submit has put the position
        // back to 0. Two ups reach "b" and "a", two downs return to "b" and the empty slot, and
        // the last down stays there.
        KeyCode[] keys = [KeyCode.UpArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow];
        for (var i = 0; i < keys.Length; i++)
        {
            DebugMenuFixture.Tap(host, keys[i]);
            seen[i] = console.InputLine.Text;
        }
        Assert.Equal(["b", "a", "b", "", ""], seen);
        Assert.Equal(log, DebugMenu_Panel_Console.ConsoleString);
    }

    [Fact]
    public void A_fresh_history_leaves_the_line_empty_on_up()
    {
        using var host = new HeadlessHost();
        var console = Open(host, out _);
        DebugMenu_Panel_Console.instance!.Clear();
        var history = DebugMenu_Panel_Console.InputCache.Count;
        // Down at the newest slot has nowhere to go: the line stays empty and no entry is added to
        // the history.
        DebugMenuFixture.Tap(host, KeyCode.DownArrow);
        Assert.Equal("", console.InputLine!.Text);
        Assert.Equal(history, DebugMenu_Panel_Console.InputCache.Count);
    }

    [Fact]
    public void The_log_is_cut_back_at_a_line_feed_past_ten_thousand_characters()
    {
        using var host = new HeadlessHost();
        var console = Open(host, out _);
        console.Clear();
        console.AddConsoleLine(new string('a', 40));
        console.AddConsoleLine(new string('b', 20));
        // Each line costs its length plus one line feed: 41 + 21 = 62.
        Assert.Equal(62, DebugMenu_Panel_Console.ConsoleString.Length);
        // Brings the log to 10,050 characters, 50 too many. Line feeds stand at 0, 41 and 62, so
        // the cut moves on from 50 to the one at 62 and both older lines go whole, leaving 9,988.
        console.AddConsoleLine(new string('c', 10_050 - 62 - 1));
        var log = DebugMenu_Panel_Console.ConsoleString;
        Assert.Equal(10_050 - 62, log.Length);
        Assert.StartsWith("\nccc", log);

        console.AddConsoleLine(new string('d', 10_001));
        // The new line alone is over the limit and has no line feed after the cutting point, so
        // nothing remains.
        Assert.Equal("", DebugMenu_Panel_Console.ConsoleString);
    }

    [Fact]
    public void The_log_history_and_view_mode_outlive_the_panel_and_the_menu()
    {
        using var host = new HeadlessHost();
        var console = (TestConsole)Open(host, out var menu, typeof(TestConsole));
        console.Submit("echo kept");
        console.Up();
        Assert.Equal(DebugMenu_Panel_Console._ViewMode.Half, DebugMenu_Panel_Console.ViewMode);
        Assert.Equal(new System.Numerics.Vector2(1f, 0.5f), console.ConsoleParent!.AnchorMax);
        Assert.False(console.BackgroundImage!.Enabled);
        var log = DebugMenu_Panel_Console.ConsoleString;

        // A plain back-quote swaps the console for the main panel, which must also clear the
        // static instance.
        DebugMenuFixture.BackQuote(host);
        Assert.Null(DebugMenu_Panel_Console.instance);
        Assert.Equal(typeof(DebugMenu_Panel_Main), DebugMenuFixture.Top(menu));
        var again = DebugMenu.Create((Camera?)null)!;
        host.Step();
        again._GotoPanel(typeof(DebugMenu_Panel_Console));
        host.Step();
        var reopened = DebugMenu_Panel_Console.instance!;
        Assert.NotSame(console, reopened);
        // The new panel shows the kept log unchanged, which also means that it did not run "help"
        // again.
        Assert.Equal(log, reopened.ConsoleText!.text);
        Assert.Equal(new System.Numerics.Vector2(1f, 0.5f), reopened.ConsoleParent!.AnchorMax);
        Assert.Equal("echo kept", DebugMenu_Panel_Console.InputCache[1]);
    }

    [Fact]
    public void View_modes_cycle_both_ways_and_font_sizes_stay_between_one_and_a_hundred()
    {
        using var host = new HeadlessHost();
        var console = (TestConsole)Open(host, out _, typeof(TestConsole));
        var modes = new List<DebugMenu_Panel_Console._ViewMode>();
        for (var i = 0; i < 3; i++)
        {
            console.Up();
            modes.Add(DebugMenu_Panel_Console.ViewMode);
        }
        // Up goes from Full to Half to Quarter and round to Full; down from Full wraps the other
        // way, to Quarter.
        console.Down();
        modes.Add(DebugMenu_Panel_Console.ViewMode);
        Assert.Equal([DebugMenu_Panel_Console._ViewMode.Half, DebugMenu_Panel_Console._ViewMode.Quarter, DebugMenu_Panel_Console._ViewMode.Full, DebugMenu_Panel_Console._ViewMode.Quarter], modes);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), console.ConsoleParent!.AnchorMax);
        Assert.Equal(new System.Numerics.Vector2(-48f, -48f), console.ConsoleParent.SizeDelta);

        var text = console.ConsoleText!;
        Assert.Equal(14, text.FontSize);
        // More presses than the range needs in either direction, so the size has to stop at the
        // bounds of 1 and 100 instead of running past them.
        for (var i = 0; i < 20; i++)
        {
            console.Smaller();
        }
        Assert.Equal(1, text.FontSize);
        for (var i = 0; i < 120; i++)
        {
            console.Bigger();
        }
        Assert.Equal(100, text.FontSize);
    }

    [Fact]
    public void The_back_button_of_the_console_goes_to_the_main_panel()
    {
        using var host = new HeadlessHost();
        var console = Open(host, out var menu);
        console.BackButton!.OnPointerClick(new PointerEventData(EventSystem.Current!) { Button = PointerEventData.InputButton.Left });
        host.Step();
        Assert.Equal(typeof(DebugMenu_Panel_Main), DebugMenuFixture.Top(menu));
        // The main panel takes the console's place instead of being stacked on top of it.
        Assert.Equal(1, menu.Stack!.Count);
    }
}
