using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>The player's own state on the camera rig: hiding, caught and by whom, and the player's sounds.</summary>
public partial class Player : Behaviour
{
    private static Player? s_instance;

    /// <summary>Sound group played on leaving a node that names no exit sound.</summary>
    public string exitSoundDefault = "";

    /// <summary>Sound group of a run move.</summary>
    public string runSound = "";

    /// <summary>The player stands at a hiding place.</summary>
    public bool hiding;

    /// <summary>A monster has caught the player.</summary>
    public bool caught;

    /// <summary>The monster that caught the player.</summary>
    public Transform? catcher;

    public LookyLooTracker? lookyLooTracker;

    public static Player? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<Player>();
            }
            return s_instance;
        }
    }

    protected override void Awake()
    {
        if (!IsAlive(s_instance))
        {
            s_instance = this;
        }
        lookyLooTracker ??= GetComponent<LookyLooTracker>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    /// <summary>A monster's pounce; the first catcher stays, later calls do nothing.</summary>
    public void StopAndBeCaught(Transform monster)
    {
        if (caught)
        {
            return;
        }
        caught = true;
        catcher = monster;
        GetComponent<CameraController>()?.AlignChairToHeadYaw();
    }

    public void Release()
    {
        caught = false;
        catcher = null;
    }

    public bool IsCaught() => caught;

    public bool IsHiding() => hiding;

    public void SetHiding(bool b) => hiding = b;

    /// <summary>The run sound follows the player, heard through the house's occlusion.</summary>
    public void PlayRunSound()
    {
        if (!string.IsNullOrEmpty(runSound) && HouseAudio.instance is { } house)
        {
            house.Play3dSound(runSound, Transform);
        }
    }

    /// <summary>Connected in the scene to the movement controller's arrival.</summary>
    public void OnNodeArrival(PlayerNode node)
    {
        hiding = node.hidingPlace;
        AudioPackage.StopGroup(runSound);
    }
}
