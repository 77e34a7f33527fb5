/*
 * Stores a text per language and turns it into what is shown: chosen by language, filled with
 * arguments, or recased. The parameterless GetLocalizedString serves the display members and
 * placeholder overloads; it reads CurrentLanguage and falls back to English, while overloads that
 * take a language do not. FormatString is a separate static step that asks a per-language word
 * cache which words stay lower case. Language, word provider and cache are static, so all entries
 * share them. Assign NonImportantStrings before the first important-word formatting, because each
 * language's list is built once and kept until cleared.
 */
using System.Globalization;
using System.Reflection;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// A designer text in every language the game can show. Texts are localized when they are assigned;
/// nothing here reacts to a change of language.
/// </summary>
[Serializable]
[GenerateEntryAssetWrapper(true)]
public class LocalizedStringEntry : ManagedEntry, IDisplayName, ITooltip
{
    /// <summary>
    /// Case rules for FormatString. None, like a number with no name here, leaves the text
    /// unchanged.
    /// </summary>
    public enum TextFormatOverride
    {
        None = 0,
        CapitalizeEveryLetter = 1,
        LowerCaseEveryLetter = 2,
        CapitalizeFirstLettersOfEveryWord = 3,
        /// <summary>
        /// Each word takes the same IsStringImportant test, wherever it stands in the text.
        /// </summary>
        CapitalizeFirstLastAndImportantWords = 4,
        CapitalizeFirstLetterOnly = 5,
    }

    /// <summary>
    /// Field names must equal the SystemLanguage names, because GetLanguageFieldInfos finds them by
    /// reflection and silently leaves out a name that does not match. A new language needs its
    /// field plus a case in both the reading and the writing switch; without the cases it would
    /// read and overwrite English.
    /// </summary>
    public string Afrikaans = string.Empty;
    public string Arabic = string.Empty;
    public string Basque = string.Empty;
    public string Belarusian = string.Empty;
    public string Bulgarian = string.Empty;
    public string Catalan = string.Empty;
    public string Czech = string.Empty;
    public string Danish = string.Empty;
    public string Dutch = string.Empty;
    public string English = string.Empty;
    public string Estonian = string.Empty;
    public string Faroese = string.Empty;
    public string Finnish = string.Empty;
    public string French = string.Empty;
    public string German = string.Empty;
    public string Greek = string.Empty;
    public string Hebrew = string.Empty;
    public string Hungarian = string.Empty;
    public string Icelandic = string.Empty;
    public string Indonesian = string.Empty;
    public string Italian = string.Empty;
    public string Japanese = string.Empty;
    public string Korean = string.Empty;
    public string Latvian = string.Empty;
    public string Lithuanian = string.Empty;
    public string Norwegian = string.Empty;
    public string Polish = string.Empty;
    public string Portuguese = string.Empty;
    public string Romanian = string.Empty;
    public string Russian = string.Empty;
    public string SerboCroatian = string.Empty;
    public string Slovak = string.Empty;
    public string Slovenian = string.Empty;
    public string Spanish = string.Empty;
    public string Swedish = string.Empty;
    public string Thai = string.Empty;
    public string Turkish = string.Empty;
    public string Ukrainian = string.Empty;
    public string Vietnamese = string.Empty;
    public string ChineseSimplified = string.Empty;
    public string ChineseTraditional = string.Empty;

    // Separators of CapitalizeFirstLastAndImportantWords.
    private static readonly char[] s_wordSeparators = [' ', ',', '.', '"', '\'', '|', '-', '_', '(', ')'];

    /// <summary>
    /// A separate flag, so that any language, Unknown included, can be set by code and still count
    /// as chosen.
    /// </summary>
    private static bool isCurrentLanguageInitialized;
    private static SystemLanguage _currentLanguage;
    private static Func<IEnumerable<LocalizedStringEntry>>? s_nonImportantStrings;
    /// <summary>
    /// Keyed by the language asked for, so Chinese and ChineseSimplified hold separate sets
    /// although both read the same field.
    /// </summary>
    private static readonly Dictionary<SystemLanguage, HashSet<string>> _nonImportantStringCache = [];

