using System.Numerics;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

internal sealed partial class ScriptedPlayer
{
    /// <summary>
    /// Taps a prop at its own point, where a person taps a drawer's front: in touch mode a prop takes a tap that lands
    /// near that point on the screen, while the middle of its shape may lie out of sight inside the furniture.
    /// </summary>
    public bool TapProp(LookyLoo prop)
    {
        WaitUntil(() => !LookyLoo.UniversalLockHeld, 2f);
        return Tap(prop.Transform.Position);
    }

    /// <summary>
    /// Looks at a point and goes on looking at it in the gyroscope mode, as a player holding the device toward it:
    /// the view is faced by drags, then the mode is switched and the scripted gyroscope is held at the attitude
    /// that keeps that view. The caller puts the engine's gyroscope back.
    /// </summary>
    public void GazeAt(Vector3 point, ScriptedGyroscope gyro)
    {
        LookAt(point);
        Settle();
        LookAt(point);
        Settle();
        var view = Eye.Rotation;
        gyro.Present = true;
        CameraController.gyroscope = gyro;
        var rig = Rig;
        rig.SetMode(CameraController.Mode.GyroFullScreen);
        var eye = Eye;
        var local = eye.Parent is { } parent ? Quaternion.Inverse(parent.Rotation) * view : view;
        // The rig sets the eye's local rotation to cameraBase * (x, y, -z, -w) of (referenceRotation * attitude).
        var q = Quaternion.Inverse(rig.cameraBase) * local;
        gyro.Attitude = Quaternion.Inverse(rig.referenceRotation) * new Quaternion(q.X, q.Y, -q.Z, -q.W);
        _host.Step();
    }

    /// <summary>Turns toward a point, presses on it and holds the press still for <paramref name="seconds"/>: no tap, a dwell under the finger.</summary>
    public bool HoldOn(Vector3 point, float seconds)
    {
        LookAt(point);
        Settle();
        LookAt(point);
        Settle();
        var s = View.WorldToScreenPoint(point);
        if (s.Z <= 0f)
        {
            return false;
        }
        Input.MousePosition = new Vector2(s.X, s.Y);
        Input.PressMouse();
        Wait(seconds);
        Input.ReleaseMouse();
        _host.Step();
        return true;
    }
}
