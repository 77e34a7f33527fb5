using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>
/// The player's movement controller: owns the current node, walks the camera rig from node to node,
/// teleports it, counts moves, measures the idle time since the last move and raises the movement events.
/// </summary>
public partial class PlayerNodeController : Behaviour
{
    private static PlayerNodeController? s_instance;

    /// <summary>Top speed of a move, in m/s.</summary>
    public float defaultWalkSpeed = 5f;

    /// <summary>Top speed of the current move; back to <see cref="defaultWalkSpeed"/> on every arrival.</summary>
    public float walkSpeed = 5f;

    /// <summary>Acceleration and braking, in m/s².</summary>
    public float walkAcceleration = 5f;

    /// <summary>Speed of the turn at the end of a move, in degrees/s; 0 switches the turn off.</summary>
    public float turnSpeedLinear;

    public bool isMoving;

    /// <summary>Idle time since the last move, in seconds.</summary>
    public static float timeSinceMoved;

    // The idle time belongs to the level; an engine reset leaves the level.
    static PlayerNodeController() => World.AddResetHook(static () => timeSinceMoved = 0f);

    /// <summary>The node the player stands at or is moving to.</summary>
    public PlayerNode? currentNode;

    /// <summary>The node before the current one.</summary>
    public PlayerNode? lastNode;

    /// <summary>The camera rig's transform, taken at the first frame.</summary>
    public Transform? playerTransform;

    /// <summary>Current speed of the move.</summary>
    public float speed;

    /// <summary>Unit direction of the move, fixed at its start.</summary>
    public Vector3 deltaStartNorm;

    /// <summary>Raised with (new node, previous node) whenever the current node changes.</summary>
    public PlayerNodePairEvent onNodeChanged = new();

    /// <summary>Raised with the node on arrival.</summary>
    public PlayerNodeEvent onArrived = new();

    /// <summary>Raised when a move is requested; a receiver may cancel it by clearing <see cref="isMoving"/>.</summary>
    public PlayerNodeControllerEvent onMoveBegin = new();

    /// <summary>Raised once per move when braking begins.</summary>
    public PlayerNodeControllerEvent onDecelerate = new();

    /// <summary>Raised on a teleport, before the arrival.</summary>
    public PlayerNodeControllerEvent onTeleport = new();

    /// <summary>Raised by <see cref="Restart"/>.</summary>
    public EngineEvent onRestart = new();

    /// <summary>Moves started since the last restart.</summary>
    public int numMoves { get; private set; }

    public static PlayerNodeController? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<PlayerNodeController>();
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
    }

    protected override void Start()
    {
        playerTransform = CameraController.instance?.Transform;
        walkSpeed = defaultWalkSpeed;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    /// <summary>Idle time runs on the engine's frame time, only while the level plays and once a move was made.</summary>
    protected override void Update()
    {
        if (!Level.IsPlaying)
        {
            return;
        }
        if (isMoving)
        {
            timeSinceMoved = 0f;
        }
        else if (numMoves >= 1)
        {
            timeSinceMoved += Time.DeltaTime;
        }
    }

    /// <summary>Back to no node: the counters restart and <see cref="onRestart"/> is raised; <see cref="lastNode"/> stays.</summary>
    public void Restart()
    {
        if (currentNode is not null)
        {
            currentNode.Exit();
        }
        currentNode = null;
        numMoves = 0;
        timeSinceMoved = 0f;
        onRestart.Invoke();
    }

    public void LastNodeRefresh() => lastNode = currentNode;

    public bool IsMovingToNode(PlayerNode node) => isMoving && currentNode == node;

    /// <summary>The rig takes the current node's base view position and the node's rotation.</summary>
    public void MatchNodeTransform()
    {
        var rig = Rig;
        if (currentNode is null || rig is null)
        {
            return;
        }
        rig.Position = currentNode.GetBaseViewPos();
        rig.Rotation = currentNode.Transform.Rotation;
    }

    /// <summary>The rig, also before the first frame took it.</summary>
    private Transform? Rig => IsAlive(playerTransform) ? playerTransform : playerTransform = CameraController.instance?.Transform;

    /// <summary>The current node changes: the old one exits, then both fields are set and the change is raised.</summary>
    private void SetCurrentNode(PlayerNode node)
    {
        var previous = currentNode;
        if (previous is not null)
        {
            previous.Exit();
        }
        lastNode = previous;
        currentNode = node;
        onNodeChanged.Invoke(node, previous);
    }
}
