/*
 * Looks up the scene's controller lazily and repeats the search when the cached one has died.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class CameraController
{
    private static CameraController? s_instance;

    public static CameraController? instance => EngineObject.IsAlive(s_instance) ? s_instance : s_instance = Scenes.FindFirst<CameraController>();

    public Transform? activeCamera;
}
