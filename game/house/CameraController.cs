using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game.Houses;

/// <summary>
/// The player's camera rig: turns the view by drags or the gyroscope according to the input mode, owns
/// the blink pose used for blinks and teleports, resets the view orientation and forwards bloom requests.
/// </summary>
public partial class CameraController : Behaviour
{
    public enum Mode
    {
        TouchOnly = 0,
        VR = 1,
        GyroFullScreen = 2,
        Count = 3,
    }

    private static CameraController? s_instance;

    public Mode mode;

    /// <summary>Parent of the single camera of the flat modes.</summary>
    public Transform? singleCamParent;

    /// <summary>Parent of the stereo pair of the head-mounted mode.</summary>
    public Transform? dualCamParent;

    /// <summary>The camera parent in use; every other part that needs the player's eye reads it.</summary>
    public Transform? activeCamera;

    /// <summary>Drags turn the other way.</summary>
    public bool reverseControls;

    /// <summary>Outside the head-mounted mode, a tap clicks look targets.</summary>
    public bool useClick;

    /// <summary>Turn in degrees per inch of drag.</summary>
    public float touchToTurnSpeed = 60f;

    /// <summary>Screen radius of a tap, in inches.</summary>
    public float clickMargin = 0.2f;

    /// <summary>The view is in its peek pose this frame.</summary>
    public bool hiding;

    public int peekFinger = -1;

    public int turnFinger = -1;

    /// <summary>How long the turning finger has been down.</summary>
    public float touchTimer;

    public Vector2 lastMousePos;

    /// <summary>Fixed base of the gyroscope mapping: 90° about x.</summary>
    public Quaternion baseIdentity = MathX.Euler(90f, 0f, 0f);

    public Quaternion cameraBase = Quaternion.Identity;

    public Quaternion calibration = Quaternion.Identity;

    public Quaternion referenceRotation = Quaternion.Identity;

    /// <summary>View rotation restored by <see cref="ResetForwardDirection"/>; identity until a start pose is stored.</summary>
    public Quaternion initialRotaton = Quaternion.Identity;

    /// <summary>Pose the rig jumps to at the shut of a blink.</summary>
    public Vector3 blinkPos;

    public Quaternion blinkRot = Quaternion.Identity;

    public Player? player;

    public BlinkController? blinkController;

    public BloomController? bloomController;

    public Button? peekStickButton;

    public Button? optionsButton;

    public Sprite? peekUp;

    public Sprite? peekDown;

    public Sprite? peekLeft;

    public Sprite? peekRight;

    public static CameraController? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<CameraController>();
            }
            return s_instance;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }
}
