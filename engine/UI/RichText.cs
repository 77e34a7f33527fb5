/*
 * Turns marked-up text into the characters to show, plus runs that give each stretch its style,
 * size and colour. Parse works in two passes over the caller's Buffer: FindTags lists the
 * recognised tags and pairs openers with closers, then a copy loop skips the paired tags, writes
 * everything else out and ends a run when the effective style changes. The first pass has to
 * finish before the copying starts, because an opener counts only once its closer is found further
 * on. Results live in the Buffer until the next Parse on it, while ToRuns hands out copies.
 */
using System.Globalization;

namespace Velta.Engine.UI;

/// <summary>A stretch of visible text with one style.</summary>
public readonly record struct TextRun(int Start, int Length, FontStyle Style, int Size, Color Color);

/// <summary>
/// The markup of rich texts: &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; and &lt;color=…&gt; (#RRGGBB, #RRGGBBAA or a
/// colour name), nested. A tag counts only when it is recognised and closed in order; anything else — an
/// unknown tag, a bad value, an unclosed or crossed tag — is shown as text.
/// </summary>
public static class RichText
{
    internal enum TagKind
    {
        Bold,
        Italic,
        Size,
        Color,
    }

    /// <summary>
    /// Start is the index of '&lt;' and End the index just past '&gt;', so the copy loop can jump
    /// straight to End. Matched stays false until a closer pairs up, and a tag left unmatched is
    /// copied out as text.
    /// </summary>
    internal struct Tag
    {
        public int Start;
        public int End;
        public TagKind Kind;
        public bool Close;
        public int Size;
        public Color Color;
        public bool Matched;
    }

    /// <summary>Reusable scratch of one parse; one per caller thread of use (the main thread).</summary>
    public sealed class Buffer
    {
        internal readonly List<Tag> _tags = [];
        /// <summary>
        /// A stack of indexes into _tags, for openers still waiting for their closer. Indexes are
        /// kept because Tag is a struct: a changed copy has to be written back to its place in the
        /// list.
        /// </summary>
        internal readonly List<int> _open = [];
        internal readonly List<int> _sizes = [];
        internal readonly List<Color> _colors = [];
        internal char[] _chars = new char[64];
        internal int _length;
        internal readonly List<TextRun> _runs = [];

        /// <summary>Visible characters of the last parse.</summary>
        public ReadOnlySpan<char> Visible => _chars.AsSpan(0, _length);

        public IReadOnlyList<TextRun> Runs => _runs;

        /// <summary>Maps each visible character to its index in the source text.</summary>
        internal int[] _sourceIndex = new int[64];

        /// <summary>
        /// Valid for indexes below the length of Visible. With a bold opener at the very start of
        /// the source, visible character 0 maps to source index 3.
        /// </summary>
        public int SourceIndexOf(int visibleIndex) => _sourceIndex[visibleIndex];
    }

