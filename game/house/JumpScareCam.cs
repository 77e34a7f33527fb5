using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>The camera object of a jump scare, single or stereo, and how long the scare lasts.</summary>
public partial class JumpScareCam : Behaviour
{
    public GameObject? singleCamParent;

    public GameObject? dualCamParent;

    /// <summary>Seconds the scare lasts; 0 takes the duration of a particle system among the children.</summary>
    public float length;

    protected override void Start()
    {
        if (length == 0f && GetComponentInChildren<ParticleEmitter>() is { } particles)
        {
            length = particles.Duration;
        }
    }

    // The scare owns the screen while it plays: the level UI and everything the HUD draws step aside.
    protected override void OnEnable()
    {
        Level.Current?.EnableUI(false);
        HudControl.ShowOverView(false);
    }

    protected override void OnDisable()
    {
        Level.Current?.EnableUI(true);
        HudControl.ShowOverView(true);
    }

    /// <summary>The stereo parent in the head-mounted mode, the single one in every other mode.</summary>
    public void SetCamerasByMode()
    {
        var vr = CameraController.instance is { mode: CameraController.Mode.VR };
        if (IsAlive(dualCamParent))
        {
            dualCamParent.SetActive(vr);
        }
        if (IsAlive(singleCamParent))
        {
            singleCamParent.SetActive(!vr);
        }
    }
}
