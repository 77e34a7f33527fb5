/*
 * Answers portal queries for one floor by scanning its portal list from the front and taking the
 * first match, with null or false when none fits. Three lookups go by destination floor and two by
 * entrance node. Awake fills the room array that NumberOfRooms counts, so the count is 0 before
 * then.
 */
namespace Velta.Game;

public partial class Floor
{
    public List<FloorPortal> portals = [];

    public Room[] rooms = [];

    protected override void Awake() => rooms = GameObject.GetComponentsInChildren<Room>();

    public int NumberOfRooms() => rooms.Length;

    public bool IsFloorAdjacent(Floor floor)
    {
        foreach (var p in portals)
        {
            if (p.to == floor)
            {
                return true;
            }
        }
        return false;
    }

    public MonsterNode? GetPortalNode(Floor? floor)
    {
        foreach (var p in portals)
        {
            if (p.to == floor)
            {
                // Null can also mean that the matching portal has no entrance node, so it does not
                // prove that no portal leads there.
                return p.from;
            }
        }
        return null;
    }

    public MonsterNode? GetExitToFoor(Floor? floor)
    {
        foreach (var p in portals)
        {
            if (p.to == floor)
            {
                return p.teleportTo;
            }
        }
        return null;
    }

    public MonsterNode? GetTeleportNode(MonsterNode? entrance)
    {
        foreach (var p in portals)
        {
            if (p.from == entrance)
            {
                return p.teleportTo;
            }
        }
        return null;
    }

    public bool IsPortalNode(MonsterNode? node)
    {
        foreach (var p in portals)
        {
            if (p.from == node)
            {
                return true;
            }
        }
        return false;
    }
}
