/*
 * Plays sounds that follow a transform and keeps one voice-over channel at the active camera,
 * reached through a lazily cached scene instance. PlayVO stops the group named in lastVO before it
 * records and starts the new line.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class HouseAudio : Behaviour
{
    private static HouseAudio? s_instance;

    public static HouseAudio? instance
    {
        get
        {
            if (s_instance is null || s_instance.IsDestroyed)
            {
                s_instance = Scenes.FindFirst<HouseAudio>();
            }
            return s_instance;
        }
    }

    public string lastVO = "";

    // Occlusion is not measured here: the group plays following the transform at full volume.
    public void Play3dSound(string soundName, Transform t) => AudioPackage.Play3DFollow(soundName, t);

    public void PlayVO(string vo)
    {
        if (!string.IsNullOrEmpty(lastVO))
        {
            AudioPackage.StopGroup(lastVO);
        }
        // Recorded even when no camera is active and nothing plays; the next call then stops this
        // name.
        lastVO = vo;
        var cam = CameraController.instance?.activeCamera;
        if (cam is not null)
        {
            Play3dSound(vo, cam);
        }
    }
}