    /// <summary>
    /// Runs once, before the first static access or the first instance, and after the static field
    /// initializers above.
    /// </summary>
    static LocalizedStringEntry() => CoreReset.Register();

    /// <summary>
    /// The language texts are shown in. The first read takes the device's language (Chinese read as
    /// simplified); a language set by code before that read is kept.
    /// </summary>
    public static SystemLanguage CurrentLanguage
    {
        get
        {
            if (!isCurrentLanguageInitialized)
            {
                // The flag is set last, so if the platform query throws, the next read tries
                // again.
                var device = Platform.Current.SystemLanguage;
                _currentLanguage = device == SystemLanguage.Chinese ? SystemLanguage.ChineseSimplified : device;
                isCurrentLanguageInitialized = true;
            }
            return _currentLanguage;
        }
        // Stores the value as given. Chinese is not changed to ChineseSimplified here, but lookups
        // still find the simplified text because the language switches map both to it.
        set
        {
            _currentLanguage = value;
            // Without this the first read would replace the language just chosen by the device's.
            isCurrentLanguageInitialized = true;
        }
    }

    /// <summary>Entries whose text in a language is one non-important word of it (articles, prepositions).</summary>
    public static Func<IEnumerable<LocalizedStringEntry>>? NonImportantStrings
    {
        get => s_nonImportantStrings;
        // Only stores the delegate; it is invoked when a language's words are first needed. Sets
        // already cached keep their words until ClearImportantStringCache is called.
        set => s_nonImportantStrings = value;
    }

    // ---- texts by language ------------------------------------------------------------------

    /// <summary>The current language's text, or the English one when that is empty.</summary>
    public string GetLocalizedString()
    {
        var text = GetLocalizedString(CurrentLanguage);
        // With German current and its field empty, the English text is returned; if that is empty
        // too, the caller gets it as it is. A text of spaces counts as present.
        return string.IsNullOrEmpty(text) ? English : text;
    }

    /// <summary>The text of that language, with no fallback.</summary>
    public string GetLocalizedString(SystemLanguage language) => language switch
    {
        SystemLanguage.Afrikaans => Afrikaans,
        SystemLanguage.Arabic => Arabic,
        SystemLanguage.Basque => Basque,
        SystemLanguage.Belarusian => Belarusian,
        SystemLanguage.Bulgarian => Bulgarian,
        SystemLanguage.Catalan => Catalan,
        SystemLanguage.Chinese => ChineseSimplified,
        SystemLanguage.Czech => Czech,
        SystemLanguage.Danish => Danish,
        SystemLanguage.Dutch => Dutch,
        SystemLanguage.Estonian => Estonian,
        SystemLanguage.Faroese => Faroese,
        SystemLanguage.Finnish => Finnish,
        SystemLanguage.French => French,
        SystemLanguage.German => German,
        SystemLanguage.Greek => Greek,
        SystemLanguage.Hebrew => Hebrew,
        SystemLanguage.Hungarian => Hungarian,
        SystemLanguage.Icelandic => Icelandic,
        SystemLanguage.Indonesian => Indonesian,
        SystemLanguage.Italian => Italian,
        SystemLanguage.Japanese => Japanese,
        SystemLanguage.Korean => Korean,
        SystemLanguage.Latvian => Latvian,
        SystemLanguage.Lithuanian => Lithuanian,
        SystemLanguage.Norwegian => Norwegian,
        SystemLanguage.Polish => Polish,
        SystemLanguage.Portuguese => Portuguese,
        SystemLanguage.Romanian => Romanian,
        SystemLanguage.Russian => Russian,
        SystemLanguage.SerboCroatian => SerboCroatian,
        SystemLanguage.Slovak => Slovak,
        SystemLanguage.Slovenian => Slovenian,
        SystemLanguage.Spanish => Spanish,
        SystemLanguage.Swedish => Swedish,
        SystemLanguage.Thai => Thai,
        SystemLanguage.Turkish => Turkish,
        SystemLanguage.Ukrainian => Ukrainian,
        SystemLanguage.Vietnamese => Vietnamese,
        SystemLanguage.ChineseSimplified => ChineseSimplified,
        SystemLanguage.ChineseTraditional => ChineseTraditional,
        _ => English,
    };

