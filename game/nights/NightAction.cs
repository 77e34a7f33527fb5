using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Nights;

/// <summary>
/// One step of a night event: spawns, moves or despawns a monster, switches a light, works a door, plays
/// sounds and voice lines, shows a subtitle, enables objects, spawns templates, places the camera or wins.
/// </summary>
[Serializable]
public partial class NightAction
{
    public enum Type
    {
        MONSTER_SPAWN_AI_PATROL = 0,
        MONSTER_SPAWN_PUPPET = 1,
        MONSTER_DESPAWN = 2,
        MOSTER_WALK = 3,
        MONSTER_SPAWN_AI_HUNTER_FAR = 4,
        LIGHT_ON = 5,
        LIGHT_OFF = 6,
        DOOR_OPEN = 7,
        DOOR_CLOSE = 8,
        SOUND_PLAY = 9,
        PLAYER_MAKE_SOUND = 10,
        ANIM_PLAY = 11,
        ANIM_STOP = 12,
        OBJECT_ENABLE = 13,
        OBJECT_DISABLE = 14,
        MONSTER_SPAWN_WITH_PAGE = 15,
        MONSTER_POUNCE = 16,
        LOOKYLOO_ONLY_ROOM = 17,
        MONSTER_SPAWN_AI_HUNTER_NEAR = 18,
        ANIM_PLAY_MONSTER = 19,
        ANIM_STOP_MONSTER = 20,
        PLAY_VO = 21,
        SUBTITLE_TEXT = 22,
        MONSTER_SPAWN_HIDE = 23,
        MONSTER_SPAWN_LURK = 24,
        SOUND_FADE = 25,
        SOUND_STOP = 26,
        SPAWN_PREFAB = 27,
        FORCE_VICTORY = 28,
        SET_CAMERA_TRANSFORM = 29,
        PLAY_MUSIC_CLIP = 30,
        VICTORY_DIALOG = 31,
        SPAWN_PREFAB_ON_CAMERA = 32,
        DOOR_UNLOCK = 33,
    }

    public Type type;

    /// <summary>Game-clock time after the previous action completed (or the trigger) before this one fires.</summary>
    public float delayAfterPrevious;

    /// <summary>Looked up by kind at every firing; None means no monster.</summary>
    public Monster.Type monster = Monster.Type.None;

    public GameObject? obj;

    /// <summary>Second monster node of a spawn.</summary>
    public GameObject? obj2;

    /// <summary>Sound group, animator parameter, voice line or music clip.</summary>
    public string s = "";

    /// <summary>Loudness, patrol time, subtitle seconds, fade seconds or lifetime of a spawned object.</summary>
    public float num;

    public Room? room;

    public ManagedEntryRef locString;

    public AssetManagerRef prefab;

    /// <summary>A spawn of an already active monster leaves it where it is.</summary>
    public bool noRespawn;

    [NonSerialized]
    public bool started;

    [NonSerialized]
    public bool complete;

    public void Restart()
    {
        started = false;
        complete = false;
    }

    /// <summary>A hunter spawned next to the player's area (developer keys, debug panel).</summary>
    public static NightAction HunterNear(Monster.Type kind) =>
        new() { type = Type.MONSTER_SPAWN_AI_HUNTER_NEAR, monster = kind, num = 1f };

    // Which operands a kind uses (for tools and the loader).
    public bool UseObject() => (int)type is 0 or 1 or 3 or 4 or (>= 7 and <= 9) or (>= 11 and <= 15) or 18 or 23 or 24 or 27 or 29 or 31 or >= 33;

    public bool UseObject2() => type is Type.MONSTER_SPAWN_AI_PATROL or Type.MONSTER_SPAWN_PUPPET or Type.MONSTER_SPAWN_AI_HUNTER_FAR or Type.MONSTER_SPAWN_AI_HUNTER_NEAR;

    public bool UseMonster() => (int)type is (>= 0 and <= 4) or 15 or 16 or 18 or 19 or 20 or 23 or 24;

    public bool UseString() => (int)type is 3 or 9 or 11 or 12 or 19 or 20 or 21 or 25 or 26 or 30;

    public bool UseLoc() => type == Type.SUBTITLE_TEXT;

    public bool UseFloat() => (int)type is 0 or 4 or 10 or 18 or 22 or 25 or 27 or 28 or 32;

    public bool UseRoom() => (int)type is 5 or 6 or 17 or 23 or 24;

    public bool UseAss() => type is Type.SPAWN_PREFAB or Type.SPAWN_PREFAB_ON_CAMERA;

    public bool UseTeleport() => (int)type is 0 or 1 or 4 or 15 or 18 or 23 or 24;

    /// <summary>The kinds that spawn a monster by the common spawn rules.</summary>
    public bool IsSpawn() => (int)type is 0 or 1 or 4 or 15 or 18;
}
