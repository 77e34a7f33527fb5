/*
 * Pins down how LocalizedStringEntry picks and shapes a text, and how the Localize component and
 * the shipped content use it. Most tests build entries with Texts.Entry, set a language through
 * the platform or by assignment, and compare the string that comes back. Current language,
 * platform, word provider and entry store are all reached through static members, so the tests
 * that touch them open a HeadlessHost first and set their state before the first read. The second
 * class builds no entries of its own and checks the real content loaded by EntryManager.
 */
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using Format = Olvane.Core.LocalizedStringEntry.TextFormatOverride;

namespace Velta.Core.Tests;

public class LocalizationTests
{
    /// <summary>
    /// Chinese from the device becomes ChineseSimplified, while Hindi and Unknown stay the current
    /// language and still show the English text.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, SystemLanguage.German, "Beginnen")]
    [InlineData(SystemLanguage.Chinese, SystemLanguage.ChineseSimplified, "开始")]
    [InlineData(SystemLanguage.ChineseTraditional, SystemLanguage.ChineseTraditional, "開始")]
    [InlineData(SystemLanguage.Hindi, SystemLanguage.Hindi, "Begin")]
    [InlineData(SystemLanguage.Unknown, SystemLanguage.Unknown, "Begin")]
    // No French text: the English one is shown.
    [InlineData(SystemLanguage.French, SystemLanguage.French, "Begin")]
    public void Device_language_picks_the_text_with_the_English_fallback(SystemLanguage device, SystemLanguage current, string shown)
    {
        using var host = new HeadlessHost();
        // The fake platform has to be in place before CurrentLanguage is read, because the device
        // language supplies the value when nothing was assigned.
        Platform.Current = new FakePlatform(device);
        var entry = Texts.Entry(2001, "Begin",
            (SystemLanguage.German, "Beginnen"), (SystemLanguage.ChineseSimplified, "开始"), (SystemLanguage.ChineseTraditional, "開始"));

        Assert.Equal(current, LocalizedStringEntry.CurrentLanguage);
        // The method, both properties and ToString must agree, so the English fallback has to
        // apply to each of these four ways of reading.
        Assert.Equal(shown, entry.GetLocalizedString());
        Assert.Equal(shown, entry.DisplayName);
        Assert.Equal(shown, entry.Tooltip);
        Assert.Equal(shown, entry.ToString());
    }

    [Fact]
    public void Desktop_language_comes_from_LANG_when_the_process_has_no_culture()
    {
        using var host = new HeadlessHost();
        // The second delegate answers lookups by variable name and knows only LANG. With the
        // invariant culture giving no language, the "de" of "de_DE.UTF-8" is what leads to German.
        Platform.Current = new DesktopPlatform(static _ => false, static v => v == "LANG" ? "de_DE.UTF-8" : null)
        {
            Culture = System.Globalization.CultureInfo.InvariantCulture,
        };
        Assert.Equal(SystemLanguage.German, LocalizedStringEntry.CurrentLanguage);
    }

    [Fact]
    public void A_language_set_before_the_first_read_is_kept_and_the_text_of_that_language_has_no_fallback()
    {
        using var host = new HeadlessHost();
        Platform.Current = new FakePlatform(SystemLanguage.German);
        // Assigned before any read, so Spanish must win over the German device instead of being
        // replaced when the platform is asked.
        LocalizedStringEntry.CurrentLanguage = SystemLanguage.Spanish;
        Assert.Equal(SystemLanguage.Spanish, LocalizedStringEntry.CurrentLanguage);

        var entry = Texts.Entry(2001, "Begin");
        // Without an argument the missing Spanish text falls back to "Begin". Naming Spanish
        // explicitly returns its own empty text, which lets a caller detect that a translation is
        // missing.
        Assert.Equal("Begin", entry.GetLocalizedString());
        Assert.Equal("", entry.GetLocalizedString(SystemLanguage.Spanish));
        Assert.False(entry.IsLocalizedForLanguage(SystemLanguage.Spanish));
    }

    [Theory]
    [InlineData((SystemLanguage)99)]
    [InlineData((SystemLanguage)(-1))]
    public void An_unknown_language_value_shows_English(SystemLanguage language)
    {
        using var host = new HeadlessHost();
        // Neither 99 nor -1 is a defined language, so no text belongs to it. Unlike Spanish above,
        // such a value gives English even when it is passed explicitly.
        LocalizedStringEntry.CurrentLanguage = language;
        var entry = Texts.Entry(2001, "Begin", (SystemLanguage.German, "Beginnen"));
        Assert.Equal("Begin", entry.GetLocalizedString());
        Assert.Equal("Begin", entry.GetLocalizedString(language, Format.CapitalizeFirstLetterOnly));
    }