    /// <summary>
    /// An empty text stays empty here, since the lookup by language has no English fallback. The
    /// language also selects the word list, but not the casing culture.
    /// </summary>
    public string GetLocalizedString(SystemLanguage language, TextFormatOverride formatOverride) =>
        FormatString(GetLocalizedString(language), formatOverride, language);

    /// <summary>The text of the language named (ignoring case); a name that is no language is an invalid-argument error.</summary>
    public string GetLocalizedString(string language) => GetLocalizedString(ParseLanguage(language, nameof(language)));

    /// <summary>
    /// Mirrors the reading switch, so a value written for a language is read back for the same
    /// language. Null is stored as given and later treated like an empty text by the fallback.
    /// </summary>
    public void SetLocalizedString(SystemLanguage language, string value)
    {
        switch (language)
        {
            case SystemLanguage.Afrikaans: Afrikaans = value; break;
            case SystemLanguage.Arabic: Arabic = value; break;
            case SystemLanguage.Basque: Basque = value; break;
            case SystemLanguage.Belarusian: Belarusian = value; break;
            case SystemLanguage.Bulgarian: Bulgarian = value; break;
            case SystemLanguage.Catalan: Catalan = value; break;
            case SystemLanguage.Chinese: ChineseSimplified = value; break;
            case SystemLanguage.Czech: Czech = value; break;
            case SystemLanguage.Danish: Danish = value; break;
            case SystemLanguage.Dutch: Dutch = value; break;
            case SystemLanguage.Estonian: Estonian = value; break;
            case SystemLanguage.Faroese: Faroese = value; break;
            case SystemLanguage.Finnish: Finnish = value; break;
            case SystemLanguage.French: French = value; break;
            case SystemLanguage.German: German = value; break;
            case SystemLanguage.Greek: Greek = value; break;
            case SystemLanguage.Hebrew: Hebrew = value; break;
            case SystemLanguage.Hungarian: Hungarian = value; break;
            case SystemLanguage.Icelandic: Icelandic = value; break;
            case SystemLanguage.Indonesian: Indonesian = value; break;
            case SystemLanguage.Italian: Italian = value; break;
            case SystemLanguage.Japanese: Japanese = value; break;
            case SystemLanguage.Korean: Korean = value; break;
            case SystemLanguage.Latvian: Latvian = value; break;
            case SystemLanguage.Lithuanian: Lithuanian = value; break;
            case SystemLanguage.Norwegian: Norwegian = value; break;
            case SystemLanguage.Polish: Polish = value; break;
            case SystemLanguage.Portuguese: Portuguese = value; break;
            case SystemLanguage.Romanian: Romanian = value; break;
            case SystemLanguage.Russian: Russian = value; break;
            case SystemLanguage.SerboCroatian: SerboCroatian = value; break;
            case SystemLanguage.Slovak: Slovak = value; break;
            case SystemLanguage.Slovenian: Slovenian = value; break;
            case SystemLanguage.Spanish: Spanish = value; break;
            case SystemLanguage.Swedish: Swedish = value; break;
            case SystemLanguage.Thai: Thai = value; break;
            case SystemLanguage.Turkish: Turkish = value; break;
            case SystemLanguage.Ukrainian: Ukrainian = value; break;
            case SystemLanguage.Vietnamese: Vietnamese = value; break;
            case SystemLanguage.ChineseSimplified: ChineseSimplified = value; break;
            case SystemLanguage.ChineseTraditional: ChineseTraditional = value; break;
            // Takes English itself and also languages without a field of their own: writing for
            // Unknown replaces the English text.
            default: English = value; break;
        }
    }

