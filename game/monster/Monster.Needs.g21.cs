/*
 * Keeps a static list of monsters and takes a monster through spawn, teleport and despawn. Awake
 * registers it and caches its child components; Spawn then places and activates it, and Restart
 * deactivates it with a timestamp while leaving it on the list. Callers request behaviour through
 * input flags such as iPounce, which Spawn and Restart clear through ClearKeptInputs. DestroyList
 * empties the list.
 */
using System.Numerics;
using Velta.Engine;

namespace Velta.Game;

public partial class Monster
{
    public enum State
    {
        Puppet = 0,
        Idle = 1,
        Patrol = 2,
        PatrolTurn = 3,
        Alerted = 4,
        ReAlert = 5,
        GotoRoom = 6,
        GotoTurn = 7,
        HuntOpenDoor = 8,
        WaitOutsideRoom = 9,
        GoIntoRoom = 10,
        Seek = 11,
        Found = 12,
        PouncePrep = 13,
        JumpScare = 14,
        Bark = 15,
        Freeze = 16,
        Retreat = 17,
        Trapped = 18,
        RetreatOpenDoor = 19,
        TurnOffLight = 20,
        HidePage = 21,
        GotoLight = 22,
        GotoFloor = 23,
        WaitAtPortalHunting = 24,
        PortalHopHunting = 25,
        WaitAtPortalRetreating = 26,
        WaitAtPortalPatrolling = 27,
        PortalHopPatrol = 28,
        Hide = 29,
        HideFound = 30,
        HideCreepHub = 31,
        HideHideHub = 32,
        HideRetreat = 33,
        Lurk = 34,
        WaitToBeSeen = 35,
        Taunt = 36,
        None = 37,
    }

    public static List<Monster> monsters = [];
    public static bool someMonsterPouncing;

    public JumpScareCam? inYourFaceCamera;
    public State state = State.None;
    public Animator? anim;
    public Transform? head;
    public PlayerDetector? playerDetector;
    public InventoryGate? gate;
    public float timeOfLastDespawn;
    public float maxPatrolTime;
    public Monster? summoned;
    public NightAction? currentEvent;
    public bool iHunt;
    public bool iPuppet;
    public bool iPage;
    public bool iPounce;

    protected override void Awake()
    {
        monsters.Add(this);
        anim = GetComponentInChildren<Animator>(true);
        playerDetector = GetComponentInChildren<PlayerDetector>(true);
        // Comes from the detector, so the detector has to be looked up first; without one, head is
        // null.
        head = playerDetector?.head;
        gate = GetComponentInChildren<InventoryGate>(true);
    }

    /// <summary>
    /// Despawned monsters stay listed, so a match may be inactive. The first live match in list
    /// order wins, and null means there is none.
    /// </summary>
    public static Monster? GetMonster(Type type)
    {
        foreach (var m in monsters)
        {
            if (IsAlive(m) && m.type == type)
            {
                return m;
            }
        }
        return null;
    }

    public static void DestroyList() => monsters.Clear();

    /// <summary>
    /// Flags, node, position and state are set before SetActive, so the object becomes active
    /// already at its node.
    /// </summary>
    public bool Spawn(MonsterNode node, bool adjacent)
    {
        ClearKeptInputs();
        currentNode = node;
        Transform.Position = node.Transform.Position;
        timeOfLastDespawn = 0f;
        state = State.None;
        GameObject.SetActive(true);
        return true;
    }

    /// <summary>
    /// Unlike Spawn, this keeps the input flags and the despawn time, so a pending iPounce survives
    /// the move.
    /// </summary>
    public void Teleport(MonsterNode node)
    {
        currentNode = node;
        Transform.Position = node.Transform.Position;
        state = State.None;
    }

    public void Restart()
    {
        ClearKeptInputs();
        state = State.None;
        // Measured from scene load; Spawn sets it back to 0.
        timeOfLastDespawn = Time.TimeSinceSceneLoad;
        GameObject.SetActive(false);
    }

    public void PuppetWalk(NightAction evt) => currentEvent = evt;

    public void Pounce() => iPounce = true;

    public void GetCaptured() => Progression.instance?.CaptureMonster(this);

    public void Play3dSound(string soundName) => HouseAudio.instance?.Play3dSound(soundName, Transform);

    public MonsterNode ChooseSpawn(MonsterNode first, MonsterNode? second)
    {
        if (second is null || CameraController.instance is not { activeCamera: { } cam })
        {
            return first;
        }
        var to = first.Transform.Position - cam.Position;
        var length = to.Length();
        var d = length > 0f ? to / length : Vector3.Zero;
        // A dot product of 0.7 is about 46 degrees off the view axis. A first node 30 degrees off
        // (0.87) with a clear ray is in sight, so second is used; at 60 degrees (0.5) first stays.
        if (Vector3.Dot(d, cam.Forward) >= 0.7f && !Physics.Raycast(cam.Position, d, out _, length, ~(LayerBit("Monster") | LayerBit("LookyLoo"))))
        {
            return second;
        }
        return first;
    }

    private void ClearKeptInputs()
    {
        iHunt = false;
        iPuppet = false;
        iPage = false;
        iPounce = false;
    }
}
