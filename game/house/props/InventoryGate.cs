using Velta.Engine;
using Velta.Game.Monsters;

namespace Velta.Game.Houses;

/// <summary>
/// Holds a look target back until enough things of a kind are collected, and tells its monster when the
/// target is observed, no longer observed, or activated.
/// </summary>
public sealed partial class InventoryGate : Behaviour
{
    public int numThingsRequired = 2;
    public string thingName = Collectible.PageType;
    public int numThings;
    public CollectionManager? collections;
    public GameObject? objectToTrigger;
    public string triggerMessage = nameof(Monster.GetCaptured);
    public string observingMessage = nameof(Monster.RaiseBook);
    public string notObservingMessage = nameof(Monster.DropBook);

    protected override void Start() => collections = CollectionManager.instance;

    public bool RequirementMet()
    {
        var manager = EngineObject.IsAlive(collections) ? collections : CollectionManager.instance;
        numThings = manager is null ? 0 : manager.GetNumCollected(thingName);
        return numThings >= numThingsRequired;
    }

    public void Trigger() => SendToTarget(triggerMessage, requireReceiver: true);

    public void Appear() => SendToTarget(observingMessage, requireReceiver: false);

    public void Disappear() => SendToTarget(notObservingMessage, requireReceiver: false);

    private void SendToTarget(string message, bool requireReceiver)
    {
        if (EngineObject.IsAlive(objectToTrigger))
        {
            GameMessages.Send(objectToTrigger, message, requireReceiver, this);
        }
    }
}
