/*
 * Fills the HUD's panels from ready text. Each dialog method calls its Begin method, which hides
 * the other panels and sets the buttons, then writes the text, then calls its Show method to
 * activate the panel.
 */
using Olvane.Core;

namespace Velta.Game.Hud;

// The same panels for callers that hold texts already localized, or the text entries themselves.
public partial class UIChair
{
    public static void ShowSubtitle(LocalizedStringEntry? msg, float timeBetweenCharacters)
    {
        if (instance is { } hud && IsAlive(hud.subtitlePanel))
        {
            hud.subtitlePanel.MakeActive(msg, timeBetweenCharacters);
        }
    }

    public static void DoDialog1B(string title, string body, Action? action, string label)
    {
        // BeginDialog1B clears the dialog, so the texts must follow it; null means no live dialog,
        // with nothing hidden.
        if (BeginDialog1B(action) is not { } d)
        {
            return;
        }
        d.SetTitle(title);
        d.SetBody(body);
        d.SetButtonLabel(label, 0);
        ShowDialog1B(d);
    }

    public static void OpenPauseMenu(Action? reset, Action? retry, string body)
    {
        if (BeginPauseMenu(reset, retry) is not { } d)
        {
            return;
        }
        d.SetBody(body);
        ShowPauseMenu(d);
    }
}
