/*
 * Answers light and composite-room questions about a room and searches the nodes that
 * MonsterNodeController lists for it. Both node searches ask the controller again on each call and
 * need its instance to exist. The methods only read state.
 */
namespace Velta.Game;

public partial class Room
{
    public List<Room?> compositeRooms = [];

    public bool Lit { get; set; }

    public bool IsLightOn(bool strict)
    {
        // A lit room returns true here; a dark one returns false under strict, without asking its
        // composite rooms.
        if (Lit || strict)
        {
            return Lit;
        }
        foreach (var r in compositeRooms)
        {
            if (r is not null && r.Lit)
            {
                return true;
            }
        }
        return false;
    }

    public bool IsRoomInSet(Room? room) => room == this || (room is not null && compositeRooms.Contains(room));

    public bool IsThereAMonsterLightSwitch()
    {
        foreach (var n in MonsterNodeController.instance!.GetMonsterNodesForRoom(this))
        {
            if (n.GetAdjacentLightSwitch() is not null)
            {
                return true;
            }
        }
        return false;
    }

    public MonsterNode? GetNearestLightswitchToNode(Monster.Type t, MonsterNode node)
    {
        MonsterNode? best = null;
        var bestDistance = float.MaxValue;
        foreach (var n in MonsterNodeController.instance!.GetMonsterNodesForRoom(this))
        {
            // Nodes absent from node.nodeDistance are skipped, so the result is null when none has
            // a distance.
            if (n.Allows(t) && n.GetAdjacentLightSwitch() is not null && node.nodeDistance.TryGetValue(n, out var d) && (best is null || d < bestDistance))
            {
                best = n;
                bestDistance = d;
            }
        }
        return best;
    }
}
