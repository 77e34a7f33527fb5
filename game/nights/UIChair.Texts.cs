/*
 * Fills the subtitle, dialog and pause panels of the current UIChair and opens them; a call does
 * nothing when its panel is missing or destroyed.
 */
using Olvane.Core;

namespace Velta.Game;

// The same panels for callers that hold texts already localized, or the text entries themselves.
public partial class UIChair
{
    public static void ShowSubtitle(LocalizedStringEntry? msg, float timeBetweenCharacters)
    {
        if (instance is { } hud && IsAlive(hud.subtitlePanel))
        {
            // A null msg is ignored by MakeActive, which leaves the panel unchanged.
            hud.subtitlePanel.MakeActive(msg, timeBetweenCharacters);
        }
    }

    public static void DoDialog1B(string title, string body, Action? action, string label)
    {
        if (instance is not { } hud || !IsAlive(hud.dialog1b))
        {
            return;
        }
        HideAll();
        var d = hud.dialog1b;
        // Empties the shared dialog first, so nothing from its previous use remains beside the new
        // title, body and button.
        d.Clear();
        d.SetTitle(title);
        d.SetBody(body);
        d.SetButtonAction(action, 0);
        d.SetButtonLabel(label, 0);
        d.UpdateMapMarkers();
        d.GameObject.SetActive(true);
    }

    public static void OpenPauseMenu(Action? reset, Action? retry, string body)
    {
        if (instance is not { } hud || !IsAlive(hud.pauseMenu))
        {
            return;
        }
        HideAll();
        var d = hud.pauseMenu;
        // Slot 0 takes the reset action and slot 1 the retry action; Progression passes Resume and
        // RetryButton.
        d.SetButtonAction(reset, 0);
        d.SetButtonAction(retry, 1);
        d.SetBody(body);
        d.GameObject.SetActive(true);
        d.UpdateMapMarkers();
    }
}