    [Fact]
    public void Texts_by_language_name()
    {
        using var host = new HeadlessHost();
        var entry = Texts.Entry(2001, "Begin");
        // Names match without regard to case: the text is written under "gErMaN" and read back
        // under "GERMAN".
        entry.SetLocalizedString("gErMaN", "Beginnen");
        Assert.Equal("Beginnen", entry.GetLocalizedString("GERMAN"));
        // Hindi has no text of its own here. Writing it replaces the English text, so "Begin"
        // becomes "Start".
        entry.SetLocalizedString(SystemLanguage.Hindi, "Start");
        Assert.Equal("Start", entry.English);
        // Plain Chinese is stored in the simplified field, matching the mapping used for the
        // device language.
        entry.SetLocalizedString(SystemLanguage.Chinese, "开始");
        Assert.Equal("开始", entry.ChineseSimplified);

        // A name that matches no language throws instead of falling back to English, and the
        // message repeats the name so that a typo can be traced.
        var error = Assert.Throws<ArgumentException>(() => entry.GetLocalizedString("Klingon"));
        Assert.Contains("Klingon", error.Message, StringComparison.Ordinal);
        Assert.Equal("language", error.ParamName);
        // Numbers and lists are not names, though the enum parser would take them.
        Assert.Throws<ArgumentException>(() => entry.GetLocalizedString("15"));
        Assert.Throws<ArgumentException>(() => entry.SetLocalizedString("English, German", "x"));
    }

    [Fact]
    public void Language_fields_are_the_41_texts_in_declared_order()
    {
        // The order matters as well as the count: adding, removing or moving a language field at
        // either end breaks this test. A new entry holds an empty string, not null, in each field.
        var fields = LocalizedStringEntry.GetLanguageFieldInfos();
        Assert.Equal(41, fields.Count);
        Assert.Equal("Afrikaans", fields[0].Name);
        Assert.Equal("ChineseTraditional", fields[^1].Name);
        var entry = new LocalizedStringEntry();
        Assert.All(fields, f => Assert.Equal("", f.GetValue(entry)));
    }

    /// <summary>
    /// Arguments go in one after another over the result so far. With "{1}" and "x", the first step
    /// gives "Press {1} to {1}" and the second turns both into "x". A null argument becomes empty
    /// text, which leaves two spaces, a placeholder without an argument stays visible, and a
    /// surplus argument is ignored.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "jump" }, "Press A to jump")]
    [InlineData(new[] { "A" }, "Press A to {1}")]
    [InlineData(new[] { "{1}", "x" }, "Press x to x")]
    [InlineData(new[] { "A", "jump", "ignored" }, "Press A to jump")]
    [InlineData(new[] { null, "jump" }, "Press  to jump")]
    [InlineData(new string[0], "Press {0} to {1}")]
    public void Placeholders_are_filled_in_turn(string?[] arguments, string expected)
    {
        using var host = new HeadlessHost();
        var entry = Texts.Entry(2001, "Press {0} to {1}");
        Assert.Equal(expected, entry.GetLocalizedParamString(arguments));
    }

    [Fact]
    public void Placeholder_forms_of_null_entries_and_references()
    {
        using var host = new HeadlessHost();
        LocalizedStringEntry.CurrentLanguage = SystemLanguage.German;
        var entry = Texts.Entry(2001, "Press {0} to {1}", (SystemLanguage.German, "{0} drücken, um zu {1}"));
        var key = Texts.Entry(2002, "A");
        var jump = Texts.Entry(2003, "jump", (SystemLanguage.German, "springen"));
        // The references used below are resolved through the store, so the entries must be added
        // before the calls that take a ManagedEntryRef.
        Store.Add(entry, key, jump);

        // The casts choose between the three overloads. For each of them a null array means no
        // filling, so the placeholders stay in the text.
        Assert.Equal(entry.GetLocalizedString(), entry.GetLocalizedParamString((string[]?)null));
        Assert.Equal(entry.GetLocalizedString(), entry.GetLocalizedParamString((LocalizedStringEntry[]?)null));
        Assert.Equal(entry.GetLocalizedString(), entry.GetLocalizedParamString((ManagedEntryRef[]?)null));
        // Arguments are localized too: key has no German text and falls back to "A", while jump
        // gives "springen".
        Assert.Equal("A drücken, um zu springen", entry.GetLocalizedParamString([key, jump]));
        Assert.Equal("A drücken, um zu springen", entry.GetLocalizedParamString([new ManagedEntryRef(key), new ManagedEntryRef(jump)]));
        // An id that is not in the store throws; it does not leave the placeholder standing.
        Assert.Throws<ManagedEntryNotFoundException>(() => entry.GetLocalizedParamString([new ManagedEntryRef(2999, "txt_missing")]));
    }

