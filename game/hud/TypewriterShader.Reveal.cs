using System.Text;
using Velta.Engine;

namespace Velta.Game.Hud;

// One step of the reveal ("thick"): open the elements that start at the next character, then show it
// inside every element around it, closed again after it.
public partial class TypewriterShader
{
    private readonly List<TagRange> _around = [];
    private readonly StringBuilder _sb = new();

    private void Thick()
    {
        if (currentIndex >= fullText.Length)
        {
            return;
        }
        if (richText)
        {
            if (fullText[currentIndex] == '<' && currentIndex + 1 < fullText.Length && fullText[currentIndex + 1] != '/')
            {
                OpenTags();
                if (currentIndex >= fullText.Length)
                {
                    End();
                    return;
                }
            }
            if (fadeManager.enabled)
            {
                AppendFadeOpening();
            }
        }
        else if (fadeManager.enabled)
        {
            AppendFadeOpening();
        }
        DisplayNextCharacter();
        lastThickTime = Time.RealTimeSinceStartup;
    }

    // Opens every element (or passes a trigger) starting at the next character. A tag without its ">"
    // or its closing tag is left in the source and shows as plain characters.
    private void OpenTags()
    {
        while (currentIndex < fullText.Length && fullText[currentIndex] == '<')
        {
            var gt = fullText.IndexOf('>', currentIndex);
            if (gt < 0)
            {
                return;
            }
            var name = fullText[(currentIndex + 1)..gt];
            var eq = name.IndexOf('=', StringComparison.Ordinal);
            if (eq >= 0)
            {
                name = name[..eq];
            }
            if (useTriggers && triggers.Contains(name))
            {
                currentIndex += name.Length + 2;
                onTriggerEncountered.Invoke(name);
                for (var i = 0; i < triggerObservers.Count; i++)
                {
                    if (IsAlive(triggerObservers[i]))
                    {
                        triggerObservers[i].SendMessage(TriggerMessage, name);
                    }
                }
                return;
            }
            var closingStart = "</" + name;
            var closeAt = fullText.IndexOf(closingStart, gt, StringComparison.Ordinal);
            if (closeAt < 0)
            {
                return;
            }
            var closeEnd = fullText.IndexOf('>', closeAt);
            var elementEnd = closeEnd < 0 ? fullText.Length : closeEnd + 1;
            var openingTag = fullText[currentIndex..(gt + 1)];
            var inner = RichTextUtils.ExtractExpression(fullText[currentIndex..elementEnd]);
            CurrentText = currentText + openingTag;
            currentIndex += openingTag.Length;
            // The inner text is looked for from the element's own start: an earlier copy of the same
            // words would give the element a wrong end.
            var innerAt = fullText.IndexOf(inner, currentIndex, StringComparison.Ordinal);
            richTextHandler.Add(new TagRange
            {
                startIndex = currentIndex,
                endIndex = (innerAt < 0 ? currentIndex : innerAt) + inner.Length,
                openingTag = openingTag,
                closingTag = "</" + name + ">",
                order = richTextHandler.Count,
                isColor = openingTag.Contains("color=", StringComparison.Ordinal),
            });
        }
    }

    private void CollectAround()
    {
        _around.Clear();
        if (!richText)
        {
            return;
        }
        for (var i = 0; i < richTextHandler.Count; i++)
        {
            var r = richTextHandler[i];
            if (r.startIndex <= currentIndex && currentIndex <= r.endIndex)
            {
                _around.Add(r);
            }
        }
        // Innermost (latest recorded) first.
        _around.Sort(static (a, b) => b.order.CompareTo(a.order));
    }

    private string Faded(char c) => fadeManager.enabled ? c + "</color>" : c.ToString();

    private void DisplayNextCharacter()
    {
        CollectAround();
        // Closing tags cost no step of their own: they are passed together with the character after
        // them, which is then shown inside whatever elements still surround it.
        var guard = richTextHandler.Count + 1;
        while (EndsHere() && guard-- > 0)
        {
            if (!PassClosingTags())
            {
                // An element opens right after the closing: the next step opens it.
                return;
            }
            CollectAround();
        }
        if (_around.Count == 0)
        {
            var c = fullText[currentIndex];
            if (c == '\n' && numLineBreaksEncountered >= maxLinesDisplayed)
            {
                DropFirstLine();
            }
            else
            {
                if (c == '\n')
                {
                    numLineBreaksEncountered++;
                }
                CurrentText = currentText + Faded(c);
            }
        }
        else
        {
            for (var turn = 0; turn < _around.Count; turn++)
            {
                var range = _around[turn];
                RemovePlacedClosing(range);
                CurrentText = turn == 0
                    ? currentText + Faded(fullText[currentIndex]) + range.closingTag
                    : currentText + range.closingTag;
                range.closingTagIndex = currentText.Length - range.closingTag.Length;
                range.hasPlacedFirstClosing = true;
            }
        }
        currentIndex++;
        if (currentIndex >= fullText.Length)
        {
            End();
        }
    }

