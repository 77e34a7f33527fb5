/*
 * Shows a localized entry in the TextMesh on the same object. Both SetText overloads store a
 * reference and end in UpdateText, which resolves it through EntryManager and writes the text with
 * the given arguments.
 */
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

/// <summary>Fills the object's 3D text mesh from a localized entry when it wakes and whenever it is given one.</summary>
public class LocalizedTextMesh : Behaviour
{
    public ManagedEntryRef localizedStringEntryRef;
    public LocalizedStringEntry? localizedStringEntry;
    public TextMesh? textMesh;

    protected override void Awake()
    {
        textMesh = GetComponent<TextMesh>();
        UpdateText();
    }

    public void UpdateText(string?[]? args_ = null)
    {
        // Resolved on each call, so localizedStringEntry is current even when there is no mesh to
        // write to.
        localizedStringEntry = EntryManager.instance.Get<LocalizedStringEntry>(localizedStringEntryRef);
        if (EngineObject.IsAlive(textMesh))
        {
            textMesh.Text = localizedStringEntry.GetLocalizedParamString(args_);
        }
    }

    public void SetText(LocalizedStringEntry? localizedString_, string?[]? args_)
    {
        // A null entry keeps the current reference and text.
        if (localizedString_ is null)
        {
            return;
        }
        localizedStringEntryRef = new ManagedEntryRef(localizedString_);
        UpdateText(args_);
    }

    public void SetText(ManagedEntryRef localizedStringRef_, string?[]? args_)
    {
        if (!localizedStringRef_.IsValid)
        {
            return;
        }
        // The reference is kept but the arguments are not: a later UpdateText without arguments
        // shows the same entry without them.
        localizedStringEntryRef = localizedStringRef_;
        UpdateText(args_);
    }
}
