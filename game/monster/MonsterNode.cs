using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Monsters;

/// <summary>A waypoint of the monsters' graph. Edge order decides every "first" choice and every tie.</summary>
public partial class MonsterNode : Behaviour
{
    public enum HidingType
    {
        None = 0,
        BedLeft = 1,
        BedRight = 2,
        Cabinet = 3,
        Crouch = 4,
    }

    /// <summary>The largest finite float: the distance to a node that cannot be reached.</summary>
    public const float Unreachable = float.MaxValue;

    public List<MonsterEdge> connected = [];

    public string animInput = "";

    public float idleTime = -1f;

    public bool seekNode;

    public bool notSpawnNode;

    public List<Monster.Type> monstersAllowed = [];

    public HidingType hidingType;

    public List<LookyLoo> adjacentActionNodes = [];

    /// <summary>Shortest directed path length to every node of the graph; unreachable and foreign nodes read <see cref="Unreachable"/>.</summary>
    public NodeDistanceTable nodeDistance { get; internal set; } = NodeDistanceTable.Empty;

    public float distanceFromCurrentNode;

    public Room? room;

    public Floor? floor;

    // Position in the graph that measured this node; -1 outside any graph.
    internal int graphIndex = -1;

    internal MonsterNodeController? graph;

    private bool _placed;

    protected override void Start() => ResolvePlacement();

    /// <summary>
    /// Takes the room and floor from the hierarchy, once; a node outside every room switches its object
    /// off. The graph calls this before it builds, so the order of first frames does not matter.
    /// </summary>
    /// <returns>Whether the node has a room.</returns>
    internal bool ResolvePlacement()
    {
        if (!_placed)
        {
            _placed = true;
            room = GetComponentInParent<Room>(true);
            floor = GetComponentInParent<Floor>(true);
            if (room is null)
            {
                GameObject.SetActive(false);
            }
        }
        return room is not null;
    }

    /// <summary>Shortest directed path length to <paramref name="target"/>; unreachable for a node of no graph.</summary>
    public float DistanceTo(MonsterNode? target) => nodeDistance[target];
}
