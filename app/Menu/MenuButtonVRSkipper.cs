using Olvane.Core;
using Velta.Engine;
using Velta.Game.Flow;

namespace Velta.App;

/// <summary>On large screens (over 5 inches wide) the button beside it passes over one of its options.</summary>
public sealed class MenuButtonVRSkipper : Behaviour
{
    public const float LargeScreenInches = 5f;

    public int entryToSkip;

    protected override void Start()
    {
        var dpi = Util.dpi;
        if (dpi > 0f && Screen.Width / dpi > LargeScreenInches && GetComponent<MenuButton>() is { } button)
        {
            button.skipMe = entryToSkip;
        }
    }
}
