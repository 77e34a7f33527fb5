/*
 * Holds the camera mode and the touch turning switch, and gives static access to the level object,
 * which is searched for again when missing or dead.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class LevelLogic
{
    private static LevelLogic? _instance;

    /// <summary>The camera mode.</summary>
    public CameraController.Mode mode = CameraController.Mode.GyroFullScreen;

    /// <summary>Reversed touch turning.</summary>
    public bool reverseControls;

    public static LevelLogic? instance
    {
        get
        {
            if (!IsAlive(_instance))
            {
                _instance = Scenes.FindFirst<LevelLogic>();
            }
            return _instance;
        }
    }
}