    /// <summary>
    /// The name is parsed first, so a bad or null name throws before any text is changed.
    /// </summary>
    public void SetLocalizedString(string language, string stringValue) =>
        SetLocalizedString(ParseLanguage(language, nameof(language)), stringValue);

    /// <summary>
    /// Languages without their own field report on the English text, so Unknown gives true whenever
    /// English is filled.
    /// </summary>
    public bool IsLocalizedForLanguage(SystemLanguage language) => !string.IsNullOrEmpty(GetLocalizedString(language));

    /// <summary>
    /// Matches whole names ignoring case: "german" gives German, while " German" with a leading
    /// space is rejected because nothing is trimmed.
    /// </summary>
    private static SystemLanguage ParseLanguage(string name, string parameter)
    {
        if (name is not null)
        {
            // The range includes Unknown, so "unknown" is a valid name and leads to the English
            // text. A language numbered above Unknown would not be found.
            for (var l = SystemLanguage.Afrikaans; l <= SystemLanguage.Unknown; l++)
            {
                if (string.Equals(l.ToString(), name, StringComparison.OrdinalIgnoreCase))
                {
                    return l;
                }
            }
        }
        // A null name ends here as well. The parameter name comes from the public overload, so the
        // exception points at the argument its caller passed.
        throw new ArgumentException("'" + name + "' is not a language name.", parameter);
    }

    /// <summary>The per-language text fields, one per language in ascending order (41: Chinese, Hindi and Unknown have none).</summary>
    public static List<FieldInfo> GetLanguageFieldInfos()
    {
        var fields = new List<FieldInfo>();
        for (var l = SystemLanguage.Afrikaans; l <= SystemLanguage.Unknown; l++)
        {
            // The lookup is case-sensitive and limited to public instance fields. Chinese finds
            // nothing because its text lives in ChineseSimplified, which the loop reaches under
            // its own name.
            var field = typeof(LocalizedStringEntry).GetField(l.ToString(), BindingFlags.Public | BindingFlags.Instance);
            if (field is not null && field.FieldType == typeof(string))
            {
                fields.Add(field);
            }
        }
        return fields;
    }

    // ---- placeholders -----------------------------------------------------------------------

    public string GetLocalizedParamString(string?[]? arguments) =>
        arguments is null ? GetLocalizedString() : GetLocalizedParamString(((IEnumerable<string?>)arguments).GetEnumerator());

    /// <summary>
    /// Arguments appear in the current language with the English fallback, each read when the
    /// substitution reaches it. Elements must not be null, as each is asked for its text; a null
    /// array returns the text with its placeholders in place.
    /// </summary>
    public string GetLocalizedParamString(LocalizedStringEntry[]? arguments) =>
        arguments is null ? GetLocalizedString() : GetLocalizedParamString(Util.GetLocalizedStrings(arguments).GetEnumerator());

    /// <summary>Each reference is a required store lookup as the substitution reaches it.</summary>
    public string GetLocalizedParamString(ManagedEntryRef[]? arguments) =>
        arguments is null ? GetLocalizedString() : GetLocalizedParamString(ResolvedTexts(arguments).GetEnumerator());

    /// <summary>
    /// An iterator, so neither the store nor any reference is touched until the substitution loop
    /// asks for the first argument. A failed lookup therefore surfaces from that loop, and no
    /// partly filled text is returned.
    /// </summary>
    private static IEnumerable<string?> ResolvedTexts(ManagedEntryRef[] refs)
    {
        // Required lookups: a missing entry is the store's not-found error, not a silently emptied placeholder.
        var store = EntryManager.instance;
        foreach (var r in refs)
        {
            yield return store.Get<LocalizedStringEntry>(r).GetLocalizedString();
        }
    }

