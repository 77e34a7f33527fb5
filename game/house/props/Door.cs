using System.Collections;
using Velta.Engine;
using Velta.Game.Monsters;

namespace Velta.Game.Houses;

/// <summary>
/// A door of the house: opened and closed by the player's look target and by monsters, locked per night for
/// either, and reset to the night's state at each night start without a visible swing.
/// </summary>
public sealed partial class Door : Behaviour
{
    public const string OpenParameter = "open";
    private const float PlayerNoise = 0.6f;
    private const float SnapSpeed = 100f;

    public Animator? doorAnimator;
    public bool open;
    public List<int>? startsOpenNights;
    public List<int>? playerLockedNights;
    public List<int>? monsterLockedNights;
    public bool playerLocked;
    public bool monsterLocked;
    public string? doorLockedSound;
    public string? keyName;
    public bool initState;

    private VolumeOccluder? _occluder;

    /// <summary>The occluder found when the door woke; none once it has been destroyed.</summary>
    public VolumeOccluder? ParentVolumeOccluder => EngineObject.IsAlive(_occluder) ? _occluder : null;

    protected override void Awake() => _occluder = GetComponentInParent<VolumeOccluder>(includeInactive: true);

    /// <summary>Receiver of the look target's "Trigger": the player's toggle.</summary>
    public void Trigger() => OpenCloseToggle(false);

    public void OpenCloseToggle(bool monster)
    {
        if (!open && playerLocked && !monster)
        {
            var manager = CollectionManager.instance;
            if (string.IsNullOrEmpty(keyName) || manager is null || manager.GetNumCollected(keyName) <= 0)
            {
                HouseAudio.instance?.Play3dSound(doorLockedSound ?? "", Transform);
                return;
            }
            // The key opens it for good, until the next night start.
            playerLocked = false;
        }
        open = !open;
        if (EngineObject.IsAlive(doorAnimator))
        {
            doorAnimator.SetBool(OpenParameter, open);
        }
        if (!monster)
        {
            Monster.RespondToSound(Transform, PlayerNoise);
        }
    }

    public void Set(bool b, bool monster)
    {
        if (open != b)
        {
            OpenCloseToggle(monster);
        }
    }

    public void Unlock() => playerLocked = false;

    public void StartOver()
    {
        var night = Level.NightIndex;
        open = startsOpenNights is not null && startsOpenNights.Contains(night);
        playerLocked = playerLockedNights is { Count: > 0 } && playerLockedNights.Contains(night);
        monsterLocked = monsterLockedNights is { Count: > 0 } && monsterLockedNights.Contains(night);
        initState = GameObject.ActiveSelf;
        GameObject.SetActive(true);
        StartRoutine(Snap());
    }

    // A fast animator for one frame puts the door in place without a visible swing, hidden doors too.
    private IEnumerator Snap()
    {
        if (EngineObject.IsAlive(doorAnimator))
        {
            doorAnimator.Speed = SnapSpeed;
            doorAnimator.SetBool(OpenParameter, open);
        }
        yield return null;
        if (EngineObject.IsAlive(doorAnimator))
        {
            doorAnimator.Speed = 1f;
        }
        GameObject.SetActive(initState);
    }

    /// <summary>Some active monster of another kind stands on or comes from a node with an edge through this door.</summary>
    public bool Blocked(Monster.Type t)
    {
        foreach (var m in Monster.monsters)
        {
            if (!EngineObject.IsAlive(m) || m.type == t || !m.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            if ((EngineObject.IsAlive(m.currentNode) && m.currentNode.ConnectedDoor(this))
                || (EngineObject.IsAlive(m.lastNode) && m.lastNode.ConnectedDoor(this)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Fail-check of a look target behind this door: while the door is closed the target is usable only from
    /// its own room. Without a current player node nothing says the door is not in between, so it fails.
    /// </summary>
    public void OnLookyLooFailCheck(LookyLooFailArgs failArgs)
    {
        if (failArgs is null || failArgs.failed || open)
        {
            return;
        }
        var node = PlayerNodeController.instance?.currentNode;
        if (!EngineObject.IsAlive(node))
        {
            failArgs.failed = true;
            return;
        }
        var targetRoom = failArgs.lookyLoo?.room;
        if (!ReferenceEquals(targetRoom, node.room))
        {
            failArgs.failed = true;
        }
    }
}
