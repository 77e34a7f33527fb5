/*
 * Finds the scene's UIChair on first use, looks again once the cached one is no longer alive, and
 * places it at the active camera.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class UIChair
{
    private static UIChair? s_instance;

    public static UIChair? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<UIChair>();
            }
            return s_instance;
        }
    }

    /// <summary>Moves the canvas to the active camera's local pose; the head-mounted mode keeps only the yaw.</summary>
    public void SetRotation()
    {
        if (CameraController.instance is not { activeCamera: { } cam } rig)
        {
            return;
        }
        Transform.LocalPosition = cam.LocalPosition;
        if (rig.mode == CameraController.Mode.VR)
        {
            // Pitch and roll are dropped to keep the canvas upright: a camera at pitch 30, yaw 90
            // gives (0, 90, 0).
            Transform.Rotation = MathX.Euler(0f, cam.EulerAngles.Y, 0f);
        }
        else
        {
            Transform.Rotation = cam.Rotation;
        }
    }
}
