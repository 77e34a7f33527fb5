using Velta.Engine;

namespace Velta.Game.Hud;

/// <summary>Marks the pause menu's panel in the scene.</summary>
public class PauseMenu : Behaviour
{
}
