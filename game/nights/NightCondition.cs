using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Nights;

/// <summary>
/// One test of a night event: a kind, a negation flag and the operands its kind uses. It changes nothing in
/// the game but its own timer and random span.
/// </summary>
[Serializable]
public partial class NightCondition
{
    public enum NightConditionType
    {
        TIME_IN_NIGHT = 0,
        TIME_SINCE_DESPAWN = 1,
        TIME_SINCE_PLAYER_MOVED = 2,
        PLAYER_ARRIVE_AT_NODE = 3,
        PLAYER_EXIT_NODE = 4,
        PLAYER_AT_NODE = 5,
        PLAYER_ARRIVE_IN_ROOM = 6,
        PLAYER_DEPART_ROOM = 7,
        PLAYER_IN_ROOM = 8,
        PREVIOUS_COMPLETE_DEPRECATED = 9,
        LIGHT_ON = 10,
        DOOR_OPEN = 11,
        MONSTER_SPAWNED = 12,
        MONSTER_PUPPETING = 13,
        MONSTER_IN_ROOM = 14,
        COLLECTED_OBJECT = 15,
        COLLECTED_EXACTLY_THIS_MANY_OF_TYPE = 16,
        COLLECTED_ATLEAST_THIS_MANY_OF_TYPE = 17,
        OBJECT_SEEN = 18,
        SOUND_SUMMON_TRIGGER = 19,
        VICTORY = 20,
        MONSTER_SEEN = 21,
        COLLIDER_CAMERA_CAST = 22,
        RANDOM_TIME = 23,
        IN_FIRST_ROOM = 24,
        PLAYER_ARRIVE_FLOOR = 25,
        OBJECT_ACTIVE = 26,
    }

    /// <summary>Draws <see cref="rando"/>; tests replace it for a repeatable draw.</summary>
    internal static Random RandomSource { get; set; } = new();

    /// <summary>Negation flag; how it acts depends on the kind.</summary>
    public bool not;

    public NightConditionType type;

    /// <summary>Threshold of TIME_IN_NIGHT; base interval of RANDOM_TIME.</summary>
    public float time;

    public GameObject? triggerObject;

    public Monster.Type monster = Monster.Type.None;

    /// <summary>Collection type.</summary>
    public string s = "";

    public int num;

    /// <summary>Seconds, half-angle in radians, loudness threshold or random spread.</summary>
    public float f;

    public PlayerNode? playerNode;

    public Room? room;

    /// <summary>Current random extra of RANDOM_TIME; starts at its authored value.</summary>
    public float rando;

    [NonSerialized]
    public float timer;

    public void Restart() => timer = 0f;

    // Which operands a kind uses (for tools and the loader).
    public bool UseTriggerObject() => type is NightConditionType.COLLECTED_OBJECT or NightConditionType.DOOR_OPEN
        or NightConditionType.OBJECT_SEEN or NightConditionType.COLLIDER_CAMERA_CAST or NightConditionType.PLAYER_ARRIVE_FLOOR
        or NightConditionType.OBJECT_ACTIVE;

    public bool UseTimer() => type is NightConditionType.TIME_IN_NIGHT or NightConditionType.RANDOM_TIME;

    public bool UseMonster() => type is NightConditionType.TIME_SINCE_DESPAWN or NightConditionType.MONSTER_SPAWNED
        or NightConditionType.MONSTER_PUPPETING or NightConditionType.MONSTER_IN_ROOM or NightConditionType.MONSTER_SEEN;

    public bool UseString() => type is NightConditionType.COLLECTED_EXACTLY_THIS_MANY_OF_TYPE or NightConditionType.COLLECTED_ATLEAST_THIS_MANY_OF_TYPE;

    public bool UseInt() => UseString();

    public bool UseFloat() => type is NightConditionType.TIME_SINCE_DESPAWN or NightConditionType.TIME_SINCE_PLAYER_MOVED
        or NightConditionType.OBJECT_SEEN or NightConditionType.SOUND_SUMMON_TRIGGER or NightConditionType.RANDOM_TIME;

    public bool UsePlayerNode() => type is NightConditionType.PLAYER_ARRIVE_AT_NODE or NightConditionType.PLAYER_EXIT_NODE
        or NightConditionType.PLAYER_AT_NODE;

    public bool UseRoom() => type is NightConditionType.PLAYER_ARRIVE_IN_ROOM or NightConditionType.PLAYER_DEPART_ROOM
        or NightConditionType.PLAYER_IN_ROOM or NightConditionType.LIGHT_ON or NightConditionType.MONSTER_IN_ROOM;
}
