/*
 * Raises a key's count before invoking OneCollected, so subscribers already read the new total.
 */
namespace Velta.Game;

public partial class CollectionManager
{
    public static event Action<string, string>? OneCollected;

    public void CollectOne(string thingee, string name)
    {
        collections[thingee] = collections.TryGetValue(thingee, out var n) ? n + 1 : 1;
        OneCollected?.Invoke(thingee, name);
    }
}
