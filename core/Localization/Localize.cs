using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core;

/// <summary>Shows one localized entry in a plain text widget when it wakes.</summary>
public class Localize : Behaviour
{
    public ManagedEntryRef localizedString;

    public Text? uiText;

    // Kept for the run, not stored.
    [NonSerialized]
    private LocalizedStringEntry? _localizedStringEntry;

    /// <summary>The entry shown, once resolved.</summary>
    public LocalizedStringEntry? LocalizedStringEntry => _localizedStringEntry;

    protected override void Awake() => SetText();

    /// <summary>
    /// Resolves the entry (a missing one is the store's not-found error, and the text stays as it was) and
    /// assigns its text through the widget's own setter, so a styled widget applies its case override.
    /// </summary>
    public void SetText()
    {
        var target = EngineObject.IsAlive(uiText)
            ? uiText
            : throw new InvalidOperationException("Localize on '" + Name + "' has no text widget to fill (uiText is not set).");
        _localizedStringEntry = EntryManager.instance.Get<LocalizedStringEntry>(localizedString);
        target.text = _localizedStringEntry.GetLocalizedString();
    }
}
