/*
 * Keeps a list of disconnected targets; adding twice stores two entries, removing drops one.
 */
namespace Velta.Game;

public partial class LookyLooTracker
{
    public List<LookyLoo> disconnectedLoos = [];

    public void AddDisconnectedLoo(LookyLoo loo) => disconnectedLoos.Add(loo);

    public void RemoveDisconnectedLoo(LookyLoo loo) => disconnectedLoos.Remove(loo);
}
