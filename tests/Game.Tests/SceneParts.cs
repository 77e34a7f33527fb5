using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

/// <summary>Building bits the small house fixtures share.</summary>
internal static class SceneParts
{
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A player node under the room, kept by name.</summary>
    public static PlayerNode Node(Dictionary<string, PlayerNode> nodes, GameObject room, string name, Vector3 localPosition)
    {
        var node = Child(room, name, localPosition).AddComponent<PlayerNode>();
        nodes.Add(name, node);
        return node;
    }
}
