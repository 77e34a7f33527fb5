using System.Numerics;
using System.Text;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game.Hud;

/// <summary>
/// The subtitle panel: types a localized text with the reveal of its label. The whole text is laid out
/// once and the letters still to come are drawn transparent, so each one appears where it will stay. A
/// voice line's caption may stand in for the step subtitle while the line plays; the step comes back after.
/// </summary>
public class TextPanel : Behaviour
{
    /// <summary>Opening of the transparent run that keeps the unrevealed letters in the layout.</summary>
    private const string HiddenOpen = "<color=#00000000>";
    private const string HiddenClose = "</color>";

    public UIText? uiText;
    public TypewriterShader? typing;

    /// <summary>Recorded only: the reveal runs at its own characters-per-second.</summary>
    public float timeBetweenCharacters = 0.15f;

    /// <summary>Widest a line may be before it wraps; with it set the panel's band fits the laid-out text. 0 keeps the authored size.</summary>
    public float maxTextWidth;

    /// <summary>Room between the text and the band's edges, each side.</summary>
    public Vector2 padding = new(28f, 12f);

    private LocalizedStringEntry? _shown;
    private LocalizedStringEntry? _step;
    private bool _captioning;
    private string? _written;
    private readonly StringBuilder _hidden = new();

    /// <summary>The entry on the panel now (a step subtitle or a voice line's caption).</summary>
    public LocalizedStringEntry? Shown => _shown;

    /// <summary>Whether a voice line's caption stands in for the step subtitle.</summary>
    public bool IsCaptioning => _captioning;

    protected override void Awake() => TakeParts();

    private void TakeParts()
    {
        if (!IsAlive(uiText))
        {
            uiText = GetComponentInChildren<UIText>(true);
        }
        if (!IsAlive(typing))
        {
            typing = GetComponentInChildren<TypewriterShader>(true);
        }
    }

    public void MakeActive(ManagedEntryRef text, float timeBetween)
    {
        if (text.IsValid)
        {
            MakeActive(Util.As<LocalizedStringEntry>(text), timeBetween);
        }
    }

    /// <summary>Types a step subtitle; it replaces a caption at once.</summary>
    public void MakeActive(LocalizedStringEntry? entry, float timeBetween)
    {
        if (entry is null)
        {
            return;
        }
        timeBetweenCharacters = timeBetween;
        _step = entry;
        _captioning = false;
        Type(entry);
    }

    /// <summary>Types a voice line's caption over the step subtitle, which <see cref="EndCaption"/> brings back.</summary>
    public void ShowCaption(LocalizedStringEntry? entry)
    {
        if (entry is null)
        {
            return;
        }
        _captioning = true;
        Type(entry);
    }

    /// <summary>The captioned voice line is over: the step subtitle comes back, or the panel closes without one.</summary>
    public void EndCaption()
    {
        if (!_captioning)
        {
            return;
        }
        _captioning = false;
        if (!GameObject.ActiveSelf)
        {
            return;
        }
        if (_step is not null)
        {
            Type(_step);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Closes the panel; neither the step nor a caption comes back by itself.</summary>
    public void Deactivate()
    {
        _step = null;
        _captioning = false;
        GameObject.SetActive(false);
    }

    private void Type(LocalizedStringEntry entry)
    {
        _shown = entry;
        GameObject.SetActive(true);
        TakeParts();
        if (!IsAlive(typing))
        {
            return;
        }
        var wide = maxTextWidth > 0f && IsAlive(uiText);
        if (wide)
        {
            // Wrapped at the widest line first; the band shrinks to the text once it is laid out.
            SetTextSize(new Vector2(maxTextWidth, 1000f));
        }
        typing.BeginDisplayMode(entry.GetLocalizedParamString((string?[]?)null), []);
        if (wide)
        {
            FitBand();
        }
        _written = null;
        Reveal();
    }

    private void SetTextSize(Vector2 text)
    {
        if (GameObject.GetComponent<RectTransform>() is { } band)
        {
            band.SizeDelta = text + (2f * padding);
        }
    }

    private void FitBand()
    {
        var full = typing!.fullText.TrimEnd('\n');
        var width = MathF.Min(maxTextWidth, uiText!.GetPreferredWidth(full));
        var height = uiText.GetPreferredHeight(full, maxTextWidth);
        SetTextSize(new Vector2(MathF.Ceiling(width) + 2f, MathF.Ceiling(height)));
    }

    // After the reveal's step of this frame: the shown part, then the rest of the text transparent.
    protected override void LateUpdate() => Reveal();

    private void Reveal()
    {
        if (!IsAlive(typing) || !IsAlive(uiText))
        {
            return;
        }
        var shown = typing.CurrentText;
        if (ReferenceEquals(shown, _written))
        {
            return;
        }
        _written = shown;
        var rest = typing.IsInProgress ? Rest(typing, shown) : "";
        uiText.SetPreLocalizedText(rest.Length == 0 ? shown : shown + HiddenOpen + rest + HiddenClose);
    }

    /// <summary>The characters still to come, without markup, up to the lines the reveal will show.</summary>
    private string Rest(TypewriterShader t, string shown)
    {
        var lines = t.maxLinesDisplayed;
        for (var i = 0; i < shown.Length; i++)
        {
            lines -= shown[i] == '\n' ? 1 : 0;
        }
        _hidden.Clear();
        var full = t.fullText;
        var inTag = false;
        for (var i = Math.Max(0, t.currentIndex); i < full.Length && lines > 0; i++)
        {
            var c = full[i];
            if (t.richText && c == '<')
            {
                inTag = true;
            }
            else if (inTag)
            {
                inTag = c != '>';
            }
            else
            {
                _hidden.Append(c);
                lines -= c == '\n' ? 1 : 0;
            }
        }
        return _hidden.ToString();
    }
}
