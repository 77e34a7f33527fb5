namespace Velta.Game.Nights;

/// <summary>
/// A named step of a night's script: when all its conditions hold it triggers, and its actions then fire in
/// order, each after its own delay; conditions are not tested again until the last action has completed.
/// </summary>
[Serializable]
public class NightEvent
{
    /// <summary>The designer's name; errors name the event by it.</summary>
    public string name = "";

    public List<NightCondition> conditions = [];

    public List<NightAction> actions = [];

    /// <summary>After its last action completes the event re-arms and may trigger again.</summary>
    public bool repeats;

    [NonSerialized]
    public bool triggered;

    /// <summary>Game-clock time since the previous action completed or since the trigger.</summary>
    [NonSerialized]
    public float timeSinceLastAction;

    /// <summary>Index of the next action to fire or to wait for.</summary>
    [NonSerialized]
    public int currentIndex;

    [NonSerialized]
    public bool allActionsFired;

    public void Restart()
    {
        triggered = false;
        timeSinceLastAction = 0f;
        currentIndex = 0;
        allActionsFired = false;
        for (var i = 0; i < actions.Count; i++)
        {
            actions[i].Restart();
        }
        for (var i = 0; i < conditions.Count; i++)
        {
            conditions[i].Restart();
        }
    }

    /// <summary>One step of firing: fires every action that is due, stopping at one that has not completed.</summary>
    public void FireActions()
    {
        timeSinceLastAction += Progression.GetDeltaTime();
        triggered = true;
        var count = actions.Count;
        if (count == 0)
        {
            return;
        }
        if (currentIndex < count && actions[currentIndex].complete)
        {
            // It completed after it was fired (a walk that has arrived): the next delay counts from now.
            timeSinceLastAction = 0f;
            currentIndex++;
        }
        while (currentIndex < count)
        {
            var a = actions[currentIndex];
            if (a.started || a.delayAfterPrevious > timeSinceLastAction)
            {
                break;
            }
            a.Fire();
            if (!a.complete)
            {
                break;
            }
            timeSinceLastAction = 0f;
            currentIndex++;
        }
        if (currentIndex >= count && actions[count - 1].complete)
        {
            allActionsFired = true;
            triggered = false;
            if (repeats)
            {
                currentIndex = 0;
                for (var i = 0; i < count; i++)
                {
                    actions[i].complete = false;
                    actions[i].started = false;
                }
            }
        }
    }
}
