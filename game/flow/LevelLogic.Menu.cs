using Velta.Game.Houses;

namespace Velta.Game.Flow;

// The menu's choices as the view, the gaze and the level read them, through the contract declared below them.
public partial class LevelLogic : IMenu
{
    CameraController.Mode IMenu.Mode => mode;

    bool IMenu.ReverseControls => reverseControls;

    bool IMenu.Loading => loading;
}
