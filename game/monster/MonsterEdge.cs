using Velta.Game.Houses;

namespace Velta.Game.Monsters;

/// <summary>A directed edge of the monster graph, owned by its source node's edge list.</summary>
[Serializable]
public sealed class MonsterEdge
{
    public MonsterNode? destinationNode;

    /// <summary>Straight-line length in metres, measured when the graph is built.</summary>
    public float distance;

    /// <summary>The door the edge passes through; the build's door search overwrites it where it finds one.</summary>
    public Door? door;

    /// <summary>Whether patrols may take the edge; edges added by the reverse-edge repair are false.</summary>
    public bool patrol;
}
