using Velta.Game.Monsters;

namespace Velta.Game.Nights;

// Every scare puts every monster away, and a done event never fires again. The restart in the current room
// therefore brings back the monsters the night's one-off events had in play when the player was caught, each by
// the spawn that last brought it in, so that dying never empties the night. A monster that had left by its own
// rules before the scare stays away, as it would have without the scare; one a repeating event brings comes
// again on that event's own terms (brought back at once as well, a hunter near the player would catch them
// again and again).
public partial class Night
{
    private struct Threat
    {
        public NightAction Spawn;
        public bool InPlayAtScare;
        public bool Due;
    }

    // One entry per monster kind the night's spawns brought in.
    private readonly List<Threat> _threats = [];

    /// <summary>A spawn action placed its monster; the latest spawn of a kind is the one a restart repeats.</summary>
    public void NoteSpawn(NightAction spawn)
    {
        for (var i = 0; i < _threats.Count; i++)
        {
            if (_threats[i].Spawn.monster == spawn.monster)
            {
                var t = _threats[i];
                t.Spawn = spawn;
                _threats[i] = t;
                return;
            }
        }
        _threats.Add(new Threat { Spawn = spawn });
    }

    /// <summary>
    /// The scare begins, before every monster is put away: remembers which were in play. The monster that
    /// caught the player has already gone with its scare.
    /// </summary>
    public void HoldThreatsInPlay(Monster.Type caughtBy)
    {
        for (var i = 0; i < _threats.Count; i++)
        {
            var t = _threats[i];
            t.InPlayAtScare = t.Spawn.monster == caughtBy || Monster.GetMonster(t.Spawn.monster) is { GameObject.ActiveSelf: true };
            _threats[i] = t;
        }
    }

    /// <summary>The restart in the current room: the monsters in play at the scare come back from the next play step on.</summary>
    public void BringBackThreats()
    {
        for (var i = 0; i < _threats.Count; i++)
        {
            var t = _threats[i];
            t.Due = t.InPlayAtScare;
            t.InPlayAtScare = false;
            _threats[i] = t;
        }
    }

    // A spawn that finds no place yet (no hidden room on the player's floor) is tried again each play step;
    // a monster something else has brought in meanwhile is left as it is.
    private void SpawnDueThreats()
    {
        for (var i = 0; i < _threats.Count; i++)
        {
            var t = _threats[i];
            if (!t.Due)
            {
                continue;
            }
            if (Monster.GetMonster(t.Spawn.monster) is not { } m || m.GameObject.ActiveSelf || t.Spawn.SpawnAgain())
            {
                t.Due = false;
                _threats[i] = t;
            }
        }
    }

    private void ForgetThreats() => _threats.Clear();
}