    private bool EndsHere()
    {
        for (var i = 0; i < _around.Count; i++)
        {
            if (_around[i].endIndex == currentIndex)
            {
                return true;
            }
        }
        return false;
    }

    // Skips, in the source, the closing tags of every element around that ends here (innermost first).
    // False when the character now next opens another element.
    private bool PassClosingTags()
    {
        for (var i = 0; i < _around.Count; i++)
        {
            if (_around[i].endIndex == currentIndex)
            {
                // A closing tag is skipped once: later ranges ending here start past it.
                var tag = _around[i].closingTag;
                if (string.CompareOrdinal(fullText, currentIndex, tag, 0, tag.Length) == 0)
                {
                    currentIndex += tag.Length;
                }
            }
        }
        var last = fullText.Length - 1;
        if (currentIndex >= last)
        {
            currentIndex = last;
            if (fadeManager.enabled)
            {
                fadeManager.DropTrailingOpening(ref currentText);
            }
        }
        if (fullText[currentIndex] == '<' && currentIndex + 1 < fullText.Length && fullText[currentIndex + 1] != '/'
            && fullText.IndexOf('>', currentIndex) > 0)
        {
            if (fadeManager.enabled)
            {
                fadeManager.DropTrailingOpening(ref currentText);
            }
            return false;
        }
        return true;
    }

    private void RemovePlacedClosing(TagRange range)
    {
        if (!range.hasPlacedFirstClosing)
        {
            return;
        }
        var at = range.closingTagIndex;
        var len = range.closingTag.Length;
        if (at < 0 || at + len > currentText.Length || string.CompareOrdinal(currentText, at, range.closingTag, 0, len) != 0)
        {
            return;
        }
        currentText = currentText.Remove(at, len);
        for (var i = 0; i < richTextHandler.Count; i++)
        {
            var r = richTextHandler[i];
            if (!ReferenceEquals(r, range) && r.hasPlacedFirstClosing && r.closingTagIndex > at)
            {
                r.closingTagIndex -= len;
            }
        }
        fadeManager.ShiftAfter(at, -len);
    }

    // Past the line limit a line break scrolls: the first shown line goes and the break itself is not shown.
    private void DropFirstLine()
    {
        var lines = currentText.Split('\n');
        _sb.Clear();
        for (var i = 1; i < lines.Length; i++)
        {
            _sb.Append(lines[i]).Append('\n');
        }
        CurrentText = _sb.ToString();
    }

    private void End()
    {
        if (LoopsAutomatically)
        {
            State = WriterState.FinishedWaitingAlpha;
            _loopRoutine = StartRoutine(LoopAgain());
            return;
        }
        State = fadeManager.IsFading ? WriterState.FinishedWaitingAlpha : WriterState.Finished;
    }

    private System.Collections.IEnumerator LoopAgain()
    {
        var until = Time.RealTimeSinceStartup + autoStartOptions.loopDelay;
        while (Time.RealTimeSinceStartup < until || fadeManager.IsFading)
        {
            yield return null;
        }
        _loopRoutine = null;
        State = WriterState.Finished;
        BeginDisplayMode(autoStartOptions.text, []);
    }

    /// <summary>Breaks the text at spaces into lines no wider than the label; the label is left holding the last candidate.</summary>
    public string BreakIntoLines(string text)
    {
        if (label is null)
        {
            return text;
        }
        var width = label.RectTransform.Rect.Width;
        var words = text.Split(' ');
        var candidate = new StringBuilder();
        var line = new StringBuilder();
        var result = new StringBuilder();
        for (var w = 0; w < words.Length; w++)
        {
            var word = words[w];
            if (line.Length > 0)
            {
                candidate.Append(' ');
            }
            candidate.Append(word);
            var measured = candidate.ToString();
            label.text = useTriggers ? RemoveTriggerTags(measured) : measured;
            if (label.PreferredWidth > width)
            {
                // A first word wider than the label starts no empty line of its own.
                if (result.Length > 0 || line.Length > 0)
                {
                    result.Append(line).Append('\n');
                }
                result.Append(word).Append(' ');
                candidate.Clear().Append(word).Append(' ');
                line.Clear();
            }
            else
            {
                if (line.Length > 0)
                {
                    line.Append(' ');
                }
                line.Append(word);
            }
        }
        result.Append(line);
        return result.ToString();
    }

    private string RemoveTriggerTags(string text)
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            text = text.Replace("<" + triggers[i] + ">", "", StringComparison.Ordinal);
        }
        return text;
    }
}