    /// <summary>
    /// An undefined format value changes nothing, just like None. For every-word casing only a
    /// space starts a word, so "two" after the tab and "wide" after the hyphen stay lower case. The
    /// important-words format also splits at underscore and hyphen and skips the leading bracket:
    /// "The END_of-it" gives "The End_of-It". A listed word such as "the" is left as it is, even in
    /// first place.
    /// </summary>
    [Theory]
    [InlineData(Format.None, "hELLO wORLD-wide", "hELLO wORLD-wide")]
    [InlineData((Format)9, "hELLO wORLD-wide", "hELLO wORLD-wide")]
    [InlineData(Format.CapitalizeEveryLetter, "hello World", "HELLO WORLD")]
    [InlineData(Format.LowerCaseEveryLetter, "hELLO World", "hello world")]
    [InlineData(Format.CapitalizeFirstLettersOfEveryWord, "hello wORLD-wide", "Hello World-wide")]
    [InlineData(Format.CapitalizeFirstLettersOfEveryWord, "one\ttwo  three", "One\ttwo  Three")]
    [InlineData(Format.CapitalizeFirstLetterOnly, "hELLO World", "Hello world")]
    [InlineData(Format.CapitalizeFirstLetterOnly, "", "")]
    [InlineData(Format.CapitalizeFirstLastAndImportantWords, "the house of the dead", "the House of the Dead")]
    [InlineData(Format.CapitalizeFirstLastAndImportantWords, "(dark) room", "(Dark) Room")]
    [InlineData(Format.CapitalizeFirstLastAndImportantWords, "The END_of-it", "The End_of-It")]
    [InlineData(Format.CapitalizeFirstLastAndImportantWords, "", "")]
    public void Case_overrides(Format format, string text, string expected)
    {
        using var host = new HeadlessHost();
        // Case mapping can depend on the current culture, so it is fixed for the check and put
        // back in the finally block, even when the assertion fails.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        try
        {
            // Only "of" and "the" count as unimportant, which is why "house" and "dead" get
            // capitals and these two do not.
            LocalizedStringEntry.NonImportantStrings = () => [Texts.Entry(2101, "of"), Texts.Entry(2102, "the")];
            Assert.Equal(expected, LocalizedStringEntry.FormatString(text, format, SystemLanguage.English));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Non_important_words_are_cached_per_language_until_cleared()
    {
        using var host = new HeadlessHost();
        Assert.Null(LocalizedStringEntry.FormatString(null, Format.CapitalizeEveryLetter, SystemLanguage.English));
        // This call has a side effect the test needs: with no provider set, it caches an empty
        // word list for English.
        Assert.True(LocalizedStringEntry.IsStringImportant("the", SystemLanguage.English));

        var words = new List<LocalizedStringEntry> { Texts.Entry(2101, "the", (SystemLanguage.German, "der")) };
        LocalizedStringEntry.NonImportantStrings = () => words;
        // English was cached empty before the provider was set.
        Assert.True(LocalizedStringEntry.IsStringImportant("the", SystemLanguage.English));
        // German has not been asked for yet, so its list is built now from the new provider. The
        // match respects case, so "Der" still counts as important.
        Assert.False(LocalizedStringEntry.IsStringImportant("der", SystemLanguage.German));
        Assert.True(LocalizedStringEntry.IsStringImportant("Der", SystemLanguage.German));

        // Only the listed languages are dropped, so English is rebuilt and German keeps its old
        // list. Korean was never cached, and naming it does no harm.
        words[0].ClearImportantStringCache([SystemLanguage.English, SystemLanguage.Korean]);
        Assert.False(LocalizedStringEntry.IsStringImportant("the", SystemLanguage.English));
        // The provider returns this same list, but German was cached before "von" was added. The
        // word goes unnoticed until the call without arguments clears German as well.
        words.Add(Texts.Entry(2102, "of", (SystemLanguage.German, "von")));
        Assert.True(LocalizedStringEntry.IsStringImportant("von", SystemLanguage.German));
        words[0].ClearImportantStringCache();
        Assert.False(LocalizedStringEntry.IsStringImportant("von", SystemLanguage.German));
    }

    [Fact]
    public void Reverse_lookup_searches_the_store_then_the_extra_entries()
    {
        using var host = new HeadlessHost();
        var start = Texts.Entry(2001, "Start");
        var quit = Texts.Entry(2002, "Quit");
        Store.Add(quit, start);
        // Kept out of the store on purpose, so it can be found only through the extra entries
        // passed to the search.
        var extra = Texts.Entry(2500, "Options");

        // The caller's comparison decides the match: "START" finds "Start" when case is ignored
        // and nothing under Ordinal. A null list of extra entries is accepted.
        Assert.Same(start, LocalizedStringEntry.FindLocalized("START", SystemLanguage.English, StringComparison.InvariantCultureIgnoreCase, null));
        Assert.Null(LocalizedStringEntry.FindLocalized("START", SystemLanguage.English, StringComparison.Ordinal, null));
        Assert.Same(extra, LocalizedStringEntry.FindLocalized("options", SystemLanguage.English, StringComparison.InvariantCultureIgnoreCase, [extra]));
        Assert.Null(LocalizedStringEntry.FindLocalized("Credits", SystemLanguage.English, StringComparison.InvariantCultureIgnoreCase, [extra]));
    }

    [Fact]
    public void Localized_strings_are_read_as_the_walk_reaches_them()
    {
        using var host = new HeadlessHost();
        var a = Texts.Entry(2001, "One");
        var texts = Util.GetLocalizedStrings([a, Texts.Entry(2002, "Two")]);
        // The sequence has not been walked yet, so this later change still shows up as "Uno". Code
        // that needs a snapshot has to copy the sequence first.
        a.English = "Uno";
        Assert.Equal(["Uno", "Two"], texts);
    }

    [Fact]
    public void Localize_fills_its_text_when_it_wakes()
    {
        using var host = new HeadlessHost();
        LocalizedStringEntry.CurrentLanguage = SystemLanguage.German;
        Store.Add(Texts.Entry(2010, "Resume", (SystemLanguage.German, "Weiter")));
        var go = new GameObject("Label");
        // Deactivated before the components are added, so that Localize does not wake until its
        // text and reference are set. On an active object it could run with both still empty.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        var localize = go.AddComponent<Localize>();
        localize.uiText = text;
        localize.localizedString = new ManagedEntryRef(2010, "txt_pause_resume");
        Assert.Equal("", text.text);

        go.SetActive(true);

        Assert.Equal("Weiter", text.text);
        Assert.Equal(2010, localize.LocalizedStringEntry!.id);
    }

    [Fact]
    public void Localize_of_a_missing_entry_logs_the_store_error_and_leaves_the_text()
    {
        using var host = new HeadlessHost();
        Store.Add();
        var go = new GameObject("Label");
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.text = "placeholder";
        var localize = go.AddComponent<Localize>();
        localize.uiText = text;
        localize.localizedString = new ManagedEntryRef(2999, "txt_missing");

        // Activation must not throw here. The lookup failure ends up in the log with the component
        // as its context, which tells a reader which object holds the bad reference.
        go.SetActive(true);

        Assert.Equal("placeholder", text.text);
        Assert.Contains(host.Log!.Entries, e => e.Exception is ManagedEntryNotFoundException && ReferenceEquals(e.Context, localize));
    }
}

public class LocalizationContentTests
{
    [Fact]
    public void Shipped_texts_load_with_unique_ids_in_the_text_range_and_English_filled()
    {
        using var host = new HeadlessHost();
        // Loading comes first, so that errors logged while the content is read are caught by the
        // check on the log below.
        var texts = EntryManager.instance.GetAll<LocalizedStringEntry>();

        Assert.NotEmpty(texts);
        Assert.DoesNotContain(host.Log!.Entries, e => e.Level == LogLevel.Error);
        Assert.All(texts, t =>
        {
            // Both bounds are inclusive, so 2000, which is used further down, is the lowest id
            // allowed.
            Assert.InRange(t.id, 2000, 3999);
            Assert.False(string.IsNullOrWhiteSpace(t.English), t.internalName + " has no English text");
            Assert.False(string.IsNullOrEmpty(t.internalName));
        });
        // Dropping duplicates must not shrink the count; a repeated id or internal name makes the
        // distinct count smaller than the total.
        Assert.Equal(texts.Count, texts.Select(t => t.id).Distinct().Count());
        Assert.Equal(texts.Count, texts.Select(t => t.internalName).Distinct().Count());
        Assert.Equal("Begin", Util.As<LocalizedStringEntry>(new ManagedEntryRef(2000, "txt_dialog_begin"))!.GetLocalizedString());
        Assert.Equal("", texts[0].German);
    }
}
