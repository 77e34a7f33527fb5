/*
 * Covers how a UIText gets its content and its look: style markup, localized entries with
 * arguments, font styles, scaling and added effects. Many tests create the text asleep, set its
 * fields and then wake it, because waking is when the bound entry and style are applied; what is
 * assigned later goes through the text's own setters. Styles and entries are registered by name or
 * id before the text needs them. Failures are read from the host's log, where a test expects
 * either exactly one error or nothing. The last test loads the authored style files themselves.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class TextWidgetTests
{
    /// <summary>
    /// Sets up the names used in the markup cases. Four are registered bare and one under a full
    /// path, which lets the cases show that a name is looked up exactly as written.
    /// </summary>
    private static void MarkupStyles()
    {
        WidgetFixture.Style<UIFontStyle>("Title", s =>
        {
            s.size = 20;
            s.emphasis = FontStyle.Bold;
            s.color = WidgetFixture.Colour(1, 1, 1);
        });
        WidgetFixture.Style<UIFontStyle>("A", s =>
        {
            s.size = 10;
            s.color = WidgetFixture.Colour(1, 0, 0);
        });
        WidgetFixture.Style<UIFontStyle>("B", s =>
        {
            s.size = 12;
            // Yields two nested tags in the expansion, with the bold tag outside the italic one.
            s.emphasis = FontStyle.BoldAndItalic;
            s.color = WidgetFixture.Colour(0, 0, 1);
        });
        WidgetFixture.Style<UIFontStyle>("I", s =>
        {
            s.size = 8;
            s.emphasis = FontStyle.Italic;
            s.color = WidgetFixture.Colour(0, 1, 0);
        });
        // Reached only by the full path: the case asking for "Deep" finds no style and keeps just
        // the inner text.
        WidgetFixture.Style<UIFontStyle>("UI/Styles/Deep", s =>
        {
            s.size = 16;
            s.color = WidgetFixture.Colour(1, 1, 0);
        });
    }

    /// <summary>
    /// A closed span becomes size, colour and emphasis tags, nested in that order. Title, with size
    /// 20, white and bold, turns "b" into
    /// &lt;size=20&gt;&lt;color=#FFFFFF&gt;&lt;b&gt;b&lt;/b&gt;&lt;/color&gt;&lt;/size&gt;. An
    /// unknown, empty or "../" name drops the markup but keeps the content. An opening or closing
    /// tag without its partner stays in the text unchanged.
    /// </summary>
    [Theory]
    [InlineData("a<style=Title>b</style>c", "a<size=20><color=#FFFFFF><b>b</b></color></size>c")]
    [InlineData("<style=A>x<style=B>y</style>z</style>", "<size=10><color=#FF0000>x<size=12><color=#0000FF><b><i>y</i></b></color></size>z</color></size>")]
    [InlineData("<style=I>q</style>", "<size=8><color=#00FF00><i>q</i></color></size>")]
    [InlineData("<style=UI/Styles/Deep>d</style>", "<size=16><color=#FFFF00>d</color></size>")]
    [InlineData("<style=Deep>d</style>", "d")]
    [InlineData("<style=Missing>gone</style>!", "gone!")]
    [InlineData("<style=../A>p</style>", "p")]
    [InlineData("<style=>p</style>", "p")]
    [InlineData("x</style>y", "x</style>y")]
    [InlineData("<style=A>open", "<style=A>open")]
    [InlineData("plain", "plain")]
    public void ParseStyle_expands_closed_markup_from_named_styles(string input, string expected)
    {
        using var host = new HeadlessHost();
        MarkupStyles();
        var text = WidgetFixture.Wake(WidgetFixture.Sleeping<UIText>("Text"));
        Assert.Equal(expected, text.ParseStyle(input));
    }

    [Fact]
    public void A_damaged_style_file_named_in_markup_is_reported_and_expands_to_nothing()
    {
        using var host = new HeadlessHost();
        // A new GUID gives each run its own folder, so runs at the same time cannot disturb one
        // another.
        var root = Path.Combine(Path.GetTempPath(), "velta-ui-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "UI", "Styles"));
            // Well-formed JSON with a string where the size needs a number, so the failure comes
            // from reading the field and not from broken syntax.
            File.WriteAllText(Path.Combine(root, "UI", "Styles", "Broken.json"), "{ \"size\": \"big\" }");
            // Points resource loading at the temporary folder, where the name "UI/Styles/Broken"
            // leads to the file just written.
            Resources.ContentRoot = root;
            var text = WidgetFixture.Wake(WidgetFixture.Sleeping<UIText>("Text"));

            // The damaged style acts like a missing one for the reader: the tags go and the
            // content stays.
            Assert.Equal("x!", text.ParseStyle("<style=UI/Styles/Broken>x</style>!"));

            // Exactly one error is expected, and it has to name both the file and the field so
            // that the style can be found and repaired.
            var error = Assert.Single(host.Log!.Entries, e => e.Level == LogLevel.Error);
            Assert.Contains("Broken.json", error.Message);
            Assert.Contains("size", error.Message);
        }
        finally
        {
            // Runs even when an assertion fails, so the temporary folder does not stay behind.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void ParseStyle_of_null_is_the_current_text()
    {
        using var host = new HeadlessHost();
        var text = WidgetFixture.Wake(WidgetFixture.Sleeping<UIText>("Text"));
        text.text = "shown";
        Assert.Equal("shown", text.ParseStyle(null));
    }

    [Fact]
    public void The_case_override_formats_every_assignment_but_not_joined_arguments()
    {
        using var host = new HeadlessHost();
        var text = WidgetFixture.Sleeping<UIText>("Text");
        text.textFormatOverride = LocalizedStringEntry.TextFormatOverride.CapitalizeEveryLetter;
        WidgetFixture.Wake(text);

        text.text = "Hello";
        Assert.Equal("HELLO", text.text);

        text.SetPreLocalizedText("Hello");
        Assert.Equal("HELLO", text.text);
        // styleText holds the string as it was given, while text holds the upper-case form.
        Assert.Equal("Hello", text.styleText);

        // With no entry bound, the arguments are simply joined. This path skips the case override
        // and leaves styleText alone.
        text.SetLocalizedText(["a", "b"]);
        Assert.Equal("ab", text.text);
        Assert.Equal("Hello", text.styleText);

        var entry = WidgetFixture.Entry(902001, "txt_greet", "Hi {0}, {1}");
        // The entry is filled in first and then capitalized, so the arguments change case too.
        // Unlike SetPreLocalizedText, this also puts the capitalized form in styleText.
        text.SetLocalizedText(entry, ["you", "there"]);
        Assert.Equal("HI YOU, THERE", text.text);
        Assert.Equal("HI YOU, THERE", text.styleText);
        Assert.Equal(902001, text.localizedString.Id);
    }

    [Fact]
    public void A_bound_entry_shows_on_wake_and_takes_arguments_later()
    {
        using var host = new HeadlessHost();
        WidgetFixture.Entry(902002, "txt_pages", "{0} of {1} pages");
        var text = WidgetFixture.Sleeping<UIText>("Text");
        text.localizedString = new ManagedEntryRef(902002, "txt_pages");
        WidgetFixture.Wake(text);
        // No arguments have been given yet, so the placeholders show as they are.
        Assert.Equal("{0} of {1} pages", text.text);

        // The entry bound before waking is still remembered and serves as the format for these
        // arguments.
        text.SetLocalizedText(["3", "7"]);
        Assert.Equal("3 of 7 pages", text.text);

        // Null arguments bring back the unformatted entry. The cast picks the overload that takes
        // only arguments.
        text.SetLocalizedText((string[]?)null);
        Assert.Equal("{0} of {1} pages", text.text);
    }

    [Fact]
    public void A_missing_entry_is_logged_with_its_text_form_and_leaves_the_text()
    {
        using var host = new HeadlessHost();
        WidgetFixture.Entry(902003, "txt_other", "other");
        var text = WidgetFixture.Wake(WidgetFixture.Sleeping<UIText>("Text"));
        text.text = "kept";

        // The only entry registered here has id 902003, so id 12 resolves to nothing. The
        // reference is stored all the same, the text stays, and the log shows it as id#name,
        // "12#Name".
        text.SetLocalizedText(new ManagedEntryRef(12, "Name"), ["x"]);

        Assert.Equal("kept", text.text);
        Assert.Equal(12, text.localizedString.Id);
        var error = Assert.Single(host.Log!.Entries, e => e.Level == LogLevel.Error);
        Assert.EndsWith("SetLocalizedText(): resolving ManagedEntryRef to LocalizedStringEntry failed, no such entry found: 12#Name", error.Message);
    }

    [Fact]
    public void A_null_entry_or_an_invalid_reference_changes_nothing()
    {
        using var host = new HeadlessHost();
        var entry = WidgetFixture.Entry(902004, "txt_a", "A");
        var text = WidgetFixture.Wake(WidgetFixture.Sleeping<UIText>("Text"));
        text.SetLocalizedText(entry, null);

        // Neither call may touch the text, the stored reference or the log. That differs from a
        // reference with an id that finds no entry, which is stored and logged as an error.
        text.SetLocalizedText((LocalizedStringEntry?)null, ["x"]);
        text.SetLocalizedText(default(ManagedEntryRef), ["x"]);

        Assert.Equal("A", text.text);
        Assert.Equal(902004, text.localizedString.Id);
        Assert.Empty(host.Log!.Entries);
    }

    /// <summary>
    /// A style with its fields filled in, the shadow on and the outline off, so that applying it
    /// must both enable one effect and disable the other.
    /// </summary>
    private static UIFontStyle Body() => WidgetFixture.Style<UIFontStyle>("UI/Styles/Body", s =>
    {
        s.font = DataAsset.CreateInstance<UIFont>();
        s.font.font = new Font("Body");
        s.size = 18;
        s.emphasis = FontStyle.Italic;
        s.color = WidgetFixture.Colour(0.2f, 0.3f, 0.4f);
        s.shadow = true;
        s.shadowData = new UIFontEffect { color = WidgetFixture.Colour(0, 0, 0, 0.5f), distance = new Vector2(2, -2), useAlpha = true };
        s.outline = false;
    });

    [Fact]
    public void The_style_is_applied_on_wake_and_differences_past_the_tolerance_count()
    {
        using var host = new HeadlessHost();
        var style = Body();
        var text = WidgetFixture.Sleeping<UIText>("Text");
        // The effects are attached and assigned before waking, since the style applied then has to
        // find them.
        text.shadow = text.GameObject.AddComponent<Shadow>();
        text.outline = text.GameObject.AddComponent<Outline>();
        text.customFontStyle = style;
        WidgetFixture.Wake(text);

        Assert.Same(style, text.defaultFontStyle);
        Assert.Same(style.font!.font, text.Font);
        Assert.Equal((18, FontStyle.Italic), (text.FontSize, text.FontStyle));
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f), text.Color);
        Assert.True(text.shadow.Enabled);
        Assert.Equal(new Vector2(2, -2), text.shadow.EffectDistance);
        Assert.False(text.outline.Enabled);
        Assert.False(text.DidStyleChange());

        // The tolerance lies between these two steps: a red channel off by 0.000001 still counts
        // as equal, one off by 0.0001 counts as changed.
        text.Color = new Color(0.2f + 1e-6f, 0.3f, 0.4f);
        Assert.False(text.DidStyleChange());
        text.Color = new Color(0.2f + 1e-4f, 0.3f, 0.4f);
        Assert.True(text.DidStyleChange());
        // Puts the colour back, leaving the shadow distance as the only difference for the next
        // assertion.
        text.ApplyStyle();
        text.shadow.EffectDistance = new Vector2(2, -1);
        Assert.True(text.DidStyleChange());

        // The shadow still differs from the style, but with styles switched off nothing is
        // compared, and the custom style is dropped as well.
        text.useStyle = false;
        Assert.False(text.DidStyleChange());
        Assert.Null(text.customFontStyle);
    }

    [Fact]
    public void A_style_without_a_font_or_colour_gives_the_default_font_and_white()
    {
        using var host = new HeadlessHost();
        var style = WidgetFixture.Style<UIFontStyle>("UI/Styles/Bare", s => s.size = 9);
        var text = WidgetFixture.Sleeping<UIText>("Text");
        // Font and colour are set to something else first, so the assertions prove that applying
        // the style overwrites them.
        text.Font = new Font("Other");
        text.Color = Color.Red;
        text.customFontStyle = style;
        WidgetFixture.Wake(text);
        Assert.Null(text.Font);
        Assert.Equal(Color.White, text.Color);
        // The null font and white colour count as matching the style, so its missing values are
        // not reported as a change.
        Assert.False(text.DidStyleChange());
    }

    /// <summary>
    /// The expected sizes are 0.12 of the chosen side with the fraction dropped: width 250 gives
    /// 30, width 99 gives 11.88 and so 11, height 200 gives 24. The last case also has width 99,
    /// which FromHeight must ignore.
    /// </summary>
    [Theory]
    [InlineData(TextScaler.TextScalerType.FromWidth, 250f, 40f, 30)]
    [InlineData(TextScaler.TextScalerType.FromWidth, 99f, 40f, 11)]
    [InlineData(TextScaler.TextScalerType.FromHeight, 99f, 200f, 24)]
    public void A_scaler_sizes_its_text_by_its_rectangle(TextScaler.TextScalerType type, float w, float h, int size)
    {
        using var host = new HeadlessHost();
        var text = WidgetFixture.Sleeping<UIText>("Text", w: w, h: h);
        text.customFontStyle = WidgetFixture.Style<UIFontStyle>("UI/Styles/Scaled", s => s.size = 50);
        text.GameObject.AddComponent<TextScaler>().scalerType = type;
        WidgetFixture.Wake(text);
        // Directly after waking the size is 14, not the style's 50; the scaled size arrives with
        // the first frame.
        Assert.Equal(14, text.FontSize);

        host.Step();
        Assert.Equal(size, text.FontSize);

        // A steady rectangle leaves a changed size alone: only a change of the rectangle refreshes it.
        text.FontSize = 5;
        host.Step();
        Assert.Equal(5, text.FontSize);
        // Both sides grow, so the rectangle changes for either scaler type: width 250 becomes 350,
        // height 200 becomes 300.
        text.RectTransform.SizeDelta += new Vector2(100, 100);
        host.Step();
        Assert.NotEqual(5, text.FontSize);
    }

    [Fact]
    public void Preferred_sizes_follow_the_deterministic_measurer()
    {
        using var host = new HeadlessHost();
        var text = WidgetFixture.Wake(WidgetFixture.Sleeping<UIText>("Text", w: 1000, h: 100));
        text.FontSize = 20;
        // Tags take no room. At size 20 a character is 10 wide, so the longer line "abcd" gives
        // 40, and two lines of 20 give a height of 40.
        text.text = "<b>abcd</b>\nef";
        Assert.Equal(40f, text.PreferredWidth);
        Assert.Equal(40f, text.PreferredHeight);
    }

    [Fact]
    public void AddShadowAndOutline_reuses_a_plain_shadow_and_records_both_on_a_framework_text()
    {
        using var host = new HeadlessHost();
        var text = WidgetFixture.Wake(WidgetFixture.Sleeping<UIText>("Text"));
        var plain = text.GameObject.AddComponent<Shadow>();
        // Starts disabled, so the test can tell that the reused shadow is switched on and not just
        // recorded.
        plain.Enabled = false;

        Util.AddShadowAndOutline(text);

        Assert.Same(plain, text.shadow);
        Assert.NotNull(text.outline);
        Assert.True(text.shadow!.Enabled && text.outline!.Enabled);
        Assert.Equal(Color.Black, text.shadow.EffectColor);
        Assert.Equal(Color.Black, text.outline.EffectColor);
        // The query for Shadow also returns the outline, so two means one of each with no
        // duplicate.
        Assert.Equal(2, text.GameObject.GetComponents<Shadow>().Length);

        // A plain Text has no shadow or outline fields to record into, so the result is checked on
        // the object's components.
        var canvasText = WidgetFixture.Wake(WidgetFixture.Sleeping<Text>("Plain"));
        var outline = canvasText.GameObject.AddComponent<Outline>();
        Util.AddShadowAndOutline(canvasText);
        // An outline is a kind of shadow: with no plain shadow it serves as both.
        Assert.Same(outline, Assert.Single(canvasText.GameObject.GetComponents<Shadow>()));
    }

    [Fact]
    public void Every_authored_font_style_loads_with_a_font_and_a_colour()
    {
        using var host = new HeadlessHost();
        // Must match the style files by name; LoadRequired is given the style folder plus one of
        // these names.
        string[] names = ["HudSubtitle", "HudDialogTitle", "HudDialogBody", "HudButton", "HudWinTitle", "HudWinBody", "HudHint", "BookCounter", "MenuChapter", "MenuButton"];
        foreach (var name in names)
        {
            var style = Resources.LoadRequired<UIFontStyle>(UIText.StyleResourceFolder + name);
            Assert.NotNull(style.font?.font);
            Assert.NotNull(style.color);
            Assert.InRange(style.size, 8, 64);
        }
        var panel = Resources.LoadRequired<UIImageStyle>("UI/Styles/Images/DialogPanel");
        Assert.True(panel.IsTypeSlicedOrTiled());
        Assert.NotNull(panel.color);
        var button = Resources.LoadRequired<UIButtonStyle>("UI/Styles/Buttons/DefaultButton");
        Assert.Equal(Selectable.TransitionMode.ColorTint, button.GetButtonTransition());
        Assert.Equal("button_clicks", Assert.Single(button.soundEvents).sounds![0]);
        // A damaged style is reported in the log, so an empty log shows that the files loaded
        // without complaint.
        Assert.Empty(host.Log!.Entries);
    }
}
