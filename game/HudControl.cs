using Olvane.Core;

namespace Velta.Game;

/// <summary>What the house asks of the HUD: the scare hides it, the rig turns it, the burned book speaks in its subtitle.</summary>
public interface IHudControl
{
    /// <summary>Hides (false) or brings back (true) everything the HUD draws over the view.</summary>
    void ShowOverView(bool shown);

    void ShowSubtitle(LocalizedStringEntry? msg, float timeBetweenCharacters);

    void HideSubtitle();

    /// <summary>Turns the HUD to face the view again after the view's forward direction was reset.</summary>
    void SetRotation();
}

/// <summary>The HUD, declared here below the house that drives it; without one bound nothing is shown.</summary>
public static class HudControl
{
    private static IHudControl? s_hud;

    public static void Bind(IHudControl hud) => s_hud = hud;

    public static void ShowOverView(bool shown) => s_hud?.ShowOverView(shown);

    public static void ShowSubtitle(LocalizedStringEntry? msg, float timeBetweenCharacters) => s_hud?.ShowSubtitle(msg, timeBetweenCharacters);

    public static void HideSubtitle() => s_hud?.HideSubtitle();

    public static void SetRotation() => s_hud?.SetRotation();
}
