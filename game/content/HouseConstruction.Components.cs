using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Content;

/// <summary>The settings of the interactable components and the connections to the look-target tracker and the room culling.</summary>
internal sealed partial class HouseConstruction
{
    private static void ConfigureDoor(Door door, Animator animator, DoorPlan d)
    {
        door.doorAnimator = animator;
        door.open = false;
        door.startsOpenNights = [.. d.startsOpenNights];
        door.playerLockedNights = [.. d.playerLockedNights];
        door.monsterLockedNights = [.. d.monsterLockedNights];
        door.doorLockedSound = d.lockedSound;
        door.keyName = d.keyName;
    }

    private static void ConfigureSwitch(LightSwitch sw, SwitchPlan s) => sw.flipSound = s.flipSound;

    private static void ConfigureProp(GameObject go, Animator animator, PropPlan p)
    {
        var thing = go.AddComponent<MovingThing>();
        thing.animator = animator;
        thing.animBoolInput = p.animBoolInput;
        thing.animTriggerInput = p.animTriggerInput;
        thing.moveSound = p.moveSound;
        thing.expirationTime = p.expirationTime;
    }

    private static void ConfigureBurnedBook(GameObject go, BurnedBookPlan b)
    {
        var book = go.AddComponent<BurnedBook>();
        book.vo = b.vo;
        book.nights = [.. b.nights];
    }

    private void ConfigureCollectible(Collectible c, CollectiblePlan k)
    {
        c.collectibleType = k.type;
        c.activeNights = [.. k.activeNights];
        c.startOff = k.startOff;
        c.room = _rooms[k.room];
        c.sfx = k.sfx;
        c.timeToCollect = k.timeToCollect;
    }

    /// <summary>Switches and props are usable from wherever they are seen, not only from a node that lists them.</summary>
    private static void MarkFreeStanding(LookyLoo loo) => loo.notNodeBased = true;

    private static void AddActions(GameObject actionsRoot) => actionsRoot.AddComponent<ActionNodeController>();

    private static void AddNodeManager(GameObject houseRoot) => houseRoot.AddComponent<PlayerNodeManager>();

    private static void ConnectTracker(PlayerNodeController players, LookyLooTracker tracker)
    {
        // Without this no target is enabled after a move.
        players.onArrived.AddPersistentListener(tracker, nameof(LookyLooTracker.ActivateRelevantNodes));
        players.onNodeChanged.AddPersistentListener(tracker, nameof(LookyLooTracker.OnNodeChanged));
    }

    private static void ConnectCulling(PlayerNodeController players)
    {
        var manager = players.GetComponent<PlayerNodeManager>()!;
        players.onArrived.AddPersistentListener(manager, nameof(PlayerNodeManager.CullRoomsByPlayerNode));
        players.onNodeChanged.AddPersistentListener(manager, nameof(PlayerNodeManager.CullRoomsByTwoNode));
    }

    /// <summary>
    /// A node target seen from another room through a doorway fails while that door is closed. The door's check only
    /// compares rooms, so it is connected only where every such view passes that one door: a target seen through two
    /// doors (the hall from the study and from the kitchen) would be refused by either door when only the other one
    /// stands between; there the closed leaf's collider blocks the look instead. Stairs nodes are left out as
    /// viewers: the player is carried on past them and never looks from there.
    /// </summary>
    private void ConnectDoorChecks()
    {
        var through = new List<DoorPlan>();
        foreach (var target in plan.playerNodes)
        {
            if (!_targets.TryGetValue(target.name, out var loo))
            {
                continue;
            }
            through.Clear();
            var first = true;
            foreach (var n in plan.playerNodes)
            {
                if (n.room == target.room || n.teleportNode.Length > 0 || !n.adjacent.Contains(target.name) || LevelOf(n) != LevelOf(target))
                {
                    continue;
                }
                var crossed = new List<DoorPlan>();
                foreach (var d in plan.doors)
                {
                    if (LevelOf(n) == _floorPlans[_roomPlans[d.room].floor].level && Crosses(n.at, target.at, d))
                    {
                        crossed.Add(d);
                    }
                }
                if (first)
                {
                    through.AddRange(crossed);
                    first = false;
                }
                else
                {
                    through.RemoveAll(d => !crossed.Contains(d));
                }
            }
            foreach (var d in through)
            {
                if (!HasCall(loo, _doors[d.name]))
                {
                    loo.onFailCheck.AddPersistentListener(_doors[d.name], nameof(Door.OnLookyLooFailCheck));
                }
            }
        }
    }

    /// <summary>Whether the walk from <paramref name="a"/> to <paramref name="b"/> passes through the door's doorway.</summary>
    private bool Crosses(System.Numerics.Vector2 a, System.Numerics.Vector2 b, DoorPlan d)
    {
        var half = DoorRunsAlongX(d) ? new System.Numerics.Vector2(DoorWidth * 0.5f + 0.1f, 0f) : new System.Numerics.Vector2(0f, DoorWidth * 0.5f + 0.1f);
        return SegmentsCross(a, b, d.at - half, d.at + half);
    }

    private static bool SegmentsCross(System.Numerics.Vector2 p1, System.Numerics.Vector2 p2, System.Numerics.Vector2 q1, System.Numerics.Vector2 q2)
    {
        static float Cross(System.Numerics.Vector2 o, System.Numerics.Vector2 a, System.Numerics.Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
        var d1 = Cross(q1, q2, p1);
        var d2 = Cross(q1, q2, p2);
        var d3 = Cross(p1, p2, q1);
        var d4 = Cross(p1, p2, q2);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    private static bool HasCall(LookyLoo loo, Door door)
    {
        foreach (var c in loo.onFailCheck.PersistentCalls)
        {
            if (ReferenceEquals(c.Target, door))
            {
                return true;
            }
        }
        return false;
    }
}
