/*
 * Holds the tracker's lists, room filter and lock as plain state; activating nodes or switching
 * actives does nothing here, and removal drops one matching entry.
 */
namespace Velta.Game;

public partial class LookyLooTracker
{
    public List<LookyLoo> activeLoos = [];
    public List<LookyLoo> disconnectedLoos = [];
    public Room? lookyLooOnlyRoom;
    public bool lookyLoosLocked;

    public void ActivateRelevantNodes(PlayerNode? node)
    {
    }

    public void SetActivesEnabled(bool enabled)
    {
    }

    public void RemoveFromActiveNodes(LookyLoo loo) => activeLoos.Remove(loo);

    public void RemoveDisconnectedLoo(LookyLoo loo) => disconnectedLoos.Remove(loo);
}
