/*
 * Checks what turns the player's view: drags, the gyroscope, mode changes, focus changes,
 * teleports and being caught. Rig builds a started player in a given mode, Drag scripts a press
 * and its movement frame by frame, and AssertLooks and AssertNear compare rotations by angle.
 * Input is seen only when the host steps, so each change is followed by a step before the view is
 * read. The gyroscope source and the current platform are static and shared, so they are set at
 * fixed points around the fixture.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public sealed class CameraTurnTests
{
    // At the scripted 96 dots per inch and 60 degrees per inch: 0.625 degrees per pixel.
    private const float K = 60f / 96f;

    /// <summary>
    /// The gyroscope source is static and is set before the fixture is built, so the rig sees it
    /// from the start. Passing null leaves the present source in place. Mode and direction are set
    /// in the fixture's callback, ahead of StartAt.
    /// </summary>
    private static PlayerFixture Rig(CameraController.Mode mode, bool reverse = false, IGyroscopeSource? gyro = null)
    {
        if (gyro is not null)
        {
            CameraController.gyroscope = gyro;
        }
        var f = new PlayerFixture(fx =>
        {
            fx.Rig.mode = mode;
            fx.Rig.reverseControls = reverse;
        });
        f.StartAt("A1");
        return f;
    }

    /// <summary>Presses the left button (touch 0) and drags it by each delta in turn, one frame per delta.</summary>
    private static void Drag(PlayerFixture f, params Vector2[] deltas)
    {
        f.Host.Input.MousePosition = new Vector2(640, 360);
        f.Host.Input.PressMouse(0);
        // The press gets a frame of its own, so the first delta is measured from a known starting
        // point.
        f.Host.Step();
        foreach (var d in deltas)
        {
            f.Host.Input.MousePosition += d;
            f.Host.Step();
        }
        f.Host.Input.ReleaseMouse(0);
        f.Host.Step();
        f.Host.Step();
    }

    /// <summary>
    /// Comparing the angle between whole rotations avoids false failures when different Euler
    /// angles describe the same view.
    /// </summary>
    private static void AssertLooks(Transform cam, float pitch, float yaw)
    {
        var angle = MathX.Angle(cam.LocalRotation, MathX.Euler(pitch, yaw, 0f));
        Assert.True(angle < 0.01f, "view is " + cam.LocalEulerAngles + ", expected pitch " + pitch + " yaw " + yaw);
    }

    /// <summary>
    /// At 0.625 degrees per pixel, 100 pixels turn 62.5 degrees. A jump of 1000 is cut to 256
    /// pixels and turns 160 degrees. Positive dy lowers the pitch value, and reversed controls flip
    /// the sign on both axes.
    /// </summary>
    [Theory]
    [InlineData(false, 100f, 0f, 0f, 100f * K)]
    [InlineData(true, 100f, 0f, 0f, -100f * K)]
    [InlineData(false, 1000f, 0f, 0f, 256f * K)]
    [InlineData(false, -1000f, 0f, 0f, -256f * K)]
    [InlineData(false, 0f, 40f, -40f * K, 0f)]
    [InlineData(true, 0f, 40f, 40f * K, 0f)]
    [InlineData(false, 0f, -100f, 100f * K, 0f)]
    public void ADragTurnsByTheDegreesPerPixelClampedTo256Pixels(bool reverse, float dx, float dy, float pitch, float yaw)
    {
        using var f = Rig(CameraController.Mode.TouchOnly, reverse);

        Drag(f, new Vector2(dx, dy));

        AssertLooks(f.Rig.activeCamera!, pitch, yaw);
    }

    [Fact]
    public void ThePressFrameTurnsNothingEvenAfterTheMouseMovedUnpressed()
    {
        using var f = Rig(CameraController.Mode.TouchOnly);
        f.Host.Input.MousePosition = new Vector2(100, 100);
        f.Host.Step();
        f.Host.Input.MousePosition = new Vector2(700, 400);
        f.Host.Step();

        // The mouse has just moved 600 pixels across without a button. The press has to start from
        // the current position, or that movement would turn the view.
        f.Host.Input.PressMouse(0);
        f.Host.Step();

        Assert.Equal(Quaternion.Identity, f.Rig.activeCamera!.LocalRotation);
    }

    [Fact]
    public void TouchDragsNeverRollTheView()
    {
        using var f = Rig(CameraController.Mode.TouchOnly);
        var cam = f.Rig.activeCamera!;
        f.Host.Input.MousePosition = new Vector2(640, 360);
        f.Host.Input.PressMouse(0);
        f.Host.Step();
        // Mixed turns on both axes add up roll if yaw and pitch are combined in the wrong order. A
        // right axis with no Y part means that the horizon is still level.
        foreach (var d in new[] { new Vector2(100, 60), new Vector2(-80, 120), new Vector2(200, -150), new Vector2(-30, -90), new Vector2(250, 250) })
        {
            f.Host.Input.MousePosition += d;
            f.Host.Step();
            Assert.True(MathF.Abs(cam.Right.Y) < 1e-4f, "the view rolled: right axis " + cam.Right);
        }
    }

    /// <summary>
    /// Three pixels are 1.875 degrees and stay under the threshold, while four are 2.5 and pass.
    /// The full 2.5 degrees are then applied, with nothing taken off for the threshold.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(4f, 4f * K)]
    [InlineData(-4f, -4f * K)]
    public void TheGyroscopeModeTurnsOnlyForADragOfMoreThanTwoDegrees(float dx, float yaw)
    {
        using var f = Rig(CameraController.Mode.GyroFullScreen, gyro: new ScriptedGyroscope { Present = false });

        // The 50 pixels of dy must have no effect, because a drag changes only the yaw in this
        // mode.
        Drag(f, new Vector2(dx, 50f));

        AssertLooks(f.Rig.activeCamera!, 0f, yaw);
    }

    [Fact]
    public void WhilePausedDragsTurnNothingAndTheFingerIsStillFollowed()
    {
        using var f = Rig(CameraController.Mode.TouchOnly);
        f.Level.SetState(Progression.State.PAUSE);
        f.Host.Input.MousePosition = new Vector2(640, 360);
        f.Host.Input.PressMouse(0);
        f.Host.Step();
        f.Host.Input.MousePosition += new Vector2(200, 0);
        f.Host.Step();
        Assert.Equal(Quaternion.Identity, f.Rig.activeCamera!.LocalRotation);

        // The 200 pixels moved during the pause must not arrive now, so the last finger position
        // has to be updated even while turning is blocked.
        f.Level.SetState(Progression.State.PLAY);
        f.Host.Step();
        Assert.Equal(Quaternion.Identity, f.Rig.activeCamera!.LocalRotation);
    }

    [Fact]
    public void ModesPickTheirCameraParentAndSwitchTheGyroscope()
    {
        // The gyroscope starts enabled so that the touch mode can be seen switching it off.
        var gyro = new ScriptedGyroscope { Present = true, Enabled = true };
        using var f = Rig(CameraController.Mode.TouchOnly, gyro: gyro);
        Assert.Same(f.Rig.singleCamParent, f.Rig.activeCamera);
        Assert.False(gyro.Enabled);
        Assert.False(f.Rig.dualCamParent!.GameObject.ActiveSelf);

        f.Rig.SetMode(CameraController.Mode.VR);
        Assert.Same(f.Rig.dualCamParent, f.Rig.activeCamera);
        Assert.True(f.Rig.dualCamParent.GameObject.ActiveSelf);
        Assert.False(f.Rig.singleCamParent!.GameObject.ActiveSelf);
        Assert.True(gyro.Enabled);

        // Both flags are cleared first, so a mode that enabled an absent gyroscope would be
        // caught.
        gyro.Enabled = false;
        gyro.Present = false;
        f.Rig.SetMode(CameraController.Mode.GyroFullScreen);
        Assert.Same(f.Rig.singleCamParent, f.Rig.activeCamera);
        Assert.False(gyro.Enabled, "without a gyroscope it is left alone");
    }

    [Fact]
    public void TheGyroscopeTurnsTheViewExceptWhileTheGyroscopeModeIsPaused()
    {
        var gyro = new ScriptedGyroscope { Attitude = MathX.Euler(90f, 0f, 0f) };
        using var f = Rig(CameraController.Mode.GyroFullScreen, gyro: gyro);
        var cam = f.Rig.activeCamera!;
        f.Host.Step();
        // The view after the first frame is the baseline; later checks measure the angle from it
        // and do not rely on an absolute direction.
        var calibrated = cam.LocalRotation;

        // The extra rotation is multiplied on the right, so the device turns 30 degrees about its
        // own Z axis, and the view must turn by the same amount.
        gyro.Attitude = MathX.Euler(90f, 0f, 0f) * MathX.Euler(0f, 0f, 30f);
        f.Host.Step();
        var turned = cam.LocalRotation;
        Assert.InRange(MathX.Angle(calibrated, turned), 29.9f, 30.1f);

        f.Level.SetState(Progression.State.PAUSE);
        // This attitude is 60 degrees from the previous one, so a pause that failed to hold the
        // view would be plain to see.
        gyro.Attitude = MathX.Euler(90f, 0f, 0f) * MathX.Euler(0f, 0f, -30f);
        f.Host.Step();
        Assert.Equal(turned, cam.LocalRotation);

        f.Level.SetState(Progression.State.PLAY);
        f.Host.Step();
        Assert.InRange(MathX.Angle(calibrated, cam.LocalRotation), 29.9f, 30.1f);
    }

    [Fact]
    public void ResetOrientationLooksAlongTheRigOrDropsOnlyTheYaw()
    {
        using var f = Rig(CameraController.Mode.TouchOnly, gyro: new ScriptedGyroscope { Present = false });
        var cam = f.Rig.activeCamera!;
        cam.LocalRotation = MathX.Euler(20f, 50f, 10f);
        // The touch mode clears the whole local rotation. The gyroscope mode below removes only
        // the yaw of 50 and keeps the pitch of 20 and the roll of 10.
        f.Rig.ResetOrientation();
        Assert.Equal(Quaternion.Identity, cam.LocalRotation);

        f.Rig.SetMode(CameraController.Mode.GyroFullScreen);
        cam = f.Rig.activeCamera!;
        cam.LocalRotation = MathX.Euler(20f, 50f, 10f);
        f.Rig.ResetOrientation();
        AssertNear(MathX.Euler(20f, 0f, 10f), cam.LocalRotation);
    }

    [Theory]
    [InlineData(CameraController.Mode.GyroFullScreen, true, true)]
    [InlineData(CameraController.Mode.VR, true, true)]
    [InlineData(CameraController.Mode.TouchOnly, true, false)]
    // On the desktop (alt-tab) the view keeps facing where it faced in every mode.
    [InlineData(CameraController.Mode.GyroFullScreen, false, false)]
    [InlineData(CameraController.Mode.VR, false, false)]
    [InlineData(CameraController.Mode.TouchOnly, false, false)]
    public void LosingOrRegainingTheWindowResetsTheGyroscopeModesForwardDirectionOnAHandheld(CameraController.Mode mode, bool handheld, bool resets)
    {
        var gyro = new ScriptedGyroscope { Present = false };
        using var f = Rig(mode, gyro: gyro);
        var desktop = Platform.Current;
        // Platform.Current is static, so it is put back even when an assertion throws. This is
        // declared after the fixture and is therefore disposed before it.
        using var restore = new Restore(() => Platform.Current = desktop);
        if (handheld)
        {
            Platform.Current = new HandheldPlatform(desktop);
        }
        var cam = f.Rig.activeCamera!;
        var turned = MathX.Euler(15f, 70f, 0f);
        cam.LocalRotation = turned;
        // Cleared by hand so that a reset, which switches the gyroscope on again, can be told from
        // no reaction at all.
        gyro.Enabled = false;

        World.NotifyFocus(false);
        f.Host.Step();

        if (resets)
        {
            AssertNear(f.Rig.initialRotaton, cam.Rotation);
            Assert.True(gyro.Enabled);
            // The view is turned away again so that the return from a pause is tested separately
            // from the loss of focus.
            cam.LocalRotation = turned;
            World.NotifyPause(false);
            f.Host.Step();
            AssertNear(Quaternion.Identity, cam.Rotation);
        }
        else
        {
            Assert.Equal(turned, cam.LocalRotation);
            Assert.False(gyro.Enabled);
            World.NotifyPause(true);
            f.Host.Step();
            Assert.Equal(turned, cam.LocalRotation);
        }
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>The machine's answers, but a handheld device.</summary>
    private sealed class HandheldPlatform(IPlatformFacts machine) : IPlatformFacts
    {
        /// <summary>
        /// Only the kind and the mobile flag are answered here. Everything else goes to the wrapped
        /// machine, including setters, so a frame rate or dpi written through this object changes
        /// the machine's own value.
        /// </summary>
        public PlatformKind Kind => PlatformKind.Android;

        public bool IsMobile => true;

        public string OperatingSystem => machine.OperatingSystem;

        public string MachineName => machine.MachineName;

        public int SystemMemoryMB => machine.SystemMemoryMB;

        public string GraphicsDeviceVersion => machine.GraphicsDeviceVersion;

        public SystemLanguage SystemLanguage => machine.SystemLanguage;

        public string LocaleLanguage => machine.LocaleLanguage;

        public string LocaleCountry => machine.LocaleCountry;

        public bool IsDevelopmentBuild => machine.IsDevelopmentBuild;

        public IReadOnlyList<string> QualityLevelNames => machine.QualityLevelNames;

        public int QualityLevel => machine.QualityLevel;

        public void SetQualityLevel(int index, bool applyExpensiveChanges = true) => machine.SetQualityLevel(index, applyExpensiveChanges);

        public int TargetFrameRate { get => machine.TargetFrameRate; set => machine.TargetFrameRate = value; }

        public int SleepTimeout { get => machine.SleepTimeout; set => machine.SleepTimeout = value; }

        public int ScreenWidth => machine.ScreenWidth;

        public int ScreenHeight => machine.ScreenHeight;

        public float Dpi { get => machine.Dpi; set => machine.Dpi = value; }

        public bool OpenUrl(string url) => machine.OpenUrl(url);

        public void Quit() => machine.Quit();
    }

    [Fact]
    public void ATeleportResetsTheViewThroughItsSceneConnection()
    {
        using var f = Rig(CameraController.Mode.TouchOnly);
        Drag(f, new Vector2(120, 30));
        // Confirms that the drag really turned the view; without this the final check could pass
        // with no reset. The test never calls a reset itself, so the teleport has to cause it.
        Assert.NotEqual(Quaternion.Identity, f.Rig.activeCamera!.LocalRotation);

        f.Controller.TeleportToNode(f["B1"]);

        Assert.Equal(Quaternion.Identity, f.Rig.activeCamera.LocalRotation);
    }

    [Fact]
    public void BeingCaughtKeepsTheFirstCatcherAndTurnsTheRigToTheHead()
    {
        using var f = Rig(CameraController.Mode.TouchOnly);
        var cam = f.Rig.activeCamera!;
        cam.LocalRotation = MathX.Euler(10f, 40f, 0f);
        var look = cam.Forward;
        var first = new GameObject("Clown").Transform;
        var second = new GameObject("Dog").Transform;

        f.Player.StopAndBeCaught(first);
        f.Player.StopAndBeCaught(second);

        Assert.True(f.Player.IsCaught());
        Assert.Same(first, f.Player.catcher);
        // The head's yaw of 40 degrees moves to the rig and leaves only the pitch of 10 on the
        // camera. The sum is unchanged, so the player sees no jump.
        Assert.InRange(MathX.Wrap360(f.RigTransform.EulerAngles.Y), 39.99f, 40.01f);
        AssertNear(MathX.Euler(10f, 0f, 0f), cam.LocalRotation);
        Assert.True(Vector3.Distance(look, cam.Forward) < 1e-4f, "the view did not move");

        f.Player.Release();
        Assert.False(f.Player.caught);
        Assert.Null(f.Player.catcher);
    }

    /// <summary>
    /// Compares by angle, so small rounding errors pass, as do a quaternion and its negative, which
    /// describe the same rotation.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathX.Angle(expected, actual) < 0.01f, "rotation " + MathX.ToEuler(actual) + " expected " + MathX.ToEuler(expected));
}
