/*
 * Jumps the rig to another transform by copying its position and rotation in one step, with no
 * blend between the two.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class CameraController
{
    public void BloomOut(float delay, float fadeTime, float fadeIntensity)
    {
    }

    public void BloomIn(float fadeTime)
    {
    }

    public void KillBloom()
    {
    }

    public void BlinkPort(Transform toHere)
    {
        Transform.Position = toHere.Position;
        Transform.Rotation = toHere.Rotation;
    }
}