    /// <summary>Parses <paramref name="text"/> into visible characters and style runs.</summary>
    public static void Parse(string text, bool richText, FontStyle baseStyle, int baseSize, Color baseColor, Buffer buffer)
    {
        var tags = buffer._tags;
        tags.Clear();
        buffer._runs.Clear();
        buffer._length = 0;
        // Visible text is never longer than its source, so room for text.Length is enough for both
        // arrays, which must keep equal lengths. Growth at least doubles: 100 characters against
        // 64 give 128. Nothing is copied over, since the parse starts from length 0.
        if (buffer._chars.Length < text.Length)
        {
            var n = Math.Max(text.Length, buffer._chars.Length * 2);
            buffer._chars = new char[n];
            buffer._sourceIndex = new int[n];
        }
        if (richText)
        {
            FindTags(text, buffer);
        }
        // Stacks, so that closing an inner tag brings back the outer value: after a size 30 nested
        // in a size 20 closes, the text is 20 again.
        var sizes = buffer._sizes;
        var colors = buffer._colors;
        sizes.Clear();
        colors.Clear();
        // Counted rather than flagged, so the closer of an inner bold tag leaves the rest of an
        // outer one bold.
        var bold = 0;
        var italic = 0;
        var tagIndex = 0;
        var runStart = 0;
        var style = baseStyle;
        var size = baseSize;
        var color = baseColor;
        for (var i = 0; i < text.Length;)
        {
            // Tags are listed in text order and don't overlap, so one forward index finds them
            // all. An unmatched tag is stepped over in the list but falls through to the copying
            // below, which shows it character by character.
            if (tagIndex < tags.Count && tags[tagIndex].Start == i)
            {
                var tag = tags[tagIndex++];
                if (tag.Matched)
                {
                    switch (tag.Kind)
                    {
                        case TagKind.Bold:
                            bold += tag.Close ? -1 : 1;
                            break;
                        case TagKind.Italic:
                            italic += tag.Close ? -1 : 1;
                            break;
                        case TagKind.Size:
                            if (tag.Close)
                            {
                                // The stack can't be empty here: a matched closer follows its own
                                // opener, and matched pairs nest.
                                sizes.RemoveAt(sizes.Count - 1);
                            }
                            else
                            {
                                sizes.Add(tag.Size);
                            }
                            break;
                        default:
                            if (tag.Close)
                            {
                                colors.RemoveAt(colors.Count - 1);
                            }
                            else
                            {
                                colors.Add(tag.Color);
                            }
                            break;
                    }
                    var nextStyle = Combine(baseStyle, bold > 0, italic > 0);
                    var nextSize = sizes.Count > 0 ? sizes[^1] : baseSize;
                    var nextColor = colors.Count > 0 ? colors[^1] : baseColor;
                    // Compares the effective values, so a bold tag on an already bold base, or a
                    // repeat of the current size, doesn't split the run.
                    if (nextStyle != style || nextSize != size || nextColor != color)
                    {
                        // Must come before the assignments, because the characters gathered so far
                        // belong to the old style.
                        Flush(buffer, ref runStart, style, size, color);
                        style = nextStyle;
                        size = nextSize;
                        color = nextColor;
                    }
                    i = tag.End;
                    continue;
                }
            }
            buffer._sourceIndex[buffer._length] = i;
            buffer._chars[buffer._length++] = text[i];
            i++;
        }
        Flush(buffer, ref runStart, style, size, color);
    }

    /// <summary>Convenience for tests and tools: the visible text and its runs.</summary>
    public static (string Visible, List<TextRun> Runs) ToRuns(string text, int baseSize = 14, FontStyle baseStyle = FontStyle.Normal, Color? baseColor = null)
    {
        var b = new Buffer();
        Parse(text, true, baseStyle, baseSize, baseColor ?? Color.White, b);
        return (new string(b.Visible), [.. b.Runs]);
    }

    private static void Flush(Buffer b, ref int runStart, FontStyle style, int size, Color color)
    {
        // Adjacent tags leave no visible character between them, and the length test keeps such
        // empty runs out. The runs thus cover the visible text in order, without gaps.
        var len = b._length - runStart;
        if (len > 0)
        {
            b._runs.Add(new TextRun(runStart, len, style, size, color));
        }
        runStart = b._length;
    }

    /// <summary>
    /// Tags only add to the base style: an italic tag on a bold base gives BoldAndItalic, and
    /// closing it returns to Bold.
    /// </summary>
    private static FontStyle Combine(FontStyle baseStyle, bool bold, bool italic)
    {
        var b = bold || baseStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var i = italic || baseStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        return b ? (i ? FontStyle.BoldAndItalic : FontStyle.Bold) : (i ? FontStyle.Italic : FontStyle.Normal);
    }

