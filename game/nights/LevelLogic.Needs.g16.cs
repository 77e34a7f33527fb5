/*
 * Keeps the scene's level object for static access, searching again once it is no longer alive,
 * and holds the camera mode.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class LevelLogic
{
    private static LevelLogic? _instance;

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

    public CameraController.Mode mode = CameraController.Mode.GyroFullScreen;
}
