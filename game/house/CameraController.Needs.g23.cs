/*
 * Input modes of the rig; Count equals the number of modes before it.
 */
namespace Velta.Game;

public partial class CameraController
{
    public enum Mode
    {
        TouchOnly = 0,
        VR = 1,
        GyroFullScreen = 2,
        Count = 3,
    }
}
