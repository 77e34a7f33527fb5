/*
 * Counts collected things by string key and gives access to the scene's manager, searched for
 * again when the cached one is not alive.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class CollectionManager : Behaviour
{
    private static CollectionManager? s_instance;

    public Dictionary<string, int> collections = [];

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

    /// <summary>
    /// A key without an entry reads as 0 and is not added.
    /// </summary>
    public int GetNumCollected(string s) => collections.TryGetValue(s, out var n) ? n : 0;
}
