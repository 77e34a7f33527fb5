/*
 * Adds one to a key's count, starting from 0, or clears all counts.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class CollectionManager : Behaviour
{
    public void CollectOne(string thingee, string name) => collections[thingee] = GetNumCollected(thingee) + 1;

    public void Reset() => collections.Clear();
}