    /// <summary>
    /// Fills "{0}", "{1}", … in turn across the whole text as substituted so far; a null argument removes
    /// its placeholder, missing arguments leave theirs.
    /// </summary>
    public string GetLocalizedParamString(IEnumerator<string?>? arguments)
    {
        // Placeholders are those of the text actually chosen, which is the English one when the
        // current language's is empty.
        var text = GetLocalizedString();
        if (arguments is null)
        {
            return text;
        }
        // The number follows the position in the sequence, so an argument whose placeholder is
        // absent still uses up its number. An enumerator that was already advanced supplies its
        // next item as "{0}".
        for (var i = 0; arguments.MoveNext(); i++)
        {
            // "{0} hits {1}" with "Ann" and "Bob" becomes "Ann hits Bob", and a repeated "{0}" is
            // filled each time. Inserted text is searched again: if argument 0 is "{1}", argument
            // 1 replaces it. Only the plain form matches, so "{0:N}" stays.
            text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", arguments.Current ?? string.Empty, StringComparison.Ordinal);
        }
        return text;
    }

    // ---- case overrides ---------------------------------------------------------------------

    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(value_))]
    public static string? FormatString(string? value_, TextFormatOverride format_, SystemLanguage language_)
    {
        if (value_ is null)
        {
            return null;
        }
        // Casing follows the thread's culture, not language_. Under a Turkish culture "i" becomes
        // a dotted capital, whatever language the text is in.
        var culture = CultureInfo.CurrentCulture;
        switch (format_)
        {
            case TextFormatOverride.CapitalizeEveryLetter:
                return value_.ToUpper(culture);
            case TextFormatOverride.LowerCaseEveryLetter:
                return value_.ToLower(culture);
            case TextFormatOverride.CapitalizeFirstLettersOfEveryWord:
                return string.Create(value_.Length, value_, static (span, text) =>
                {
                    // A static lambda cannot capture the outer culture variable, so the same
                    // thread setting is read again.
                    var c = CultureInfo.CurrentCulture;
                    for (var i = 0; i < text.Length; i++)
                    {
                        // Only a space starts a new word: "re-usED paRTS" becomes "Re-used Parts".
                        // The important-word format also splits at hyphens and other separators.
                        span[i] = i == 0 || text[i - 1] == ' ' ? char.ToUpper(text[i], c) : char.ToLower(text[i], c);
                    }
                });
            case TextFormatOverride.CapitalizeFirstLetterOnly:
                // The length test protects the index on an empty text. "hELLO World" becomes
                // "Hello world"; a text that starts with a space or quote ends up entirely in
                // lower case.
                return value_.Length == 0 ? value_ : char.ToUpper(value_[0], culture) + value_[1..].ToLower(culture);
            case TextFormatOverride.CapitalizeFirstLastAndImportantWords:
                return CapitalizeImportantWords(value_, language_, culture);
            default:
                return value_;
        }
    }

    /// <summary>
    /// Walks the text from separator to separator and recases each word in place. With "of" and
    /// "the" listed, "LORD of THE rings" becomes "Lord of The Rings": "THE" does not match "the"
    /// exactly, so it counts as important.
    /// </summary>
    private static string CapitalizeImportantWords(string text, SystemLanguage language, CultureInfo culture)
    {
        if (text.Length == 0)
        {
            return text;
        }
        // Starting from a copy keeps the separators; only word characters are overwritten, one for
        // one, so positions stay valid.
        var result = text.ToCharArray();
        var start = 0;
        // start may equal the length when the text ends in a separator. IndexOfAny accepts that
        // and finds nothing, the empty word is skipped, and the next step ends the loop.
        while (start <= text.Length)
        {
            var end = text.IndexOfAny(s_wordSeparators, start);
            if (end < 0)
            {
                end = text.Length;
            }
            // Neighbouring separators, as in ", ", enclose an empty word that needs neither a test
            // nor a change.
            if (end > start)
            {
                var word = text[start..end];
                var important = IsStringImportant(word, language);
                for (var i = start; i < end; i++)
                {
                    result[i] = important && i == start ? char.ToUpper(text[i], culture) : char.ToLower(text[i], culture);
                }
            }
            start = end + 1;
        }
        return new string(result);
    }

    /// <summary>True when the word is not one of the language's non-important words (exact, case-sensitive).</summary>
    public static bool IsStringImportant(string value_, SystemLanguage language_)
    {
        if (!_nonImportantStringCache.TryGetValue(language_, out var words))
        {
            words = new HashSet<string>(StringComparer.Ordinal);
            // The set is kept even when there is no provider or it returns no entries. Each word
            // of that language then counts as important until the cache is cleared.
            _nonImportantStringCache[language_] = words;
            if (s_nonImportantStrings?.Invoke() is { } entries)
            {
                foreach (var entry in entries)
                {
                    // Read without the English fallback, so an article missing from French does
                    // not put its English form into the French list. The entire text is one list
                    // item: "of the" would never match the single words that
                    // CapitalizeImportantWords passes.
                    if (entry?.GetLocalizedString(language_) is { } word)
                    {
                        words.Add(word);
                    }
                }
            }
        }
        return !words.Contains(value_);
    }

    /// <summary>Drops every language's cached non-important words; they are rebuilt on next use.</summary>
    public void ClearImportantStringCache() => _nonImportantStringCache.Clear();

    /// <summary>
    /// Acts on the cache shared by all entries, although it is called on one. Languages that are
    /// repeated or not cached have no effect. Clearing ChineseSimplified leaves the set stored
    /// under Chinese.
    /// </summary>
    public void ClearImportantStringCache(SystemLanguage[] languages_)
    {
        ArgumentNullException.ThrowIfNull(languages_);
        foreach (var language in languages_)
        {
            _nonImportantStringCache.Remove(language);
        }
    }

    // ---- reverse lookup ---------------------------------------------------------------------

    /// <summary>The first entry of the store, then of <paramref name="additionalEntriesToCompare"/>, whose text in that language equals the raw text.</summary>
    public static LocalizedStringEntry? FindLocalized(string rawString, SystemLanguage rawStringLanguage, StringComparison stringComparison, IEnumerable<LocalizedStringEntry>? additionalEntriesToCompare)
    {
        foreach (var entry in EntryManager.instance.GetAll<LocalizedStringEntry>())
        {
            // No English fallback applies, so an entry untranslated in that language cannot match
            // by its English text. An empty raw string matches the first entry whose text is
            // empty.
            if (string.Equals(entry.GetLocalizedString(rawStringLanguage), rawString, stringComparison))
            {
                return entry;
            }
        }
        if (additionalEntriesToCompare is not null)
        {
            // Reached only when the store has no match, so a store entry wins over an additional
            // one with the same text.
            foreach (var entry in additionalEntriesToCompare)
            {
                if (entry is not null && string.Equals(entry.GetLocalizedString(rawStringLanguage), rawString, stringComparison))
                {
                    return entry;
                }
            }
        }
        return null;
    }

    // ---- display ----------------------------------------------------------------------------

    public string DisplayName => GetLocalizedString();

    public string Tooltip => GetLocalizedString();

    /// <summary>
    /// Joining an entry into a string or a log line gives the text shown to the player, which
    /// varies with CurrentLanguage and does not identify the entry.
    /// </summary>
    public override string ToString() => GetLocalizedString();

    /// <summary>
    /// Clears the language choice, the provider and the word sets together. Afterwards the next
    /// CurrentLanguage read asks the device again, and NonImportantStrings must be assigned anew
    /// before words are exempt from capitals.
    /// </summary>
    internal static void ResetState()
    {
        isCurrentLanguageInitialized = false;
        // Not visible to callers: with the flag down, the getter overwrites this value before
        // returning it.
        _currentLanguage = SystemLanguage.Unknown;
        s_nonImportantStrings = null;
        _nonImportantStringCache.Clear();
    }
}
