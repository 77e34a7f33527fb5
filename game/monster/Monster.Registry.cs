using Velta.Engine;

namespace Velta.Game.Monsters;

// The registry of every monster of the level and the noises answered through it.
public partial class Monster
{
    public static readonly List<Monster> monsters = [];

    // The registry lives until the level is left; an engine reset leaves the level.
    static Monster() => World.AddResetHook(static () =>
    {
        monsters.Clear();
        someMonsterPouncing = false;
        summonVolume = 0f;
    });

    /// <summary>A pounce is under way; no other monster may start one.</summary>
    public static bool someMonsterPouncing;

    /// <summary>Loudness of the last noise that no monster answered; the active night clears it every frame.</summary>
    public static float summonVolume;

    /// <summary>A new array of the registry in registration order, spawned or not.</summary>
    public static Monster[] MonsterArray => monsters.ToArray();

    public static void AddMonster(Monster m)
    {
        if (monsters.Contains(m))
        {
            // Logged, but not added twice: a second entry would run noises and conditions on it twice.
            Debug.LogError(m + " added to list 2x. This is bad!", m);
            return;
        }
        monsters.Add(m);
    }

    public static Monster? GetMonster(Type type)
    {
        foreach (var m in monsters)
        {
            if (m.type == type)
            {
                return m;
            }
        }
        return null;
    }

    /// <summary>Empties the registry as the level is left.</summary>
    public static void DestroyList() => monsters.Clear();

    public bool IsSpawned => EngineObject.IsAlive(this) && GameObject.ActiveInHierarchy;

    public static bool IsDangerMonsterActiveAndInPlayerRoom()
    {
        var camera = CameraPosition;
        foreach (var m in monsters)
        {
            if (!m.IsSpawned || m.currentNode is null || !m.danger || m.iPuppet)
            {
                continue;
            }
            if (m.type == Type.Wendle && m.PlayerCurrentNode?.room is { } room && room.IsLightOn(false))
            {
                continue;
            }
            if (Flat(m.Transform.Position - camera).LengthSquared() <= 16f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A noise at <paramref name="trsfm"/>: the first spawned, summonable monster that hears it heads for the player.</summary>
    public static Monster? RespondToSound(Transform trsfm, float volume)
    {
        var pos = trsfm.Position;
        foreach (var m in monsters)
        {
            if (m.IsSpawned && m.playerDetector is { } detector && m.summonable && !m.iPuppet && detector.CanWeHear(pos, volume))
            {
                m.SomethingHeard(pos);
                return m;
            }
        }
        summonVolume = volume;
        return null;
    }
}
