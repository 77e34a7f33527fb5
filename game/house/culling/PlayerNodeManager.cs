/*
 * Switches room art on and off according to which rooms the player's current node lists as
 * visible. Awake gathers the nodes below this object and merges their room lists into
 * masterRoomList. Both cull methods walk that list and ask Sees about each room, so they do
 * nothing useful before Awake has run. One manager holds the static instance, and the getter
 * searches the scene again when that manager is missing or destroyed.
 */
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>
/// Draws only the rooms that can be seen from the player's node. Rooms no node lists are never touched, so
/// scenery outside the culling stays as the scene left it.
/// </summary>
public sealed partial class PlayerNodeManager : Behaviour
{
    private static PlayerNodeManager? s_instance;

    static PlayerNodeManager() => World.AddResetHook(static () => s_instance = null);

    public PlayerNode[] playerNodes = [];
    public readonly List<Room> masterRoomList = [];

    public static PlayerNodeManager? instance
    {
        get
        {
            if (s_instance is null || s_instance.IsDestroyed)
            {
                s_instance = Scenes.FindFirst<PlayerNodeManager>();
            }
            return s_instance;
        }
    }

    protected override void Awake()
    {
        // A second manager destroys its own object and returns before gathering anything, so the
        // first keeps the instance. The reference test matters because the getter may already have
        // stored this very object before its Awake ran.
        if (EngineObject.IsAlive(s_instance) && !ReferenceEquals(s_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
        playerNodes = ActiveBelow.Gather<PlayerNode>(GameObject);
        masterRoomList.Clear();
        foreach (var node in playerNodes)
        {
            if (node.visibleRooms is null)
            {
                continue;
            }
            foreach (var room in node.visibleRooms)
            {
                // Neighbouring nodes often share rooms. The Contains test keeps one entry per
                // room, so a cull sets each room once.
                if (EngineObject.IsAlive(room) && !masterRoomList.Contains(room))
                {
                    masterRoomList.Add(room);
                }
            }
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    /// <summary>Each listed room is drawn exactly when the node sees it.</summary>
    public void CullRoomsByPlayerNode(PlayerNode node)
    {
        // With no live node the rooms keep the state of the last cull instead of all going dark.
        if (!EngineObject.IsAlive(node))
        {
            return;
        }
        foreach (var room in masterRoomList)
        {
            if (EngineObject.IsAlive(room))
            {
                room.ArtRoomEnable(Sees(node, room));
            }
        }
    }

    /// <summary>During a move both ends are drawn.</summary>
    public void CullRoomsByTwoNode(PlayerNode node, PlayerNode? lastNode)
    {
        if (!EngineObject.IsAlive(node))
        {
            return;
        }
        // A null or destroyed last node counts as seeing nothing, which leaves the same result as
        // culling by the one node.
        var hasLast = EngineObject.IsAlive(lastNode);
        foreach (var room in masterRoomList)
        {
            if (EngineObject.IsAlive(room))
            {
                // If the node sees A and B and the last node sees B and C, then A, B and C are
                // drawn and a listed D is hidden.
                room.ArtRoomEnable(Sees(node, room) || (hasLast && Sees(lastNode!, room)));
            }
        }
    }

    public void ResetAllNodes()
    {
        foreach (var node in playerNodes)
        {
            if (EngineObject.IsAlive(node))
            {
                node.Reset();
            }
        }
    }

    private static bool Sees(PlayerNode node, Room room) => node.visibleRooms is not null && node.visibleRooms.Contains(room);
}
