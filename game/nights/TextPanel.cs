/*
 * Shows a localized text by switching its object on and handing the string to the typing effect.
 * The label and the effect are looked up among the children, inactive ones included, and looked up
 * again if they are no longer alive.
 */
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Game;

/// <summary>The subtitle panel: types a localized text with the reveal of its label.</summary>
public class TextPanel : Behaviour
{
    public UIText? uiText;
    public TypewriterShader? typing;

    /// <summary>Recorded only: the reveal runs at its own characters-per-second.</summary>
    public float timeBetweenCharacters = 0.15f;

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

    /// <summary>
    /// An invalid reference leaves the panel as it is, with any earlier text still showing.
    /// </summary>
    public void MakeActive(ManagedEntryRef text, float timeBetween)
    {
        if (text.IsValid)
        {
            MakeActive(Util.As<LocalizedStringEntry>(text), timeBetween);
        }
    }

    public void MakeActive(LocalizedStringEntry? entry, float timeBetween)
    {
        if (entry is null)
        {
            return;
        }
        timeBetweenCharacters = timeBetween;
        GameObject.SetActive(true);
        // Repeated here in case a part was missing or destroyed since Awake; without a typing part
        // the panel opens but types nothing.
        TakeParts();
        if (IsAlive(typing))
        {
            typing.BeginDisplayMode(entry.GetLocalizedParamString((string?[]?)null), []);
        }
    }

    public void Deactivate() => GameObject.SetActive(false);
}
