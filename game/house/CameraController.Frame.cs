using System.Numerics;
using Olvane.Core;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game.Houses;

// Wake, first frame, the per-frame step with its drag turning, and the application pause.
public partial class CameraController
{
    /// <summary>Largest drag taken from one frame, in pixels per axis.</summary>
    public const float MaxDragPixels = 256f;

    /// <summary>In the gyroscope mode a drag turns only when its yaw exceeds this many degrees in one frame.</summary>
    public const float GyroDragYawThreshold = 2f;

    private Vector2 _drag;

    protected override void Awake()
    {
        if (!IsAlive(s_instance))
        {
            s_instance = this;
        }
        if (Menu.Current is { } menu)
        {
            mode = menu.Mode;
            reverseControls = menu.ReverseControls;
            SetMode(mode);
            bloomController = Util.GetOrAddComponent<BloomController>(this);
        }
        blinkController ??= GetComponent<BlinkController>();
    }

    protected override void Start()
    {
        Screen.SleepTimeout = NeverSleep;
        player = GetComponent<Player>();
        if (Level.Current?.Ui is { } ui)
        {
            peekStickButton = ui.Find("Canvas/Peek Stick")?.GetComponent<Button>();
            optionsButton = ui.Find("Canvas/Options Button")?.GetComponent<Button>();
        }
        if (Menu.Current is null)
        {
            SetMode(mode);
        }
        Platform.Current.TargetFrameRate = 60;
        Level.Current?.EnableUI(true);
    }

    /// <summary>The screen's sleep time-out value that keeps it from dimming.</summary>
    public const int NeverSleep = -1;

    protected override void Update()
    {
        hiding = false;
        TouchStep();
        if (player is { caught: true })
        {
            if (peekStickButton is not null)
            {
                peekStickButton.GameObject.SetActive(false);
            }
            return;
        }
        PeekStickVisibility();
        if (mode == Mode.TouchOnly)
        {
            return;
        }
        if (mode == Mode.VR)
        {
            HeadMountedPeek();
        }
        if (!gyroscope.Present)
        {
            return;
        }
        if (mode == Mode.VR || !Level.Paused)
        {
            TrackGyroscope();
        }
        if (mode == Mode.VR)
        {
            if (!Level.Paused)
            {
                Level.Current?.Pause();
            }
            ClickScreenCentre();
        }
    }

    /// <summary>The touch step: fingers, tap and peek, then turning by the turning finger's drag.</summary>
    private void TouchStep()
    {
        turnFinger = Input.TouchCount > 0 ? 0 : -1;
        TakeTurningDrag();
        TapAndPeek();
        Turn();
    }

    /// <summary>The turning finger's movement since the previous frame; none on the frame the touch begins.</summary>
    private void TakeTurningDrag()
    {
        _drag = Vector2.Zero;
        if (turnFinger < 0)
        {
            return;
        }
        var touch = Input.GetTouch(turnFinger);
        if (touch.Phase != TouchPhase.Began)
        {
            _drag = touch.Position - lastMousePos;
        }
        lastMousePos = touch.Position;
    }

    private void Turn()
    {
        if (mode == Mode.VR || Level.Paused || turnFinger < 0 || activeCamera is null)
        {
            return;
        }
        var k = touchToTurnSpeed / Util.dpi;
        var dx = Math.Clamp(_drag.X, -MaxDragPixels, MaxDragPixels);
        var dy = Math.Clamp(_drag.Y, -MaxDragPixels, MaxDragPixels);
        var yaw = dx * k;
        var pitch = dy * k;
        if (reverseControls)
        {
            yaw = -yaw;
            pitch = -pitch;
        }
        if (mode == Mode.TouchOnly)
        {
            activeCamera.Rotate(new Vector3(-pitch, yaw, 0f));
            // The view never rolls: rebuild it from its pitch and yaw.
            var e = activeCamera.EulerAngles;
            activeCamera.Rotation = MathX.Euler(e.X, e.Y, 0f);
        }
        else if (mode == Mode.GyroFullScreen && MathF.Abs(dx * k) > GyroDragYawThreshold)
        {
            activeCamera.Rotate(new Vector3(0f, yaw, 0f));
            Recalibrate();
        }
    }

    // The window losing focus or being minimised, and coming back, count as the application's pause and resume.
    protected override void OnApplicationPause(bool paused) => ApplicationPauseOrResume();

    protected override void OnApplicationFocus(bool focused) => ApplicationPauseOrResume();

    private void ApplicationPauseOrResume()
    {
        // Only a handheld device turns the view back to its start: on the desktop a focus change (alt-tab) keeps
        // the view where it faced.
        if (!Platform.Current.IsMobile || mode is not (Mode.VR or Mode.GyroFullScreen))
        {
            return;
        }
        ResetForwardDirection();
        gyroscope.Enabled = true;
        HudControl.SetRotation();
    }

    // Taps, peeking and the peek stick come with the look targets' taps, which fill these in:
    // TapAndPeek runs after the fingers are read and before the turning (peekFinger, the tap, the peek
    // and the stick's image); PeekStickVisibility each frame unless the player is caught;
    // HeadMountedPeek in VR; ClickScreenCentre clicks at (width / 2, height / 2) in VR with a gyroscope.
    partial void TapAndPeek();

    partial void PeekStickVisibility();

    partial void HeadMountedPeek();

    partial void ClickScreenCentre();
}
