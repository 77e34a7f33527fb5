/*
 * Plays a win screen as a queue of paragraphs over a fixed set of typewriter slots. Show fills the
 * queue, switches the slots off and activates the object; Update then starts one slot at a time
 * through StartSlot, and an inactive slot object is what marks a slot as free. Two timers pace
 * this: timer holds the gap after each start, and finishTimer counts once the queue is empty and
 * leads to the continue action. While the fader is fading, Update does nothing.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Hud;

/// <summary>
/// The win screen: a title and paragraphs typed one after another, each into its own slot stacked
/// downward; a tap finishes the paragraph that is typing, and the continue action runs once at the end.
/// </summary>
public class TypewriterScreen : Behaviour
{
    /// <summary>How long after the last paragraph's delay the continue action runs.</summary>
    public const float FinishDelay = 5f;

    public UIText? title;
    public TypewriterShader[] typewriterTexts = [];
    public float delayBetweenTyping = 2f;

    /// <summary>
    /// Runs parallel to typewriterTexts; an element is null where the slot is not alive or has no
    /// UIText.
    /// </summary>
    public UIText?[] uiTexts = [];
    public Queue<string> typewriterStrings = new();
    public Action? continueAction;
    public Fader? fader;
    public float timer;
    public float finishTimer;
    public bool initialized;

    /// <summary>
    /// Does its work once, on the first Show. typewriterTexts must keep its length afterwards,
    /// because uiTexts is sized from it here and later indexed with the same i.
    /// </summary>
    private void Initialize()
    {
        if (initialized)
        {
            return;
        }
        initialized = true;
        uiTexts = new UIText?[typewriterTexts.Length];
        for (var i = 0; i < typewriterTexts.Length; i++)
        {
            if (IsAlive(typewriterTexts[i]))
            {
                uiTexts[i] = typewriterTexts[i].GetComponent<UIText>();
                if (uiTexts[i] is { } t)
                {
                    t.text = "";
                }
            }
        }
        fader = GetComponent<Fader>();
    }

    public void Show(ManagedEntryRef titleRef, IReadOnlyList<ManagedEntryRef>? localizedTextEntries, Action? continueAction)
    {
        Initialize();
        if (IsAlive(title))
        {
            title.text = Util.As<LocalizedStringEntry>(titleRef) is { } t ? t.GetLocalizedString() : "";
        }
        typewriterStrings.Clear();
        for (var i = 0; i < typewriterTexts.Length; i++)
        {
            if (uiTexts[i] is { } label)
            {
                label.text = "";
            }
            if (IsAlive(typewriterTexts[i]))
            {
                typewriterTexts[i].GameObject.SetActive(false);
            }
            // Paragraphs beyond the slots are dropped.
            if (localizedTextEntries is not null && i < localizedTextEntries.Count
                && Util.As<LocalizedStringEntry>(localizedTextEntries[i]) is { } entry)
            {
                // An entry that does not resolve is skipped and later ones move up: with A,
                // unresolved, C the first slot types A and the second C.
                typewriterStrings.Enqueue(entry.GetLocalizedString());
            }
        }
        this.continueAction = continueAction;
        timer = 0f;
        finishTimer = 0f;
        GameObject.SetActive(true);
    }

    public void Hide(float dur)
    {
        if (IsAlive(fader))
        {
            // The object stays active here, since the fade needs time to run; without a live fader
            // it goes off at once and dur has no effect.
            fader.FadeOut(dur, false);
            return;
        }
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (IsAlive(fader) && fader.Fading)
        {
            return;
        }
        if (timer > 0f)
        {
            // Until the gap has run out nothing below is reached, the tap check included.
            timer -= Time.DeltaTime;
            if (timer > 0f)
            {
                return;
            }
        }
        if (typewriterStrings.Count == 0 && continueAction is not null)
        {
            // With the default delays of 2 and 5 the action runs a little over 7 seconds after the
            // last paragraph starts.
            if (finishTimer > FinishDelay)
            {
                var act = continueAction;
                // Cleared before the call, so the action runs once and may itself call Show with a
                // new action without that one being lost.
                continueAction = null;
                act();
            }
            finishTimer += Time.DeltaTime;
            return;
        }
        if (typewriterStrings.Count == 0)
        {
            return;
        }
        var free = -1;
        for (var i = 0; i < typewriterTexts.Length; i++)
        {
            var slot = typewriterTexts[i];
            if (!IsAlive(slot))
            {
                continue;
            }
            if (!slot.GameObject.ActiveSelf)
            {
                // Slots fill in index order, so the first inactive one is next, and those before
                // it have already been checked for typing.
                free = i;
                break;
            }
            if (slot.State == TypewriterShader.WriterState.InProgress)
            {
                if (Input.GetMouseButtonDown(0))
                {
                    slot.FinishImmediate();
                }
                return;
            }
        }
        if (free < 0)
        {
            return;
        }
        StartSlot(free);
    }

    private void StartSlot(int i)
    {
        var slot = typewriterTexts[i];
        var y = 0f;
        for (var j = 0; j < i; j++)
        {
            if (uiTexts[j] is { } above)
            {
                // Each label above takes its lines plus one blank line: spacing 1, size 20 and 3
                // lines move this slot down by 80.
                y -= above.LineSpacing * above.FontSize * (above.LineCount + 1);
            }
        }
        var rt = slot.GetComponent<Velta.Engine.UI.RectTransform>();
        if (rt is not null)
        {
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
        }
        if (uiTexts[i] is { } label)
        {
            label.text = "";
        }
        slot.GameObject.SetActive(true);
        slot.BeginDisplayMode(typewriterStrings.Dequeue(), []);
        timer = delayBetweenTyping;
    }
}
