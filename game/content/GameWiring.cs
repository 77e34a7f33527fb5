using System.Runtime.CompilerServices;
using Olvane.Core;
using Velta.Game.Flow;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Nights;

namespace Velta.Game.Content;

/// <summary>
/// Binds the contracts the lower folders use to the controllers above them. It runs when the game's assembly
/// loads, before any of its types is used, so what the house, the monsters and the HUD reach never depends on
/// which controller happened to be touched first.
/// </summary>
internal static class GameWiring
{
#pragma warning disable CA2255 // The game's own assembly wires itself; no host calls into it earlier.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Bind()
    {
        Level.Bind(static () => Progression.instance);
        Menu.Bind(static () => LevelLogic.instance);
        HudControl.Bind(new UIChairControl());
        SceneExit.Bind(SceneFlow.GoToMainMenuAsync);
    }

    private sealed class UIChairControl : IHudControl
    {
        public void ShowOverView(bool shown) => UIChair.ShowOverView(shown);

        public void ShowSubtitle(LocalizedStringEntry? msg, float timeBetweenCharacters) => UIChair.ShowSubtitle(msg, timeBetweenCharacters);

        public void HideSubtitle() => UIChair.HideSubtitle();

        public void SetRotation() => UIChair.instance?.SetRotation();
    }
}
