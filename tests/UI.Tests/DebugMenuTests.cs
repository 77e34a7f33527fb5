/*
 * Covers the debug menu itself: its built-in buttons and console commands, the back-quote routes
 * to its panels, the frame rate line and the main panel's button list. Most tests create a
 * HeadlessHost, get a menu from DebugMenuFixture.Menu, then drive it with key presses, direct
 * clicks or Run, which calls a command without any console panel. Commands and buttons live in the
 * static DebugMenu.Data and engine settings are static as well, so several tests check what
 * survives a new menu and what a fresh host resets.
 */
using System.Numerics;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class DebugMenuTests
{
    /// <summary>
    /// Listed in registration order, since the creation test compares them one by one with the
    /// first names in DebugMenu.Data.
    /// </summary>
    private static readonly string[] BuiltIns =
    [
        "help", "clear", "echo", "scene", "print_hierarchy", "time_scale", "time_maxDelta", "time_fixedDelta",
        "gfx_aniso", "gfx_aa", "gfx_pixelLights", "gfx_vsync", "print_build_info",
    ];

    public static class Marked
    {
        /// <summary>
        /// The method is private on purpose of the test: the attribute search has to find
        /// non-public static methods too.
        /// </summary>
        [DebugMenu_ConsoleFunction("test_marked")]
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051:Remove unused private members", Justification = "Found by its attribute.")]
        private static string Hello() => "hello from a marked method";

        /// <summary>
        /// Its message must reach the caller as it is, not hidden behind the wrapper exception that
        /// a reflection call puts around a failure.
        /// </summary>
        [DebugMenu_ConsoleFunction("test_throws")]
        public static string Throws() => throw new InvalidOperationException("the command's own failure");

        /// <summary>
        /// Returns an int where the other marked methods return a string; running it is expected to
        /// end in an InvalidCastException.
        /// </summary>
        [DebugMenu_ConsoleFunction("test_number")]
        public static int Number() => 3;
    }

    /// <summary>
    /// Splits at every space and passes the whole array, command name included: "time_scale 0.5"
    /// looks up "time_scale" and calls it with ["time_scale", "0.5"]. The result is turned into
    /// text with the invariant culture, so an int 0 reads "0". An unknown name fails in the lookup
    /// or the call, as there is no console here to report it.
    /// </summary>
    private static string Run(string line) => Convert.ToString(DebugMenu.Data.consoleFunctions[line.Split(' ')[0]].Call<object>(line.Split(' ')), System.Globalization.CultureInfo.InvariantCulture)!;

    [Fact]
    public void Creating_builds_the_named_overlay_with_the_built_in_buttons_and_commands_in_order()
    {
        using var host = new HeadlessHost();
        var menu = DebugMenuFixture.Menu(host);
        var canvas = GameObject.Find(DebugMenu.CanvasObjectName)!.GetComponent<Canvas>()!;
        Assert.Equal(99, canvas.SortingOrder);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.RenderMode);
        // The canvas belongs to the persistent scene, which is what lets a menu on its own canvas
        // outlive a scene load.
        Assert.True(canvas.GameObject.Scene!.IsPersistent);
        Assert.Same(canvas.Transform, menu.Transform.Parent);
        Assert.NotNull(menu.Transform.Find("button/btnImg"));
        Assert.NotNull(menu.Transform.Find("uiStack"));
        Assert.Equal("DebugMenu", menu.ToggleButton!.GetComponentInChildren<Text>()!.text);
        Assert.Equal(new Vector2(45f, -10f), menu.ToggleButton.rectTransform!.AnchoredPosition);

        // Marked methods of assemblies in the type search follow the built-ins.
        Assert.Equal(BuiltIns, DebugMenu.Data.consoleFunctions.Names.Take(BuiltIns.Length));
        var labels = DebugMenu.Data.mainMenuButtons.Select(b => b.Label()).ToArray();
        // The version entry comes first in the data, although the main panel shows it last.
        Assert.Equal(["Version: (), Mode: (Release)", "Toggle stats display", "Toggle debug menu", "Console (Ctrl + ~)"], labels);
        Assert.StartsWith("Command list: \n * " + DebugMenu.Data.consoleFunctions["help"].FuncPrototypeString + "\n * ", Run("help"));
        // The arguments are joined with nothing between them, so "a" and "b" give "ab".
        Assert.Equal("ab", Run("echo a b"));
        // No console panel is open here and the answer is 1; the console's own tests see 0 when
        // clear runs with a panel open.
        Assert.Equal(1, DebugMenu.Data.consoleFunctions["clear"].Call<int>(["clear"]));
    }

    [Fact]
    public void The_setting_commands_change_the_engine_and_answer_zero()
    {
        using var host = new HeadlessHost();
        DebugMenuFixture.Menu(host);
        Assert.Equal("0", Run("time_scale 0.5"));
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal("0", Run("time_fixedDelta 0.01"));
        Assert.Equal(0.01f, Time.FixedDeltaTime);
        Assert.Equal("0", Run("time_maxDelta 0.2"));
        Assert.Equal(0.2f, Time.MaximumDeltaTime);
        Run("gfx_aniso FALSE");
        Assert.False(QualitySettings.AnisotropicFiltering);
        Run("gfx_aniso yes");
        Assert.True(QualitySettings.AnisotropicFiltering);
        // The number is read with its fraction and exponent and then cut, not rounded, to a whole
        // one: 2.9 gives 2 and 1e3 gives 1000.
        Run("gfx_aa 2.9");
        Assert.Equal(2, QualitySettings.AntiAliasing);
        Run("gfx_aa 1e3");
        Assert.Equal(1000, QualitySettings.AntiAliasing);
        Assert.Contains("GeneratedBuildData:", Run("print_build_info"), StringComparison.Ordinal);
        var e = Assert.ThrowsAny<Exception>(() => Run("scene NoSuchScene"));
        Assert.Contains("NoSuchScene", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// For gfx_aniso only "FALSE" and "0" among these cases switch filtering off. Other words
    /// switch it on, so "no" gives 1 just as "yes" does.
    /// </summary>
    [Theory]
    [InlineData("gfx_aniso FALSE", "aniso", 0)]
    [InlineData("gfx_aniso 0", "aniso", 0)]
    [InlineData("gfx_aniso no", "aniso", 1)]
    [InlineData("gfx_aniso yes", "aniso", 1)]
    [InlineData("gfx_aniso 1", "aniso", 1)]
    [InlineData("gfx_aa 2.9", "aa", 2)]
    [InlineData("gfx_aa 1e3", "aa", 1000)]
    [InlineData("gfx_aa 0", "aa", 0)]
    [InlineData("gfx_pixelLights 3", "lights", 3)]
    [InlineData("gfx_pixelLights 0", "lights", 0)]
    [InlineData("gfx_vsync 0", "vsync", 0)]
    [InlineData("gfx_vsync 2", "vsync", 2)]
    public void Graphics_commands_set_the_engine_quality_settings_and_answer_zero(string line, string setting, int expected)
    {
        using var host = new HeadlessHost();
        DebugMenuFixture.Menu(host);
        // Start away from the expected value so the command has to change it.
        QualitySettings.AnisotropicFiltering = expected == 0;
        // No case expects -5, so a command that leaves its setting alone cannot pass by luck.
        QualitySettings.AntiAliasing = QualitySettings.PixelLightCount = QualitySettings.VSyncCount = -5;

        Assert.Equal("0", Run(line));

        // Brings the four settings to one int so that a single expected column serves them all;
        // the bool becomes 1 or 0, and "vsync" falls to the default arm.
        var actual = setting switch
        {
            "aniso" => QualitySettings.AnisotropicFiltering ? 1 : 0,
            "aa" => QualitySettings.AntiAliasing,
            "lights" => QualitySettings.PixelLightCount,
            _ => QualitySettings.VSyncCount,
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Quality_settings_start_at_their_defaults_in_every_fresh_engine()
    {
        // The first host is disposed at the end of this block, before the second is made, so any
        // value that leaked from one engine to the next would fail the checks below.
        using (new HeadlessHost())
        {
            QualitySettings.AnisotropicFiltering = false;
            QualitySettings.AntiAliasing = 8;
            QualitySettings.PixelLightCount = 1;
            QualitySettings.VSyncCount = 0;
        }
        using var host = new HeadlessHost();
        Assert.True(QualitySettings.AnisotropicFiltering);
        Assert.Equal(0, QualitySettings.AntiAliasing);
        Assert.Equal(8, QualitySettings.PixelLightCount);
        Assert.Equal(1, QualitySettings.VSyncCount);
    }

    [Fact]
    public void Print_hierarchy_lists_active_roots_to_the_depth_asked()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("RootA");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform, false);
        new GameObject("Grand").Transform.SetParent(child.Transform, false);
        var hidden = new GameObject("Hidden");
        // A root that is inactive must be missing from all three listings.
        hidden.SetActive(false);
        // The first argument is the number of levels below the roots: 0 gives roots only, 1 adds
        // their children, and -1 sets no limit. Each object starts a new line and is indented by
        // four spaces per level.
        Assert.Equal("\nRootA", DebugMenu.Func_Hierarchy(0, [typeof(GameObject)]));
        Assert.Equal("\nRootA\n    Child", DebugMenu.Func_Hierarchy(1, [typeof(GameObject)]));
        Assert.Equal("\nRootA\n    Child\n        Grand", DebugMenu.Func_Hierarchy(-1, [typeof(GameObject)]));
    }

    [Fact]
    public void Registrations_survive_a_new_menu_and_the_built_ins_come_back_in_their_places()
    {
        using var host = new HeadlessHost();
        var first = DebugMenuFixture.Menu(host);
        // Counted before the test adds its own commands, as the base for the comparison after the
        // second menu.
        var commands = DebugMenu.Data.consoleFunctions.Count;
        var clicks = 0;
        first.AddButtonFunction("Mine", () => clicks++);
        first.AddConsoleCommand<int, int>("twice", v => v * 2);
        // Replaces a built-in under its own name, so the count does not grow; the next menu is
        // expected to put the built-in back.
        first.AddConsoleCommand("help", () => "replaced");
        var firstCanvas = first.ParentCanvas!;

        var second = DebugMenu.Create((Camera?)null)!;
        host.Step();
        // Only one menu lives at a time: creating the second ends the first, together with the
        // canvas the first had made.
        Assert.False(EngineObject.IsAlive(first));
        Assert.False(EngineObject.IsAlive(firstCanvas));
        Assert.Same(second, DebugMenu.instance);
        // Only "twice" is new. "help" keeps its single place at index 0 and has its built-in body
        // again.
        Assert.Equal(commands + 1, DebugMenu.Data.consoleFunctions.Count);
        Assert.Equal("help", DebugMenu.Data.consoleFunctions.NameAt(0));
        Assert.StartsWith("Command list: ", Run("help"));
        Assert.Equal("8", Run("twice 4"));
        // Four built-in buttons plus "Mine", which keeps its place after them at index 4.
        // Built-ins registered twice would make the count larger.
        Assert.Equal(5, DebugMenu.Data.mainMenuButtons.Count);
        DebugMenu.Data.mainMenuButtons[4].Action!();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Destroying_a_menu_on_a_game_canvas_leaves_that_canvas_and_the_menu_survives_scene_loads()
    {
        using var host = new HeadlessHost();
        var game = WidgetFixture.Canvas("GameCanvas");
        var adopted = DebugMenu.Create(game)!;
        host.Step();
        Assert.Same(game.Transform, adopted.Transform.Parent);
        adopted.Destroy();
        host.Step();
        Assert.False(EngineObject.IsAlive(adopted));
        Assert.True(EngineObject.IsAlive(game));
        Assert.Null(DebugMenu.instance);
        // The cast picks the overload: a null canvas gives no menu, whereas a null camera makes a
        // menu on an overlay canvas of its own.
        Assert.Null(DebugMenu.Create((Canvas?)null));

        SceneLoader.Register("Elsewhere", _ => new GameObject("ElsewhereRoot"));
        var own = DebugMenu.Create((Camera?)null)!;
        SceneLoader.LoadScene("Elsewhere");
        host.RunFrames(3);
        Assert.NotNull(GameObject.Find("ElsewhereRoot"));
        Assert.True(EngineObject.IsAlive(own));
        Assert.Same(own, DebugMenu.instance);
        // Unlike destroying the adopted menu above, this must also remove the canvas, since the
        // menu made it.
        DebugMenu.Despawn();
        host.Step();
        Assert.Null(GameObject.Find(DebugMenu.CanvasObjectName));
    }

    [Fact]
    public void Marked_static_methods_become_commands_and_a_failure_inside_shows_its_own_message()
    {
        // Done before the menu is made, so that the marked methods of this assembly are within the
        // type search when the commands are gathered.
        ReflectionUtil.AddTypeSearchAssembly(typeof(DebugMenuTests).Assembly);
        using var host = new HeadlessHost();
        DebugMenuFixture.Menu(host);
        var names = DebugMenu.Data.consoleFunctions.Names.ToList();
        // IndexOf gives -1 for a missing name, so this also fails when the marked method was not
        // found at all.
        Assert.True(names.IndexOf("test_marked") > names.IndexOf("print_build_info"));
        Assert.Equal("hello from a marked method", Run("test_marked"));
        Assert.Equal("the command's own failure", Assert.ThrowsAny<Exception>(() => Run("test_throws")).Message);
        Assert.ThrowsAny<InvalidCastException>(() => Run("test_number"));
    }

    /// <summary>
    /// Each case is a row of back-quote presses, null standing for no modifier, and the panel left
    /// on top. The same press twice opens and then closes, while a press for the other panel
    /// switches to it: Left Control then plain goes from the console to the main panel. Right
    /// Control counts as no modifier.
    /// </summary>
    public static TheoryData<KeyCode?[], Type?> Routes => new()
    {
        { [null], typeof(DebugMenu_Panel_Main) },
        { [null, null], null },
        { [KeyCode.LeftControl], typeof(DebugMenu_Panel_Console) },
        { [KeyCode.LeftControl, KeyCode.LeftControl], null },
        { [KeyCode.LeftCommand], typeof(DebugMenu_Panel_Console) },
        { [KeyCode.LeftControl, null], typeof(DebugMenu_Panel_Main) },
        { [null, KeyCode.LeftCommand], typeof(DebugMenu_Panel_Console) },
        { [KeyCode.RightControl], typeof(DebugMenu_Panel_Main) },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Back_quote_routes_to_the_main_panel_or_with_left_control_or_command_to_the_console(KeyCode?[] presses, Type? top)
    {
        using var host = new HeadlessHost();
        var menu = DebugMenuFixture.Menu(host);
        foreach (var modifier in presses)
        {
            DebugMenuFixture.BackQuote(host, modifier);
        }
        Assert.Equal(top, DebugMenuFixture.Top(menu));
        // Switching replaces the open panel, so two panels are never left stacked by these routes.
        Assert.True(menu.Stack!.Count <= 1);
    }

    [Fact]
    public void The_frame_line_shows_frames_per_second_every_quarter_second_of_game_time()
    {
        using var host = new HeadlessHost();
        var menu = DebugMenuFixture.Menu(host);
        var line = menu.UpperRightText!;
        line.text = "before";
        // Two steps of 0.1 stay under the quarter second and leave the line alone; the third
        // passes it and writes 10, which is 1 / 0.1.
        host.Step(0.1f);
        host.Step(0.1f);
        Assert.Equal("before", line.text);
        host.Step(0.1f);
        Assert.Equal("FPS: 10\nv", line.text);
        host.Step(0.05f);
        Assert.Equal("FPS: 10\nv", line.text);

        // At time scale 0 no game time passes, so even 60 frames never reach the next quarter
        // second.
        Time.TimeScale = 0f;
        line.text = "stopped";
        host.RunFrames(60);
        Assert.Equal("stopped", line.text);
        Time.TimeScale = 1f;
        host.Step(0.125f);
        host.Step(0.125f);
        // 8 is 1 / 0.125, the rate of the latest frame. An average over the steps since the last
        // update (0.05, 0.125 and 0.125) would have given 10.
        Assert.Equal("FPS: 8\nv", line.text);
    }

    /// <summary>
    /// Needs a current event system, which DebugMenuFixture.Menu sets up, so call it only after the
    /// menu exists.
    /// </summary>
    private static PointerEventData ClickOf(PointerEventData.InputButton button) => new(EventSystem.Current!) { Button = button };

    /// <summary>
    /// Gives the list's elements, not their buttons: an element stays when it is scrolled out of
    /// view, but its View is then null.
    /// </summary>
    private static List<PoolListElement_DebugMenuButton> Entries(DebugMenu_Panel_Main panel) =>
        panel.OptionsList!.GetListElements<PoolListElement_DebugMenuButton>(false);

    /// <summary>
    /// Back-quote toggles, so the main panel must be closed beforehand; otherwise this would close
    /// it and find no panel at index 0. The extra step gives the list another frame before callers
    /// read its entries.
    /// </summary>
    private static DebugMenu_Panel_Main OpenMain(HeadlessHost host, DebugMenu menu)
    {
        DebugMenuFixture.BackQuote(host);
        host.Step();
        return Assert.IsType<DebugMenu_Panel_Main>(menu.Stack![0]);
    }

    [Fact]
    public void The_main_panel_lists_the_entries_with_the_version_last_and_its_buttons_act_on_the_menu()
    {
        using var host = new HeadlessHost();
        var menu = DebugMenuFixture.Menu(host);
        var panel = OpenMain(host, menu);
        // The panel's object is named after the full name of its type.
        Assert.Equal("Olvane.Core.UI.DebugMenu_Panel_Main", panel.Name);
        Assert.NotNull(panel.Transform.Find("optionsList"));
        var labels = Entries(panel).Select(e => e.GetData<string>() ?? "").ToArray();
        Assert.Equal(["Toggle stats display", "Toggle debug menu", "Console (Ctrl + ~)", "Version: (), Mode: (Release)"], labels);
        var views = Entries(panel).Select(e => e.View).ToArray();
        Assert.All(views, v => Assert.Equal(DebugMenuButton.ObjectName, v!.Name));
        Assert.Equal("Toggle debug menu", views[1]!.Label!.text);

        // "Toggle debug menu" hides the corner button and the line and closes the panel.
        views[1]!.Button!.OnPointerClick(ClickOf(PointerEventData.InputButton.Left));
        host.Step();
        Assert.False(menu.ToggleButton!.GameObject.ActiveSelf);
        Assert.False(menu.UpperRightText!.GameObject.ActiveSelf);
        Assert.Equal(0, menu.Stack!.Count);
        // The corner button is hidden now, but the key still opens the panel. A second click on
        // the same entry must bring both parts back.
        panel = OpenMain(host, menu);
        Entries(panel)[1].View!.Button!.OnPointerClick(ClickOf(PointerEventData.InputButton.Left));
        host.Step();
        Assert.True(menu.ToggleButton.GameObject.ActiveSelf);
        Assert.True(menu.UpperRightText.GameObject.ActiveSelf);
    }

    [Fact]
    public void Only_a_left_click_runs_an_entry_and_labels_are_read_again_when_the_panel_opens()
    {
        using var host = new HeadlessHost();
        var menu = DebugMenuFixture.Menu(host);
        var label = "one";
        var runs = 0;
        // The label is a function, so the text can change between two openings; the plain string
        // overload used below fixes it.
        menu.AddButtonFunction(() => label, () => runs++);
        menu.AddButtonFunction("no action", null);
        var panel = OpenMain(host, menu);
        var mine = Entries(panel).Single(e => e.GetData<string>() == "one").View!;
        mine.Button!.OnPointerClick(ClickOf(PointerEventData.InputButton.Right));
        mine.Button.OnPointerClick(ClickOf(PointerEventData.InputButton.Middle));
        // OnPointerClick is called directly and acts at once, so the count can be read without
        // stepping a frame.
        Assert.Equal(0, runs);
        mine.Button.OnPointerClick(ClickOf(PointerEventData.InputButton.Left));
        Assert.Equal(1, runs);
        // An entry without an action can still be clicked; the click must simply not throw.
        Entries(panel).Single(e => e.GetData<string>() == "no action").View!.Button!.OnPointerClick(ClickOf(PointerEventData.InputButton.Left));
        Assert.Equal("Version: (), Mode: (Release)", Entries(panel)[^1].GetData<string>());

        label = "two";
        // Closes the open panel, so that OpenMain's press opens a new one that reads the changed
        // label.
        DebugMenuFixture.BackQuote(host);
        panel = OpenMain(host, menu);
        Assert.Contains(Entries(panel), e => e.GetData<string>() == "two");
        Assert.DoesNotContain(Entries(panel), e => e.GetData<string>() == "one");
    }

    [Fact]
    public void A_button_scrolled_out_of_view_and_back_is_built_again_with_its_label_and_action()
    {
        using var host = new HeadlessHost();
        var menu = DebugMenuFixture.Menu(host);
        var runs = 0;
        // Enough entries to make the list longer than its view, so that scrolling to the end
        // pushes the first one out.
        for (var i = 0; i < 60; i++)
        {
            menu.AddButtonFunction("entry " + i, () => runs++);
        }
        var panel = OpenMain(host, menu);
        var list = panel.OptionsList!;
        var top = Entries(panel)[0];
        var first = top.View;
        Assert.NotNull(first);

        list.ScrollToPercent(1f);
        host.RunFrames(2);
        // The list element lives on while its button is destroyed, so the label and action must
        // come from the element's data when the button is built again.
        Assert.Null(top.View);
        Assert.False(EngineObject.IsAlive(first));

        list.ScrollToPercent(0f);
        host.RunFrames(2);
        var again = top.View;
        Assert.NotNull(again);
        Assert.NotSame(first, again);
        Assert.Equal(top.GetData<string>(), again.Label!.text);
        // Exactly one button under the element shows that the rebuild left no earlier one behind.
        Assert.Single(top.GameObject.GetComponentsInChildren<DebugMenuButton>());
        // "entry 5" is the ninth in the list, after three built-ins and entries 0 to 4, and so has
        // a button only near the top. Its click proves that the action was wired again.
        Entries(panel).Single(e => e.GetData<string>() == "entry 5").View!.Button!.OnPointerClick(ClickOf(PointerEventData.InputButton.Left));
        Assert.Equal(1, runs);
    }
}
