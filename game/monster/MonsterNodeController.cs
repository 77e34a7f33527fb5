using Velta.Engine;

namespace Velta.Game.Monsters;

/// <summary>
/// Owns the house's one monster graph. At its first frame it collects the nodes under it, adds the
/// missing reverse edges, measures the edges, computes every shortest path length and finds the doors
/// the edges pass through; afterwards the graph is static and answers the navigation queries.
/// </summary>
public partial class MonsterNodeController : Behaviour
{
    private static MonsterNodeController? s_instance;

    /// <summary>The graph's nodes in hierarchy order: the order of every scan.</summary>
    public MonsterNode[] nodes = [];

    public static MonsterNodeController? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<MonsterNodeController>();
            }
            return s_instance;
        }
    }

    /// <summary>Whether the graph has been built.</summary>
    public bool IsBuilt { get; private set; }

    protected override void Start() => Build();
}
