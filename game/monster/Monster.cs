/*
 * Holds the fields that senses, rules and state steps share, and the two methods that drive them.
 * Awake finds the components and registers the monster. Update refreshes the inputs before the
 * rules read them, then compares state with lastFrameState to tell a transition from a held state.
 * A rule set asks for a transition just by writing state. Frames without a current player node,
 * and frames of a paused level, return before the senses, so no state changes through Update then.
 */
using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Monsters;

/// <summary>
/// One monster of the house. Each frame it refreshes its inputs, lets its kind's rule set choose at most
/// one transition, then runs either the exit and entry steps or the current state's per-frame step.
/// The partial files hold the registry, placement, senses, movement, state steps and rule sets.
/// </summary>
public partial class Monster : Behaviour
{
    /// <summary>
    /// None is the start value of state, lastFrameState and lastState, and no entry, per-frame or
    /// exit case answers it. A rule set has to lead out of it, as Wendle's does by choosing
    /// Alerted. The default of the enum is Puppet, so the fields name None outright.
    /// </summary>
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

    /// <summary>
    /// Variants of one kind are separate values and not always neighbours in number, so test them
    /// by group, not by range: Robot1 is 3, while Robot2 and Robot3 are 13 and 14.
    /// </summary>
    public enum Type
    {
        Zombie = 0,
        Dog = 1,
        Clown = 2,
        Robot1 = 3,
        Werewolf = 4,
        Wendle = 5,
        GnomeYellow1 = 6,
        GnomeBlue1 = 7,
        GnomeRed1 = 8,
        GnomeRed2 = 9,
        GnomeRed3 = 10,
        GnomeBlue2 = 11,
        GnomeBlue3 = 12,
        Robot2 = 13,
        Robot3 = 14,
        GnomeYellow2 = 15,
        None = 16,
    }

    /// <summary>
    /// UpdateState moves a puppet only in Walk.
    /// </summary>
    public enum PuppetState
    {
        Idle = 0,
        Walk = 1,
    }

    /// <summary>
    /// A leg runs from lastNode to currentNode; when both are the same node there is no leg to
    /// walk.
    /// </summary>
    public MonsterNode? currentNode;
    public MonsterNode? lastNode;
    public float walkSpeed;
    public float runSpeed;
    public float turnSpeed = 90f;
    public float idleTime = 3f;
    public float pounceRange = 3f;
    public float pounceAnimTime = 0.5f;
    public float attackTotalTime = 2.5f;
    public float doorWaitTime = 3f;
    /// <summary>
    /// These names are passed to SetBool and Trigger. Alerted, open door and recover are fired as
    /// triggers, attack and seek are held as bools, and freeze is a bool for gnomes and a trigger
    /// for the rest.
    /// </summary>
    public string walkInput = "Walking";
    public string runInput = "Running";
    public string alertedInput = "Alerted";
    public string attackInput = "Attack";
    public string turnInput = "";
    public string seekInput = "Lookaround";
    public string freezeInput = "Fall";
    public string openDoorInput = "";
    public string freezeRecoverInput = "Reset";
    public int freezeVariations = 4;
    /// <summary>
    /// Ends Wendle's Seek and also sets the pace of a robot's head spin, which is skipped at zero.
    /// </summary>
    public float seekTime = 2f;
    public JumpScareCam? inYourFaceCamera;
    public AssetManagerRef captureVFX;
    public string captureSFX = "";
    public Vector3 captureFxOffset = new(0f, 1f, 0f);
    public Transform? seekEyes;
    public Transform? foundEyes;
    public bool verbose;
    public Transform? spinHead;
    public AssetManagerRef dropPrefab;
    public GameObject? dropObject;
    public bool summonable = true;
    public bool danger = true;
    public float clownHideCompleteTime = 3f;
    public float clownHideGiveAwayTime = 1f;
    public Type type;
    public State state = State.None;
    /// <summary>
    /// Differs from state only between a rule's choice and the end of Update, which is how a
    /// transition is found. lastState instead keeps the state before the latest transition for as
    /// long as the new one lasts.
    /// </summary>
    public State lastFrameState = State.None;
    public State lastState = State.None;
    public float stateTimer;
    public bool stateBool;
    public PuppetState puppetState;
    public PuppetState lastFramePuppetState;
    public int playerNumMovesLastFrame;
    public Animator? anim;

    /// <summary>
    /// The flags from here on are what the rule sets decide by.
    /// </summary>
    public bool iArrivedAtTargetNode;
    public bool iArrivedAtAnyNode;
    public bool iSomethingHeard;
    public bool iPlayerSeen;
    public bool iPlayerInAttackRange;
    public bool iReset;
    public bool iPlayerMoved;
    public bool iNodeTimer;
    public bool iPuppet;
    public bool iTurnAround;
    public bool iCurrentNodeInDestinationRoom;
    public bool iNextNodeInDestinationRoom;
    public bool iDoorBlockingPath;
    public bool iHunt;
    public bool iRoomLit;
    public bool iPlayerInMyRoom;
    public bool iPlayerNearMyRoom;
    public bool iSummonedInMyRoom;
    public bool iNearLightSwitch;
    public bool iPage;
    public bool iPounce;
    public bool iTargetNotOnMyFloor;
    public bool iTargetUnreachable;
    public bool iOnPortalNode;
    public bool iPlayerBlockingPortal;
    public bool iCurrentNodeIsPortal;
    public bool iSawPlayerHide;
    public bool iMonsterPartlySeen;
    public bool iMonsterFullySeen;
    /// <summary>
    /// While set, Wendle's rules go to Found without asking for sight, range or darkness.
    /// </summary>
    public bool iTutorialForcePounce;

