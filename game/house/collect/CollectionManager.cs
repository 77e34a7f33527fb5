using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>
/// What the player has collected this night, counted by type name in memory only, and the reset of the
/// scene's collectibles when a night starts over.
/// </summary>
public sealed partial class CollectionManager : Behaviour
{
    private static CollectionManager? s_instance;

    static CollectionManager() => World.AddResetHook(static () =>
    {
        s_instance = null;
        myCollectibles = [];
        OneCollected = null;
    });

    public readonly Dictionary<string, int> collections = new(StringComparer.Ordinal);
    public readonly List<Collectible> mySceneSpawnedCollectibles = [];

    /// <summary>The collectibles below the live manager; refilled whenever a manager wakes.</summary>
    public static Collectible[] myCollectibles = [];

    /// <summary>Raised with the type name and the collected object's name.</summary>
    public static event Action<string, string>? OneCollected;

    public static CollectionManager? instance
    {
        get
        {
            if (s_instance is null || s_instance.IsDestroyed)
            {
                s_instance = Scenes.FindFirst<CollectionManager>(includeInactive: true);
            }
            return s_instance;
        }
    }

    protected override void Awake()
    {
        s_instance = this;
        myCollectibles = ActiveBelow.Gather<Collectible>(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
            // The scene's collectibles die with it; a reload gathers its own.
            myCollectibles = [];
        }
    }

    public void CollectOne(string thingee, string name)
    {
        collections[thingee] = collections.GetValueOrDefault(thingee) + 1;
        RaiseOneCollected(thingee, name);
    }

    public int GetNumCollected(string s) => s is not null && collections.TryGetValue(s, out var n) ? n : 0;

    public void Reset()
    {
        foreach (var c in myCollectibles)
        {
            if (EngineObject.IsAlive(c))
            {
                c.Reset(false);
            }
        }
        collections.Clear();
        foreach (var c in mySceneSpawnedCollectibles)
        {
            if (EngineObject.IsAlive(c))
            {
                c.Reset(true);
                c.GameObject.SetActive(false);
            }
        }
        mySceneSpawnedCollectibles.Clear();
    }

    public void AddSpawnedSceneCollectible(Collectible col)
    {
        if (col is not null && !mySceneSpawnedCollectibles.Contains(col))
        {
            mySceneSpawnedCollectibles.Add(col);
        }
    }

    // A listener whose component has been destroyed (a scene that was left) is dropped rather than called.
    private static void RaiseOneCollected(string thingee, string name)
    {
        if (OneCollected is not { } handlers)
        {
            return;
        }
        foreach (var d in handlers.GetInvocationList())
        {
            if (d.Target is EngineObject { IsDestroyed: true })
            {
                OneCollected -= (Action<string, string>)d;
                continue;
            }
            ((Action<string, string>)d)(thingee, name);
        }
    }
}
