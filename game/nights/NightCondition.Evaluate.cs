using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Nights;

// The value of a condition now. A failing guard gives false whatever the negation flag says; a missing
// operand is logged with the event's name appended and counts as not satisfied.
public partial class NightCondition
{
    private const float SightCosine = 0.7f;
    private const float CameraCastRange = 100f;

    /// <summary>The condition's value now; <paramref name="timeOfNight"/> is the active night's clock.</summary>
    public bool Satisfied(float timeOfNight)
    {
        var m = monster == Monster.Type.None ? null : Monster.GetMonster(monster);
        timer += Progression.GetDeltaTime();
        switch (type)
        {
            case NightConditionType.TIME_IN_NIGHT:
                {
                    var p = Progression.instance;
                    var clock = p is { state: Progression.State.VICTORY } ? p.stateTimer : timeOfNight;
                    return Negated(clock >= time);
                }
            case NightConditionType.TIME_SINCE_DESPAWN:
                if (m is null)
                {
                    return Missing("monster condition requires monster selection");
                }
                return !Spawned(m) && Negated(Time.TimeSinceSceneLoad - m.timeOfLastDespawn > f);
            case NightConditionType.TIME_SINCE_PLAYER_MOVED:
                return Negated(PlayerNodeController.timeSinceMoved > f);
            case NightConditionType.PLAYER_ARRIVE_AT_NODE:
                return playerNode is not null && playerNode.JustArrived();
            case NightConditionType.PLAYER_EXIT_NODE:
                return playerNode is not null && playerNode.JustLeft();
            case NightConditionType.PLAYER_AT_NODE:
                {
                    var c = PlayerNodeController.instance;
                    return c is { isMoving: false } && Negated(c.currentNode is not null && c.currentNode == playerNode);
                }
            case NightConditionType.PLAYER_ARRIVE_IN_ROOM:
                {
                    var c = PlayerNodeController.instance;
                    if (c is not { isMoving: false, currentNode: { } current } || room is null)
                    {
                        return false;
                    }
                    return room.IsRoomInSet(current.room) && current.room != c.lastNode?.room && current.JustArrived();
                }
            case NightConditionType.PLAYER_DEPART_ROOM:
                {
                    var c = PlayerNodeController.instance;
                    if (c is not { lastNode: { } previous } || room is null)
                    {
                        return false;
                    }
                    return room.IsRoomInSet(previous.room) && c.currentNode?.room != previous.room && previous.JustLeft();
                }
            case NightConditionType.PLAYER_IN_ROOM:
                {
                    var c = PlayerNodeController.instance;
                    return c is { isMoving: false } && room is not null
                        && Negated(c.currentNode is { } current && room.IsRoomInSet(current.room));
                }
            case NightConditionType.PREVIOUS_COMPLETE_DEPRECATED:
            case NightConditionType.VICTORY:
                return true;
            case NightConditionType.LIGHT_ON:
                if (room is null)
                {
                    return Missing("light condition requires trigger with room component");
                }
                return Negated(room.IsLightOn(false));
            case NightConditionType.DOOR_OPEN:
                if (triggerObject is null)
                {
                    return Missing("door condition require trigger object ");
                }
                return Negated(triggerObject.GetComponent<Door>() is { open: true });
            case NightConditionType.MONSTER_SPAWNED:
                if (m is null)
                {
                    return Missing("monster condition requires monster selection");
                }
                return Negated(Spawned(m));
            case NightConditionType.MONSTER_PUPPETING:
                if (m is null)
                {
                    return Missing("monster condition requires monster selection");
                }
                return Spawned(m) && Negated(m.state == Monster.State.Puppet);
            case NightConditionType.MONSTER_IN_ROOM:
                if (m is null)
                {
                    return Missing("monster condition requires monster selection");
                }
                return Spawned(m) && Negated(m.currentNode is { } node && node.room == room);
            case NightConditionType.COLLECTED_OBJECT:
                if (triggerObject is null)
                {
                    return Missing("collection condition require trigger object");
                }
                return Negated(triggerObject.GetComponent<Collectible>() is { collected: true });
            case NightConditionType.COLLECTED_EXACTLY_THIS_MANY_OF_TYPE:
                if (string.IsNullOrEmpty(s))
                {
                    Debug.LogError("collection type needs string" + EventName());
                }
                return Negated(Collected() == num);
            case NightConditionType.COLLECTED_ATLEAST_THIS_MANY_OF_TYPE:
                if (string.IsNullOrEmpty(s))
                {
                    Debug.LogError("collection type needs string");
                }
                return Negated(Collected() >= num);
            case NightConditionType.OBJECT_SEEN:
                if (triggerObject is null)
                {
                    return Missing("object seen condition requires trigger object");
                }
                if (f == 0f)
                {
                    Debug.LogError("object seen condition requires f > 0");
                }
                return Negated(ObjectSeen(triggerObject));
            case NightConditionType.SOUND_SUMMON_TRIGGER:
                return Monster.summonVolume != 0f && Monster.summonVolume * 10f >= f;
            case NightConditionType.MONSTER_SEEN:
                return Negated(m is not null && Spawned(m) && MonsterSeen(m));
            case NightConditionType.COLLIDER_CAMERA_CAST:
                {
                    var collider = triggerObject is null ? null : triggerObject.GetComponent<Collider>();
                    if (collider is null)
                    {
                        return Missing("Night Event Collider Camera Cast need object with collider");
                    }
                    return Negated(CameraCastHits(collider));
                }
            case NightConditionType.RANDOM_TIME:
                if (timer >= time + rando)
                {
                    rando = (float)(RandomSource.NextDouble() * f);
                    timer = 0f;
                    return true;
                }
                return false;
            case NightConditionType.IN_FIRST_ROOM:
                return Negated(Progression.instance is { state: Progression.State.FIRST_ROOM });
            case NightConditionType.PLAYER_ARRIVE_FLOOR:
                return ArriveOrLeaveFloor();
            case NightConditionType.OBJECT_ACTIVE:
                if (triggerObject is null)
                {
                    return Missing("active condition require trigger object");
                }
                return Negated(triggerObject.ActiveInHierarchy);
            default:
                return true;
        }
    }

    private bool Negated(bool test) => not ? !test : test;

    private static bool Spawned(Monster m) => m.GameObject.ActiveSelf;

    private bool Missing(string message)
    {
        Debug.LogError(message + EventName());
        return false;
    }

    private static string EventName() => Progression.GetNight()?.currentlyCalculatingEvent?.name ?? "";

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
        var d = distance < 0.00001f ? Vector3.Zero : to / distance;
        if (MathF.Cos(f) > Vector3.Dot(cam.Forward, d))
        {
            return false;
        }
        if (!Physics.Raycast(from, d, out var hit, distance, SightMask()))
        {
            return true;
        }
        return hit.Collider.GameObject == target;
    }

    /// <summary>Every layer but "Monster" and "LookyLoo".</summary>
    internal static int SightMask() => ~(LayerBit("Monster") | LayerBit("LookyLoo"));

    private static int LayerBit(string name) => Layers.NameToLayer(name) is var l and >= 0 ? 1 << l : 0;

    private static bool MonsterSeen(Monster m)
    {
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
        if (!not)
        {
            return current is not null && current.JustArrived() && current.floor == floor && previous?.floor != floor;
        }
        return previous is not null && previous.JustLeft() && previous.floor == floor && current?.floor != floor;
    }
}