    public PlayerNode? gotoTargetNode;
    public Vector3 dir;
    public MagicBook? book;
    public PlayerNodeController? playerNodes;
    public Transform? head;
    public LookyLoo? ll;
    public PlayerDetector? playerDetector;
    public float timeOfLastDespawn;
    public InventoryGate? gate;
    public BoxCollider? childCollider;
    public Renderer[] smr = [];
    public bool running;
    public Vector3 targetDelta;
    public float angleForCentralCone = 0.98f;
    public float angleForOuterCone = 0.86f;
    public float maxPatrolTime;
    public float flatDistanceToPlayer;
    public float flatDistanceToPlayerNode;
    public float timeNotSeen;
    public float timeSincePlayerMoved;
    public Monster? summoned;
    public float timeNeededToFindPlayer = 1f;
    public float animSpeedBeforePause = 1f;
    public bool pausedLastFrame;
    public float timeInRoomWithPlayer;
    /// <summary>
    /// Goal of a goto or hunt, often several legs away, whereas currentNode is only the end of the
    /// present leg.
    /// </summary>
    public MonsterNode? seekNode;
    public MonsterNode? portalNode;
    public float hideTimer;
    public NightAction? currentEvent;
    public LightSwitch? bestSwitch;
    public float lastTimeSoundPlayed;

    protected override void Awake()
    {
        anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        book = MagicBook.instance;
        // May still be null here; Update asks again until it gets one.
        playerNodes = PlayerNodeController.instance;
        ll = GetComponentInChildren<LookyLoo>(true);
        if (ll is not null)
        {
            gate = ll.GetComponent<InventoryGate>();
        }
        playerDetector = GetComponentInChildren<PlayerDetector>(true);
        if (playerDetector is not null)
        {
            // Falls back to the detector's own transform when it names no head.
            head = playerDetector.head ?? playerDetector.Transform;
        }
        childCollider = GetComponentInChildren<BoxCollider>(true);
        smr = GameObject.GetComponentsInChildren<Renderer>(true);
        foreach (var r in smr)
        {
            r.Material.EnableKeyword("_EMISSION");
        }
        // Comes last, so a monster is registered only after its components have been looked up.
        AddMonster(this);
    }

    protected override void Update()
    {
        var controller = playerNodes ??= PlayerNodeController.instance;
        // lastFrameState is left alone too, so a pending transition waits for the first full
        // frame.
        if (controller?.currentNode is null)
        {
            return;
        }
        if (LevelPaused)
        {
            // Saved on the first paused frame only. A later frame would read back the 0.00001 set
            // below, and resuming would leave the monster almost still.
            if (!pausedLastFrame && anim is not null)
            {
                animSpeedBeforePause = anim.Speed;
            }
            SetAnimSpeed(0.00001f);
            pausedLastFrame = true;
            return;
        }
        // Restored before the state steps run, so a transition on this frame can still set its own
        // speed.
        if (pausedLastFrame)
        {
            SetAnimSpeed(animSpeedBeforePause);
            pausedLastFrame = false;
        }

        // Order matters: the rules judge inputs refreshed on this same frame.
        SensesStep();
        UpdateEyes();
        EvaluateRules();

        if (state == lastFrameState)
        {
            UpdateState();
        }
        else
        {
            // Set before the exit and entry steps, so that they and the later per-frame steps can
            // ask which state came before.
            lastState = lastFrameState;
            ExitState(lastFrameState);
            EnterState(state);
        }
        // Records whatever state holds now. A value written by a step above would count as already
        // entered, and its own entry would not run.
        lastFrameState = state;

        if (ll is not null && gate is not null)
        {
            var show = gate.RequirementMet();
            // SetActive is called only when the wanted visibility differs from the present one.
            if (ll.GameObject.ActiveSelf != show)
            {
                ll.GameObject.SetActive(show);
            }
        }

        // Puts a standing werewolf back on its last node each frame, after the steps, so that
        // movement made by them does not last.
        if (type == Type.Werewolf && IsStillState(state) && lastNode is not null)
        {
            Transform.Position = lastNode.Transform.Position;
        }
    }

    /// <summary>
    /// A new state in which the werewolf should stand on its node has to be listed here. Found and
    /// PouncePrep are absent, so it is not pulled back while attacking.
    /// </summary>
    private static bool IsStillState(State s) => s is State.Idle or State.Alerted or State.HuntOpenDoor or State.WaitOutsideRoom or State.Seek
        or State.Freeze or State.Trapped or State.RetreatOpenDoor or State.TurnOffLight or State.WaitAtPortalHunting
        or State.WaitAtPortalRetreating or State.WaitAtPortalPatrolling or State.Hide or State.Lurk or State.WaitToBeSeen;
}
