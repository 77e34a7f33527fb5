using System.Numerics;
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>Building bits the small house fixtures share.</summary>
internal static class SceneParts
{
    /// <summary>
    /// The level controller as the level's builder makes it: woken with its level UI template, so it spawns the
    /// level UI (peek stick, options button) that the camera rig finds on its first frame.
    /// </summary>
    public static Progression LevelController(string name = "Level")
    {
        LevelTemplates.RegisterAll();
        var go = new GameObject(name);
        go.SetActive(false);
        var level = go.AddComponent<Progression>();
        level.uiPrefab = new Olvane.SharedCore.AssetManagerRef(LevelTemplates.LevelUI);
        go.SetActive(true);
        return level;
    }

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
