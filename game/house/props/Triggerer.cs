/*
 * Keeps its look target registered with the player's tracker while enabled, and on activation
 * sends its message through GameMessages, which refuses names that are not public game operations.
 */
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>A free-standing story trigger: activated, it forwards its message to the level progression.</summary>
public sealed partial class Triggerer : Behaviour
{
    public string msg = "Trigger";
    public LookyLoo? loo;

    protected override void Awake() => loo = GetComponent<LookyLoo>();

    protected override void OnEnable()
    {
        var tracker = Player.instance?.lookyLooTracker;
        // Registration is tried only on enable, so without a living tracker at that moment it
        // waits for the next enable.
        if (EngineObject.IsAlive(loo) && EngineObject.IsAlive(tracker))
        {
            tracker.AddDisconnectedLoo(loo);
        }
    }

    protected override void OnDisable()
    {
        if (PlayerNodeController.instance is null)
        {
            return;
        }
        var tracker = Player.instance?.lookyLooTracker;
        if (EngineObject.IsAlive(loo) && EngineObject.IsAlive(tracker))
        {
            tracker.RemoveDisconnectedLoo(loo);
        }
    }

    public void Trigger()
    {
        if (string.IsNullOrEmpty(msg))
        {
            return;
        }
        var level = Level.Current;
        if (level is null)
        {
            EngineLog.Error("SendMessage " + msg + " has no receiver!", this);
            return;
        }
        // With a receiver required, an unreachable name ends in an error log.
        GameMessages.Send(level.GameObject, msg, requireReceiver: true, this);
    }
}
