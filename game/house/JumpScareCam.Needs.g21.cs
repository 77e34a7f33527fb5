/*
 * Carries the length of a jump scare, 0 until it is set.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class JumpScareCam : Behaviour
{
    public float length;

    public void SetCamerasByMode()
    {
    }
}
