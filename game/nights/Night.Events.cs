using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Nights;

// Event evaluation: each event is tested in list order; a triggered event fires its actions one after
// another, each after its own delay, until the last has completed.
public partial class Night
{
    /// <summary>One evaluation of every night event, in list order (the level controller's play step).</summary>
    public void UpdateNightEvents()
    {
        SpawnDueThreats();
        Evaluate(nightEvents);
        // Reset right after the conditions have read it: each unheard noise is seen by exactly one evaluation.
        Monster.summonVolume = 0f;
    }

    /// <summary>A victory event has triggered and not yet fired its last action.</summary>
    public bool VictoryEventsUnderWay()
    {
        for (var i = 0; i < victoryEvents.Count; i++)
        {
            if (victoryEvents[i] is { triggered: true, allActionsFired: false, actions.Count: > 0 })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>One evaluation of every victory event (each frame of the victory).</summary>
    public void UpdateVictoryEvents() => Evaluate(victoryEvents);

    private void Evaluate(List<NightEvent> events)
    {
        for (var i = 0; i < events.Count; i++)
        {
            Attempt(events[i]);
        }
        currentlyCalculatingEvent = null;
    }

    /// <summary>One evaluation of one event; always false.</summary>
    public bool Attempt(NightEvent e)
    {
        currentlyCalculatingEvent = e;
        if ((!e.allActionsFired || e.repeats) && (e.triggered || ConditionsSatisfied(e)))
        {
            e.FireActions();
        }
        return false;
    }

    /// <summary>Every condition holds, tested in order up to the first that fails; true without conditions.</summary>
    public bool ConditionsSatisfied(NightEvent e)
    {
        var conditions = e.conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (!conditions[i].Satisfied(timeOfNight))
            {
                return false;
            }
        }
        return true;
    }

    // The night's own step: developer keys, only while the level plays and the player stands somewhere.
    protected override void Update()
    {
        if (!Progression.IsPlaying() || PlayerNodeController.instance is not { currentNode: not null })
        {
            return;
        }
        if (DeveloperMode.Enabled)
        {
            DeveloperKeys();
        }
    }

    private void DeveloperKeys()
    {
        if (Input.GetKey(KeyCode.W) && Input.GetKey(KeyCode.I) && Input.GetKey(KeyCode.N))
        {
            Monster.GetMonster(Monster.Type.Wendle)?.GetCaptured();
        }
        if (!Input.GetKey(KeyCode.Alpha1))
        {
            return;
        }
        var kind = Input.GetKeyDown(KeyCode.W) ? Monster.Type.Werewolf
            : Input.GetKeyDown(KeyCode.Z) ? Monster.Type.Zombie
            : Input.GetKeyDown(KeyCode.S) ? Monster.Type.Wendle
            : Input.GetKeyDown(KeyCode.D) ? Monster.Type.Dog
            : Monster.Type.None;
        if (kind != Monster.Type.None)
        {
            Fire(NightAction.HunterNear(kind));
        }
    }
}
