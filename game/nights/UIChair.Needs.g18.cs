using Olvane.Core;

namespace Velta.Game;

public partial class UIChair
{
    // No subtitle panel is modelled here; without one both calls do nothing.
    public static void ShowSubtitle(LocalizedStringEntry? msg, float timeBetweenCharacters)
    {
    }

    public static void HideSubtitle()
    {
    }
}
