using Velta.Game.Monsters;

namespace Velta.Game.Nights;

// Monster spawns. A spawn that finds no place yet is left neither started nor complete, so the event
// fires it again on its next evaluation and the actions behind it wait.
public partial class NightAction
{
    private void Spawn(Monster? m)
    {
        if (monster == Monster.Type.None)
        {
            Debug.LogError("no monster assigned to spawn event");
            return;
        }
        if (m is null)
        {
            return;
        }
        MonsterNode? node;
        if (obj is not null)
        {
            node = obj.GetComponent<MonsterNode>();
            if (node is not null && obj2 is not null && obj2.GetComponent<MonsterNode>() is { } second)
            {
                node = Monster.ChooseSpawn(node, second);
            }
            if (node is null)
            {
                Debug.LogError("object is not monsternode");
                return;
            }
        }
        else
        {
            node = MonsterNodeController.instance?.ChooseGeneralSpawnPoint(monster, type == Type.MONSTER_SPAWN_AI_HUNTER_NEAR, false);
            if (node is null)
            {
                Retry();
                return;
            }
        }
        if (!m.GameObject.ActiveSelf)
        {
            if (!m.Spawn(node, false))
            {
                return;
            }
        }
        else if (!noRespawn)
        {
            m.Teleport(node);
        }
        // The spawn cleared the monster's inputs; a monster left in place still gets them.
        m.iHunt = type is Type.MONSTER_SPAWN_AI_HUNTER_FAR or Type.MONSTER_SPAWN_AI_HUNTER_NEAR;
        m.iPuppet = type == Type.MONSTER_SPAWN_PUPPET;
        m.iPage = type == Type.MONSTER_SPAWN_WITH_PAGE;
        if (type == Type.MONSTER_SPAWN_PUPPET)
        {
            // A puppet follows the script's walks, which a restart cannot replay: it is not brought back.
            return;
        }
        m.maxPatrolTime = num;
        NoteBroughtIn();
        if (m.iHunt && m.type != Monster.Type.Dog && Monster.GetMonster(Monster.Type.Dog) is { } dog
            && dog.GameObject.ActiveSelf && dog.state == Monster.State.Bark)
        {
            dog.summoned = m;
        }
    }

    private void SpawnHideOrLurk(Monster? m)
    {
        if (m is null)
        {
            return;
        }
        if (obj is not null)
        {
            if (obj.GetComponent<MonsterNode>() is not { } placed)
            {
                started = false;
                return;
            }
            if (m.Spawn(placed, false))
            {
                NoteBroughtIn();
            }
        }
        if (room is null)
        {
            return;
        }
        var node = type == Type.MONSTER_SPAWN_HIDE ? room.GetMonsterHidingPlace(monster, null) : null;
        node ??= room.GetMonsterNonHidingPlacePlayerNotFacing(monster);
        if (node is null)
        {
            Retry();
            return;
        }
        if (m.Spawn(node, false))
        {
            NoteBroughtIn();
        }
    }

    /// <summary>
    /// Brings the monster in again as this spawn did (the restart after a scare), leaving the action's own
    /// progress in its event as it is; false while no place is found yet.
    /// </summary>
    public bool SpawnAgain()
    {
        var wasStarted = started;
        var wasComplete = complete;
        started = complete = true;
        var m = monster == Monster.Type.None ? null : Monster.GetMonster(monster);
        if (type is Type.MONSTER_SPAWN_HIDE or Type.MONSTER_SPAWN_LURK)
        {
            SpawnHideOrLurk(m);
        }
        else if (IsSpawn())
        {
            Spawn(m);
        }
        var placed = started && complete && m is { GameObject.ActiveSelf: true };
        started = wasStarted;
        complete = wasComplete;
        return placed;
    }

    // Only the night's one-off events count: a repeating one brings its monster again by itself, and a hunter
    // summoned by a developer key or the debug panel is no threat of the night.
    private void NoteBroughtIn()
    {
        if (Progression.GetNight() is { currentlyCalculatingEvent.repeats: false } night)
        {
            night.NoteSpawn(this);
        }
    }

    private void Retry()
    {
        started = false;
        complete = false;
    }
}
