using Velta.Engine;
using Velta.Game.Monsters;

namespace Velta.Game.Houses;

/// <summary>One floor of the house: its rooms and its portals to other floors. Every query takes the first matching portal.</summary>
public partial class Floor : Behaviour
{
    public List<FloorPortal> portals = [];

    public Room[] rooms = [];

    // A floor woken with its tree wakes before its children read as active, so inactive ones count too.
    protected override void Awake() => rooms = GameObject.GetComponentsInChildren<Room>(true);

    public int NumberOfRooms() => rooms.Length;

    public bool IsFloorAdjacent(Floor? floor) => PortalTo(floor) is not null;

    public MonsterNode? GetPortalNode(Floor? floor) => PortalTo(floor)?.from;

    public MonsterNode? GetExitToFoor(Floor? floor) => PortalTo(floor)?.teleportTo;

    public MonsterNode? GetTeleportNode(MonsterNode? entrance)
    {
        if (entrance is null || portals is null)
        {
            return null;
        }
        foreach (var p in portals)
        {
            if (p is not null && ReferenceEquals(p.from, entrance))
            {
                return p.teleportTo;
            }
        }
        return null;
    }

    public bool IsPortalNode(MonsterNode? node)
    {
        if (node is null || portals is null)
        {
            return false;
        }
        foreach (var p in portals)
        {
            if (p is not null && ReferenceEquals(p.from, node))
            {
                return true;
            }
        }
        return false;
    }

    private FloorPortal? PortalTo(Floor? floor)
    {
        if (floor is null || portals is null)
        {
            return null;
        }
        foreach (var p in portals)
        {
            if (p is not null && ReferenceEquals(p.to, floor))
            {
                return p;
            }
        }
        return null;
    }
}
