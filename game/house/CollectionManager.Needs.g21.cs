using Velta.Engine;

namespace Velta.Game;

public partial class CollectionManager : Behaviour
{
    private static CollectionManager? s_instance;

    public readonly Dictionary<string, int> collections = new(StringComparer.Ordinal);

    public static CollectionManager? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<CollectionManager>();
            }
            return s_instance;
        }
    }

    public void CollectOne(string thingee, string name) => collections[thingee] = GetNumCollected(thingee) + 1;

    public int GetNumCollected(string s) => s is not null && collections.TryGetValue(s, out var n) ? n : 0;

    public void Reset() => collections.Clear();
}
