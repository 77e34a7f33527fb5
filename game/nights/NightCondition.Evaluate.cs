/*
 * Works out whether one condition of a night event holds at this moment. Satisfied looks up the
 * monster, advances the condition's timer and picks a test by type; the tests read live state such
 * as the player's nodes, the camera and the collection counts. State tests pass their result
 * through Negated, while tests for a momentary change, such as arriving or leaving, do not.
 * Evaluating has side effects: timer grows on every call, and RANDOM_TIME also resets it and draws
 * a new span, so an extra call in the same frame counts that frame's time twice.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Nights;

// The value of a condition now. A failing guard gives false whatever the negation flag says; a missing
// operand is logged with the event's name appended and counts as not satisfied.
public partial class NightCondition
{
    /// <summary>
    /// Cosine of about 45.6 degrees, handed to the view cone test for monsters.
    /// </summary>
    private const float SightCosine = 0.7f;
    private const float CameraCastRange = 100f;

    /// <summary>The condition's value now; <paramref name="timeOfNight"/> is the active night's clock.</summary>
    public bool Satisfied(float timeOfNight)
    {
        // Looked up anew on each call, so m can be null even with a kind selected; most monster
        // arms then log and give false, but MONSTER_SEEN treats it as not seen.
        var m = monster == Monster.Type.None ? null : Monster.GetMonster(monster);
        timer += Progression.GetDeltaTime();
        // Where a check stands outside Negated, the flag cannot flip it. TIME_SINCE_DESPAWN with f
        // = 20 and the flag set holds only for an inactive monster that despawned at most 20
        // seconds ago, not for an active one. SOUND_SUMMON_TRIGGER ignores the flag: a volume of
        // 0.5 meets f = 5, and a volume of 0 fails even when f is 0.
        return type switch
        {
            NightConditionType.TIME_IN_NIGHT => TimeInNight(timeOfNight),
            NightConditionType.TIME_SINCE_DESPAWN => m is null ? MissingMonster() : !Spawned(m) && Negated(Time.TimeSinceSceneLoad - m.timeOfLastDespawn > f),
            NightConditionType.TIME_SINCE_PLAYER_MOVED => Negated(PlayerNodeController.timeSinceMoved > f),
            NightConditionType.PLAYER_ARRIVE_AT_NODE => playerNode is not null && playerNode.JustArrived(),
            NightConditionType.PLAYER_EXIT_NODE => playerNode is not null && playerNode.JustLeft(),
            NightConditionType.PLAYER_AT_NODE => PlayerAtNode(),
            NightConditionType.PLAYER_ARRIVE_IN_ROOM => PlayerArrivedInRoom(),
            NightConditionType.PLAYER_DEPART_ROOM => PlayerDepartedRoom(),
            NightConditionType.PLAYER_IN_ROOM => PlayerInRoom(),
            NightConditionType.PREVIOUS_COMPLETE_DEPRECATED or NightConditionType.VICTORY => true,
            NightConditionType.LIGHT_ON => room is null ? Missing("light condition requires trigger with room component") : Negated(room.IsLightOn(false)),
            NightConditionType.DOOR_OPEN => triggerObject is null ? Missing("door condition require trigger object ") : Negated(triggerObject.GetComponent<Door>() is { open: true }),
            NightConditionType.MONSTER_SPAWNED => m is null ? MissingMonster() : Negated(Spawned(m)),
            NightConditionType.MONSTER_PUPPETING => m is null ? MissingMonster() : Spawned(m) && Negated(m.state == Monster.State.Puppet),
            NightConditionType.MONSTER_IN_ROOM => m is null ? MissingMonster() : Spawned(m) && Negated(m.currentNode is { } node && node.room == room),
            NightConditionType.COLLECTED_OBJECT => triggerObject is null ? Missing("collection condition require trigger object") : Negated(triggerObject.GetComponent<Collectible>() is { collected: true }),
            NightConditionType.COLLECTED_EXACTLY_THIS_MANY_OF_TYPE => CollectedExactly(),
            NightConditionType.COLLECTED_ATLEAST_THIS_MANY_OF_TYPE => CollectedAtLeast(),
            NightConditionType.OBJECT_SEEN => ObjectSeenCondition(),
            NightConditionType.SOUND_SUMMON_TRIGGER => Monster.summonVolume != 0f && Monster.summonVolume * 10f >= f,
            NightConditionType.MONSTER_SEEN => Negated(m is not null && Spawned(m) && MonsterSeen(m)),
            NightConditionType.COLLIDER_CAMERA_CAST => ColliderCameraCast(),
            NightConditionType.RANDOM_TIME => RandomTimePassed(),
            NightConditionType.IN_FIRST_ROOM => Negated(Progression.instance is { state: Progression.State.FIRST_ROOM }),
            NightConditionType.PLAYER_ARRIVE_FLOOR => ArriveOrLeaveFloor(),
            NightConditionType.OBJECT_ACTIVE => triggerObject is null ? Missing("active condition require trigger object") : Negated(triggerObject.ActiveInHierarchy),
            _ => true,
        };
    }

    // During the victory the night's clock stands still; its own time counts instead.
    private bool TimeInNight(float timeOfNight)
    {
        var p = Progression.instance;
        var clock = p is { state: Progression.State.VICTORY } ? p.stateTimer : timeOfNight;
        return Negated(clock >= time);
    }

    /// <summary>
    /// While the player is moving this is false with or without the flag, so "not at the node" also
    /// waits for the player to stop.
    /// </summary>
    private bool PlayerAtNode()
    {
        var c = PlayerNodeController.instance;
        return c is { isMoving: false } && Negated(c.currentNode is not null && c.currentNode == playerNode);
    }

    private bool PlayerArrivedInRoom()
    {
        var c = PlayerNodeController.instance;
        if (c is not { isMoving: false, currentNode: { } current } || room is null)
        {
            return false;
        }
        // Comparing with the last node's room keeps a step between two nodes of one room from
        // counting as an arrival. With no last node, its room reads as null and so differs from
        // any real room.
        return room.IsRoomInSet(current.room) && current.room != c.lastNode?.room && current.JustArrived();
    }

    /// <summary>
    /// Unlike the arrival test this has no isMoving guard, so it can already hold while the player
    /// is on the way.
    /// </summary>
    private bool PlayerDepartedRoom()
    {
        var c = PlayerNodeController.instance;
        if (c is not { lastNode: { } previous } || room is null)
        {
            return false;
        }
        return room.IsRoomInSet(previous.room) && c.currentNode?.room != previous.room && previous.JustLeft();
    }

    private bool PlayerInRoom()
    {
        var c = PlayerNodeController.instance;
        // The flag flips only the room test: a player standing still with no current node
        // satisfies "not in room".
        return c is { isMoving: false } && room is not null
            && Negated(c.currentNode is { } current && room.IsRoomInSet(current.room));
    }

    private bool CollectedExactly()
    {
        if (string.IsNullOrEmpty(s))
        {
            Debug.LogError("collection type needs string" + EventName());
        }
        return Negated(Collected() == num);
    }

    private bool CollectedAtLeast()
    {
        if (string.IsNullOrEmpty(s))
        {
            Debug.LogError("collection type needs string");
        }
        return Negated(Collected() >= num);
    }

    /// <summary>
    /// An f of 0 is logged but still evaluated, leaving a cone with no width.
    /// </summary>
    private bool ObjectSeenCondition()
    {
        if (triggerObject is null)
        {
            return Missing("object seen condition requires trigger object");
        }
        if (f == 0f)
        {
            Debug.LogError("object seen condition requires f > 0");
        }
        return Negated(ObjectSeen(triggerObject));
    }

    private bool ColliderCameraCast()
    {
        var collider = triggerObject is null ? null : triggerObject.GetComponent<Collider>();
        if (collider is null)
        {
            return Missing("Night Event Collider Camera Cast need object with collider");
        }
        return Negated(CameraCastHits(collider));
    }

    /// <summary>
    /// Satisfied has already added this call's time to timer. With time = 10, f = 5 and rando = 2
    /// it holds once timer reaches 12; the next wait is then drawn between 10 and 15. The true
    /// result lasts for this one call, because timer restarts at 0 and any overshoot is dropped.
    /// Restart clears timer but keeps rando.
    /// </summary>
    private bool RandomTimePassed()
    {
        if (timer >= time + rando)
        {
            rando = (float)(RandomSource.NextDouble() * f);
            timer = 0f;
            return true;
        }
        return false;
    }

    private bool MissingMonster() => Missing("monster condition requires monster selection");

    private bool Negated(bool test) => not ? !test : test;

    private static bool Spawned(Monster m) => m.GameObject.ActiveSelf;

    /// <summary>
    /// Returns false so that a switch arm can use it directly, bypassing Negated; it logs again on
    /// each evaluation.
    /// </summary>
    private bool Missing(string message)
    {
        Debug.LogError(message + EventName());
        return false;
    }

    private static string EventName() => Progression.GetNight()?.currentlyCalculatingEvent?.name ?? "";

    /// <summary>
    /// Without a collection manager or a type the count is 0, which still goes through the
    /// comparison with num.
    /// </summary>
    private int Collected() => CollectionManager.instance is { } c && !string.IsNullOrEmpty(s) ? c.GetNumCollected(s) : 0;

    private static Transform? ActiveCamera() => CameraController.instance?.activeCamera;

    private bool ObjectSeen(GameObject target)
    {
        if (!target.ActiveInHierarchy || ActiveCamera() is not { } cam)
        {
            return false;
        }
        var from = cam.Position;
        var to = target.Transform.Position - from;
        var distance = to.Length();
        // Avoids dividing by a near-zero length. The zero direction makes the dot product 0, so a
        // target at the camera's own position is unseen for any half-angle under a quarter turn.
        var d = distance < 0.00001f ? Vector3.Zero : to / distance;
        // A larger cosine means a smaller angle. With f = 0.5 the limit is about 0.88: a target 20
        // degrees off centre (0.94) passes, one at 40 degrees (0.77) does not.
        if (MathF.Cos(f) > Vector3.Dot(cam.Forward, d))
        {
            return false;
        }
        // The ray ends at the target's position, so no hit means nothing stands between.
        if (!Physics.Raycast(from, d, out var hit, distance, SightMask()))
        {
            return true;
        }
        // The target's own collider may be hit first and counts as seen; a collider on a child
        // object is a different GameObject and counts as blocking.
        return hit.Collider.GameObject == target;
    }

    /// <summary>Every layer but "Monster" and "LookyLoo".</summary>
    internal static int SightMask() => ~(LayerBit("Monster") | LayerBit("LookyLoo"));

    /// <summary>
    /// A negative index adds no bit. Without the check, C# would mask the shift count and 1
    /// &lt;&lt; -1 would set bit 31, taking an unrelated layer out of the sight mask.
    /// </summary>
    private static int LayerBit(string name) => Layers.NameToLayer(name) is var l and >= 0 ? 1 << l : 0;

    private static bool MonsterSeen(Monster m)
    {
        // Prefers the detector's head, then the monster's own, then its root position.
        var head = m.playerDetector?.head ?? m.head;
        var viewPoint = head is null ? m.Transform.Position : head.Position;
        return Monster.InPlayerViewCone(CameraController.instance, SightCosine, viewPoint, m.Transform.Position, false);
    }

    private static bool CameraCastHits(Collider collider)
    {
        if (ActiveCamera() is not { } cam)
        {
            return false;
        }
        var forward = Vector3.Normalize(cam.Forward);
        // Only this collider is tested, so objects in front of it do not block the ray as they do
        // in ObjectSeen.
        return collider.Raycast(new Ray(cam.Position, forward), out _, CameraCastRange);
    }

    // Without the flag: the player has just arrived on the floor; with it: the player has just left it.
    private bool ArriveOrLeaveFloor()
    {
        var floor = triggerObject is null ? null : triggerObject.GetComponent<Floor>();
        if (floor is null || PlayerNodeController.instance is not { } c)
        {
            return false;
        }
        var current = c.currentNode;
        var previous = c.lastNode;
        // The flag picks the opposite event, not the complement: a player who simply stays on the
        // floor satisfies neither branch. A missing node on the other side counts as being off the
        // floor.
        if (!not)
        {
            return current is not null && current.JustArrived() && current.floor == floor && previous?.floor != floor;
        }
        return previous is not null && previous.JustLeft() && previous.floor == floor && current?.floor != floor;
    }
}
