/*
 * Finds the scene's controller on first use, caches it in s_instance, and searches again once the
 * cached one is no longer alive.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class CameraController
{
    private static CameraController? s_instance;

    public Transform? activeCamera;

    public static CameraController? instance
    {
        get
        {
            if (!EngineObject.IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<CameraController>();
            }
            return s_instance;
        }
    }
}
