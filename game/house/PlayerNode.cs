using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>
/// A fixed viewpoint of the house where the player's camera rig can stand. Its look target moves the
/// player here; its presence flags tell the night when the player arrives and leaves.
/// </summary>
public partial class PlayerNode : Behaviour
{
    public enum BestHideDirection
    {
        DOWN = 0,
        LEFT = 1,
        UP = 2,
        RIGHT = 3,
    }

    public const string DefaultMoveSound = "ch_barefoot_footsteps";

    /// <summary>The layer of peek boxes, out of the look rays' way.</summary>
    public const string LookyLooLayer = "LookyLoo";

    // ---- designer fields ----

    /// <summary>The player hides while standing here.</summary>
    public bool hidingPlace;

    /// <summary>Direction in which peeking moves the view at this node.</summary>
    public BestHideDirection oneTouchHideDirection;

    /// <summary>Arriving here runs a blink; forced on for a node with a <see cref="teleportNode"/>.</summary>
    public bool blink;

    /// <summary>Sound group played on arrival; empty for none.</summary>
    public string enterSound = "";

    /// <summary>Sound group played on leaving; empty means the player's default exit sound.</summary>
    public string exitSound = "";

    /// <summary>Sound group played while walking here, stopped on arrival.</summary>
    public string moveSound = DefaultMoveSound;

    /// <summary>The look targets usable from this node.</summary>
    public List<LookyLoo> adjacentNodes = [];

    /// <summary>Nodes that can be reached from here by a run.</summary>
    public List<PlayerNode> runNodes = [];

    /// <summary>Editor drawing aid only.</summary>
    public List<PlayerNodeDetailedEdge> detailedEdges = [];

    /// <summary>Rooms drawn while the player stands here.</summary>
    public List<Room> visibleRooms = [];

    /// <summary>When set, arriving here continues at once to that node.</summary>
    public PlayerNode? teleportNode;

    /// <summary>The figure or footprint marker drawn as this node's look target.</summary>
    public MeshRenderer? ghostBoy;

    /// <summary>Distance in metres below which a move counts as arrived.</summary>
    public float arrivedThreshold = 0.1f;

    // ---- run-time fields ----

    /// <summary>Offered as a run target from the current node (set by the look-target tracker).</summary>
    public bool currentlyRunNode;

    public Player? player;

    public PlayerNodeController? controller;

    public Room? room;

    public Floor? floor;

    public LookyLoo? loo;

    public BoxCollider? peekBox;

    public bool playerIsHere;

    public bool playerWasHereLastFrame;

    private Transform? _ghostBoyTransform;
    private Collider? _ghostBoyCollider;
    private bool _ghostBoyLooked;

    public Transform? GhostBoyTransform
    {
        get
        {
            LookUpGhostBoy();
            return _ghostBoyTransform;
        }
    }

    public Collider? GhostBoyCollider
    {
        get
        {
            LookUpGhostBoy();
            return _ghostBoyCollider;
        }
    }

    private void LookUpGhostBoy()
    {
        if (_ghostBoyLooked || !IsAlive(ghostBoy))
        {
            return;
        }
        _ghostBoyLooked = true;
        _ghostBoyTransform = ghostBoy.Transform;
        _ghostBoyCollider = ghostBoy.GetComponent<Collider>();
    }

    protected override void Awake()
    {
        if (CameraController.instance is { } rig)
        {
            player = rig.GetComponent<Player>();
        }
        // Inactive children count: while a hierarchy activates, its children wake after their parent.
        peekBox = GetComponentInChildren<BoxCollider>(includeInactive: true);
        if (peekBox is not null)
        {
            var layer = Layers.NameToLayer(LookyLooLayer);
            if (layer >= 0)
            {
                peekBox.GameObject.Layer = layer;
            }
            peekBox.Enabled = false;
        }
        controller = GetComponentInParent<PlayerNodeController>();
        if (controller is null)
        {
            Debug.LogError("player node must have controller", this);
        }
        if (teleportNode is not null)
        {
            blink = true;
        }
        room = GetComponentInParent<Room>();
        floor = GetComponentInParent<Floor>();
        loo = GetComponent<LookyLoo>();
        if (room is null)
        {
            // A node outside every room never takes part.
            GameObject.SetActive(false);
        }
    }

    /// <summary>The look target's activation: ask the controller to move here.</summary>
    public void Trigger()
    {
        if (controller is not null)
        {
            controller.MoveToNode(this);
        }
    }

    /// <summary>The peek box's centre, or the node's own position without a peek box.</summary>
    public Vector3 GetBaseViewPos()
    {
        if (peekBox is null)
        {
            return Transform.Position;
        }
        return peekBox.Transform.Position + peekBox.Center;
    }

    public BoxCollider? GetPeekBox() => peekBox;

    /// <summary>Back to the start of a night: object active, peek box off, no presence.</summary>
    public void Reset()
    {
        GameObject.SetActive(true);
        if (peekBox is not null)
        {
            peekBox.Enabled = false;
        }
        playerIsHere = false;
        playerWasHereLastFrame = false;
    }
}

/// <summary>Editor drawing aid: the targets usable toward one far node.</summary>
[Serializable]
public class PlayerNodeDetailedEdge
{
    public PlayerNode? farNode;

    public List<LookyLoo> adjacentNodes = [];
}
