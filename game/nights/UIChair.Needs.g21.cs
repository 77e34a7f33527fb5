/*
 * Shows and hides the subtitle by switching subtitlePanel on and off on the shared instance, and
 * reports whether it is on. The dialog, pause menu and win screen calls have empty bodies.
 */
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Game;

public partial class UIChair
{
    public GameObject? subtitlePanel;

    /// <summary>
    /// Only whether msg is null matters here; its text and the typing speed are not used.
    /// </summary>
    public static void ShowSubtitle(LocalizedStringEntry? msg, float timeBetweenCharacters)
    {
        if (msg is not null)
        {
            ShowSubtitle();
        }
    }

    public static void ShowSubtitle()
    {
        if (instance is { subtitlePanel: { } p })
        {
            p.SetActive(true);
        }
    }

    public static void HideSubtitle()
    {
        if (instance is { subtitlePanel: { } p })
        {
            p.SetActive(false);
        }
    }

    /// <summary>
    /// Reads false when there is no instance or no panel, so callers need no check of their own.
    /// </summary>
    public static bool IsSubtitleOn() => instance is { subtitlePanel: { } p } && p.ActiveSelf;

    public static void DoDialog1B(string title, string body, Action action, string label)
    {
    }

    public static void HideDialog1B()
    {
    }

    public static void OpenPauseMenu(Action reset, Action retry, string body)
    {
    }

    public static void HideAll()
    {
    }

    public static void DoWinScreen(ManagedEntryRef titleRef, List<ManagedEntryRef> winTextRefs, Action continueAction)
    {
    }

    public static void HideWinScreen(float dur)
    {
    }
}
