/*
 * Fades revealed characters in by rewriting the alpha digits of colour tags inside the shown text.
 * AppendFadeOpening adds a transparent opening tag and its entry just before a character is shown,
 * and the reveal step appends the character with the closing tag. ProcessFade then raises each
 * entry's alpha, writes the new codes into the text and strips wrappers that have become opaque.
 * Entries and text are tied together by the tag's code, so both must change together; the reveal
 * also calls ShiftAfter and DropTrailingOpening when it edits the text itself.
 */
using Velta.Engine;

namespace Velta.Game.Hud;

// The optional fade-in: each revealed character sits in a colour element whose alpha rises to opaque,
// then the element is taken off again.
public partial class TypewriterShader
{
    public sealed class AlphaEntry
    {
        /// <summary>
        /// Position of the opening tag's first character in the shown text, not in the source.
        /// </summary>
        public int index;
        public float alpha;
        /// <summary>
        /// Holds just the eight hex digits RRGGBBAA; Opening adds the rest of the tag.
        /// </summary>
        public string openingTag = "";
        public bool isRemoved;
    }

    public sealed class AlphaEntryManager
    {
        public const string ClosingTag = "</color>";

        /// <summary>Length of "&lt;color=#RRGGBBAA&gt;".</summary>
        public const int OpeningLength = 17;

        public bool enabled;
        public List<AlphaEntry> entries = [];
        public string currentColor = "00FF00";
        public float fadeInTime = 3f;
        public float processTimePeriod = 0.001f;
        public float timeSinceLastProcess;
        public float lastProcessTime;

        /// <summary>True while any entry has not gone past opaque.</summary>
        public bool IsFading
        {
            get
            {
                for (var i = 0; i < entries.Count; i++)
                {
                    // Alpha has to exceed 1, not just reach it, before an entry counts as done.
                    if (entries[i].alpha <= 1f)
                    {
                        return true;
                    }
                }
                return false;
            }
        }

        public void Clear()
        {
            entries.Clear();
            // Zeroed times let the next ProcessFade run without waiting for the period.
            timeSinceLastProcess = 0f;
            lastProcessTime = 0f;
        }

        public static string Opening(string code) => "<color=#" + code + ">";

        /// <summary>
        /// Keeps entry positions right after text is inserted or cut at a position. Cutting a
        /// four-character tag at 10 passes -4: an entry at 14 moves to 10, one at 10 stays.
        /// </summary>
        public void ShiftAfter(int at, int by)
        {
            for (var i = 0; i < entries.Count; i++)
            {
                if (entries[i].index > at)
                {
                    entries[i].index += by;
                }
            }
        }

        /// <summary>Drops a fade opening tag left at the very end of <paramref name="text"/> with its entry.</summary>
        public void DropTrailingOpening(ref string text)
        {
            if (entries.Count == 0 || text.Length < OpeningLength)
            {
                return;
            }
            // The newest entry is the one that can own a tag at the end. It was added before the
            // step knew whether a character would follow, and would otherwise wrap nothing.
            var last = entries[^1];
            var tag = Opening(last.openingTag);
            if (text.EndsWith(tag, StringComparison.Ordinal))
            {
                text = text[..^tag.Length];
                entries.RemoveAt(entries.Count - 1);
            }
        }
    }

    private void AppendFadeOpening()
    {
        var code = CurrentColor + RichTextUtils.NormalizedToHex(0f);
        // The position is read before the tag is appended, so it points at the tag's "<".
        fadeManager.entries.Add(new AlphaEntry { index = currentText.Length, alpha = 0f, openingTag = code });
        CurrentText = currentText + AlphaEntryManager.Opening(code);
    }

    private void ProcessFade()
    {
        var f = fadeManager;
        var now = Time.RealTimeSinceStartup;
        f.timeSinceLastProcess = now - f.lastProcessTime;
        if (f.timeSinceLastProcess < f.processTimePeriod)
        {
            return;
        }
        f.lastProcessTime = now;
        // Alpha grows by the frame's share of fadeInTime: a 0.03 s frame over 3 s adds 0.01. A
        // time of zero or less adds 2, which passes opaque in one go.
        var step = f.fadeInTime > 0f ? Time.DeltaTime / f.fadeInTime : 2f;
        var text = currentText;
        for (var i = 0; i < f.entries.Count; i++)
        {
            // Advanced in a loop of its own, even for entries whose tag has left the text;
            // otherwise IsFading would stay true for them.
            f.entries[i].alpha += step;
        }
        var codes = RichTextUtils.ExtractColorTags(text);
        for (var i = 0; i < f.entries.Count; i++)
        {
            var e = f.entries[i];
            if (e.isRemoved || !codes.Contains(e.openingTag))
            {
                continue;
            }
            var refreshed = e.openingTag[..6] + RichTextUtils.NormalizedToHex(Math.Min(e.alpha, 1f));
            if (refreshed != e.openingTag)
            {
                // Replaces every tag with the old code at once. Another entry sharing that code
                // then finds nothing left to replace and just takes its own new code.
                text = text.Replace(AlphaEntryManager.Opening(e.openingTag), AlphaEntryManager.Opening(refreshed), StringComparison.Ordinal);
                e.openingTag = refreshed;
            }
        }
        text = RemoveOpaqueWrappers(text);
        for (var i = 0; i < f.entries.Count; i++)
        {
            if (f.entries[i].openingTag.EndsWith("FF", StringComparison.Ordinal))
            {
                f.entries[i].isRemoved = true;
            }
        }
        // Assigning CurrentText writes the label and raises onTextChanged, so an unchanged text is
        // not assigned.
        if (!string.Equals(text, currentText, StringComparison.Ordinal))
        {
            CurrentText = text;
        }
    }

    // An opaque wrapper is "<color=#RRGGBBFF>", one character, "</color>".
    private static string RemoveOpaqueWrappers(string text)
    {
        var from = 0;
        while (true)
        {
            var at = text.IndexOf("<color=#", from, StringComparison.Ordinal);
            if (at < 0)
            {
                return text;
            }
            var openEnd = at + AlphaEntryManager.OpeningLength;
            var closeAt = openEnd + 1;
            if (openEnd <= text.Length && text[openEnd - 1] == '>' && text[openEnd - 3] == 'F' && text[openEnd - 2] == 'F'
                && closeAt + AlphaEntryManager.ClosingTag.Length <= text.Length
                && string.CompareOrdinal(text, closeAt, AlphaEntryManager.ClosingTag, 0, AlphaEntryManager.ClosingTag.Length) == 0)
            {
                // The closing tag goes first so that the opening tag's position stays valid. With
                // at = 0 the closing tag starts at 18, and 26 characters shrink to the one shown.
                text = text.Remove(closeAt, AlphaEntryManager.ClosingTag.Length).Remove(at, AlphaEntryManager.OpeningLength);
                from = at;
            }
            else
            {
                from = at + 1;
            }
        }
    }
}
