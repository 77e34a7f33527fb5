using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Houses;

// Input modes, gyroscope calibration and the orientation resets.
public partial class CameraController
{
    /// <summary>The gyroscope the rig reads; the engine's unless a test scripts one.</summary>
    public static IGyroscopeSource gyroscope { get; set; } = EngineGyroscope.Instance;

    public void SetMode(Mode m)
    {
        mode = m;
        if (mode == Mode.VR)
        {
            activeCamera = dualCamParent;
            TakePoseOf(dualCamParent, singleCamParent);
            SetActive(singleCamParent, false);
            if (peekStickButton is not null)
            {
                peekStickButton.GameObject.SetActive(false);
            }
        }
        else
        {
            activeCamera = singleCamParent;
            TakePoseOf(singleCamParent, dualCamParent);
            SetActive(dualCamParent, false);
        }
        if (optionsButton is not null)
        {
            optionsButton.GameObject.SetActive(true);
        }
        var gyro = gyroscope;
        if (mode == Mode.TouchOnly)
        {
            gyro.Enabled = false;
        }
        else if (gyro.Present)
        {
            Recalibrate();
            gyro.Enabled = true;
        }
    }

    private static void TakePoseOf(Transform? chosen, Transform? other)
    {
        if (chosen is null)
        {
            return;
        }
        chosen.GameObject.SetActive(true);
        if (other is not null)
        {
            chosen.SetPositionAndRotation(other.Position, other.Rotation);
        }
    }

    private static void SetActive(Transform? t, bool on)
    {
        if (IsAlive(t))
        {
            t.GameObject.SetActive(on);
        }
    }

    /// <summary>The flat touch mode looks straight along the rig; the gyroscope modes keep pitch and roll and lose the yaw.</summary>
    public void ResetOrientation()
    {
        if (activeCamera is null)
        {
            return;
        }
        if (mode == Mode.TouchOnly)
        {
            activeCamera.LocalRotation = Quaternion.Identity;
            return;
        }
        var e = activeCamera.LocalEulerAngles;
        activeCamera.LocalRotation = MathX.Euler(e.X, 0f, e.Z);
        Recalibrate();
    }

    /// <summary>Connected in the scene to the movement controller's teleport.</summary>
    public void OnTeleport(PlayerNodeController controller) => ResetOrientation();

    public void ResetForwardDirection()
    {
        if (activeCamera is not null)
        {
            activeCamera.Rotation = initialRotaton;
        }
        Recalibrate();
    }

    /// <summary>The rig takes the camera's yaw and the camera keeps only its pitch and roll (the player is caught).</summary>
    public void AlignChairToHeadYaw()
    {
        if (activeCamera is null)
        {
            return;
        }
        var head = activeCamera.EulerAngles;
        var chair = Transform.EulerAngles;
        Transform.Rotation = MathX.Euler(chair.X, head.Y, chair.Z);
        activeCamera.LocalRotation = MathX.Euler(head.X, 0f, head.Z);
        if (mode != Mode.TouchOnly)
        {
            Recalibrate();
        }
    }

    /// <summary>Ties the gyroscope's frame to the rig: horizontal calibration of the device and the camera's current yaw.</summary>
    public void Recalibrate()
    {
        var v = Vector3.Transform(MathX.Back, gyroscope.Attitude);
        var flat = new Vector3(v.X, v.Y, 0f);
        calibration = flat.LengthSquared() >= 1e-10f ? MathX.FromToRotation(Transform.Up, flat) : Quaternion.Identity;
        if (activeCamera is not null)
        {
            var f = activeCamera.Forward;
            var level = new Vector3(f.X, 0f, f.Z);
            cameraBase = level.LengthSquared() < 1e-10f ? Quaternion.Identity : MathX.FromToRotation(Transform.Forward, level);
        }
        referenceRotation = Quaternion.Inverse(baseIdentity) * Quaternion.Inverse(calibration);
    }

    /// <summary>The gyroscope's attitude, mapped into the rig's frame, becomes the camera's local rotation.</summary>
    private void TrackGyroscope()
    {
        if (activeCamera is null)
        {
            return;
        }
        var q = referenceRotation * gyroscope.Attitude;
        activeCamera.LocalRotation = cameraBase * new Quaternion(q.X, q.Y, -q.Z, -q.W);
    }
}