    /// <summary>
    /// Fills _tags and sets Matched on both ends of a pair. Take bold, italic, closing bold,
    /// closing italic: the closing bold meets italic on top of the stack and stays text, the
    /// closing italic pairs up, and the bold opener is left as text too.
    /// </summary>
    private static void FindTags(string text, Buffer buffer)
    {
        var tags = buffer._tags;
        var open = buffer._open;
        open.Clear();
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '<')
            {
                continue;
            }
            var close = text.IndexOf('>', i + 1);
            // With no '>' ahead, no later '<' can form a tag either.
            if (close < 0)
            {
                break;
            }
            if (!TryReadTag(text.AsSpan(i + 1, close - i - 1), out var tag))
            {
                // Goes on from the next character, not from the '>', so a stray '<' can't swallow
                // a real tag that follows it.
                continue;
            }
            tag.Start = i;
            tag.End = close + 1;
            var index = tags.Count;
            if (tag.Close)
            {
                // Only the innermost open tag of the same kind may close; anything else stays as text.
                if (open.Count > 0 && tags[open[^1]].Kind == tag.Kind)
                {
                    var opener = tags[open[^1]];
                    opener.Matched = true;
                    tags[open[^1]] = opener;
                    open.RemoveAt(open.Count - 1);
                    tag.Matched = true;
                }
            }
            else
            {
                open.Add(index);
            }
            tags.Add(tag);
            i = close;
        }
    }

    /// <summary>
    /// Reads what stands between '&lt;' and '&gt;'. Names must match exactly, so a capital B or an
    /// added space makes it plain text. Start, End and Matched are left to FindTags.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> body, out Tag tag)
    {
        tag = default;
        if (body.Length == 0)
        {
            return false;
        }
        if (body[0] == '/')
        {
            tag.Close = true;
            var name = body[1..];
            if (name.SequenceEqual("b"))
            {
                tag.Kind = TagKind.Bold;
                return true;
            }
            if (name.SequenceEqual("i"))
            {
                tag.Kind = TagKind.Italic;
                return true;
            }
            if (name.SequenceEqual("size"))
            {
                tag.Kind = TagKind.Size;
                return true;
            }
            if (name.SequenceEqual("color"))
            {
                tag.Kind = TagKind.Color;
                return true;
            }
            return false;
        }
        if (body.SequenceEqual("b"))
        {
            tag.Kind = TagKind.Bold;
            return true;
        }
        if (body.SequenceEqual("i"))
        {
            tag.Kind = TagKind.Italic;
            return true;
        }
        if (body.StartsWith("size="))
        {
            var v = Unquote(body[5..]);
            // The fraction is cut and the result is at least 1: 12.7 gives 12 and 0.5 gives 1.
            // Zero, negative numbers, NaN and values from 10000 up are refused, so the tag shows
            // as text.
            if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0f && f < 10000f)
            {
                tag.Kind = TagKind.Size;
                tag.Size = Math.Max(1, (int)f);
                return true;
            }
            return false;
        }
        if (body.StartsWith("color="))
        {
            if (TryParseColor(Unquote(body[6..]), out var c))
            {
                tag.Kind = TagKind.Color;
                tag.Color = c;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Strips one pair of equal quotes. A lone or mismatched quote stays in the value, which then
    /// fails to parse.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>#RRGGBB, #RRGGBBAA or a colour name of the markup.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        color = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            // The length is tested separately because the number parser would also accept shorter
            // hex strings.
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            {
                return false;
            }
            if (hex.Length == 6)
            {
                // Six digits get a full alpha appended, so both forms share one layout: FF8000
                // becomes FF8000FF, which gives red 1, green 128/255, blue 0 and alpha 1.
                value = (value << 8) | 0xFF;
            }
            color = new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
            return true;
        }
        // Colour names ignore case, unlike the tag names.
        foreach (var (name, rgba) in s_named)
        {
            if (v.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = new Color(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Values are packed as red, green, blue, alpha from the highest byte down, the same layout the
    /// hex branch builds.
    /// </summary>
    private static readonly (string Name, uint Rgba)[] s_named =
    [
        ("aqua", 0x00FFFFFF), ("black", 0x000000FF), ("blue", 0x0000FFFF), ("brown", 0xA52A2AFF),
        ("cyan", 0x00FFFFFF), ("darkblue", 0x0000A0FF), ("fuchsia", 0xFF00FFFF), ("green", 0x008000FF),
        ("grey", 0x808080FF), ("gray", 0x808080FF), ("lightblue", 0xADD8E6FF), ("lime", 0x00FF00FF),
        ("magenta", 0xFF00FFFF), ("maroon", 0x800000FF), ("navy", 0x000080FF), ("olive", 0x808000FF),
        ("orange", 0xFFA500FF), ("purple", 0x800080FF), ("red", 0xFF0000FF), ("silver", 0xC0C0C0FF),
        ("teal", 0x008080FF), ("white", 0xFFFFFFFF), ("yellow", 0xFFFF00FF),
    ];
}
