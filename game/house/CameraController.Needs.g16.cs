/*
 * Input mode, touch state and peek sprites of the rig, with a lock test that combines the player's
 * movement and the peeking finger.
 */
using Velta.Engine;
using Velta.Engine.UI;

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

    public Mode mode;
    public bool useClick;
    public float clickMargin = 0.2f;
    public bool hiding;
    public int peekFinger = -1;
    public int turnFinger = -1;
    public float touchTimer;
    public Button? peekStickButton;
    public Sprite? peekUp;
    public Sprite? peekDown;
    public Sprite? peekLeft;
    public Sprite? peekRight;

    /// <summary>
    /// Without a controller the finger alone decides; index 0 is a valid finger and already locks.
    /// </summary>
    public bool IsLookyLoosLocked() =>
        (PlayerNodeController.instance is { } c && c.isMoving) || peekFinger >= 0;
}
