/*
 * Serves lookups from a flat distance matrix that it neither copies nor changes. The offset marks
 * where the row starts, and a node's own graphIndex gives the column, so a lookup needs no
 * hashing.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Velta.Game.Monsters;

/// <summary>
/// One node's row of the graph's distance matrix, read as a map from node to distance. A node that is
/// not part of the graph reads as unreachable instead of failing the lookup.
/// </summary>
public sealed class NodeDistanceTable : IReadOnlyDictionary<MonsterNode, float>
{
    public static readonly NodeDistanceTable Empty = new([], [], 0);

    /// <summary>
    /// Column order of the row: the node at position i is expected to have graphIndex i, or IndexOf
    /// rejects it.
    /// </summary>
    private readonly MonsterNode[] _nodes;
    private readonly float[] _matrix;
    /// <summary>
    /// With three nodes and offset 6, a key whose graphIndex is 1 reads _matrix[7].
    /// </summary>
    private readonly int _offset;

    internal NodeDistanceTable(MonsterNode[] nodes, float[] matrix, int offset)
    {
        _nodes = nodes;
        _matrix = matrix;
        _offset = offset;
    }

    public int Count => _nodes.Length;

    public float this[MonsterNode? key] => IndexOf(key) is var i and >= 0 ? _matrix[_offset + i] : MonsterNode.Unreachable;

    public bool ContainsKey(MonsterNode key) => IndexOf(key) >= 0;

    /// <summary>
    /// True means the node belongs to this graph, not that it can be reached.
    /// </summary>
    public bool TryGetValue(MonsterNode key, [MaybeNullWhen(false)] out float value)
    {
        var i = IndexOf(key);
        value = i >= 0 ? _matrix[_offset + i] : MonsterNode.Unreachable;
        return i >= 0;
    }

    public IEnumerable<MonsterNode> Keys => _nodes;

    public IEnumerable<float> Values
    {
        get
        {
            for (var i = 0; i < _nodes.Length; i++)
            {
                yield return _matrix[_offset + i];
            }
        }
    }

    public IEnumerator<KeyValuePair<MonsterNode, float>> GetEnumerator()
    {
        for (var i = 0; i < _nodes.Length; i++)
        {
            yield return new KeyValuePair<MonsterNode, float>(_nodes[i], _matrix[_offset + i]);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int IndexOf(MonsterNode? key)
    {
        if (key is null)
        {
            return -1;
        }
        // The cast to uint turns a negative index into a huge one, so one comparison covers both
        // bounds. The reference check turns away a node of another graph that has the same index.
        var i = key.graphIndex;
        return (uint)i < (uint)_nodes.Length && ReferenceEquals(_nodes[i], key) ? i : -1;
    }
}
