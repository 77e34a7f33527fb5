using System.Numerics;
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Houses;
using EngineColor = Velta.Engine.Color;

namespace Velta.Desktop.Demo;

/// <summary>
/// What the player acts on in the demo room, wired as the gameplay scene wires it: footprints on the
/// floor under every node as the nodes' look targets, the rig's tracker connected to the movement
/// controller, a book on the bed whose outline pulses, the scene's palette, and the dwell reticle in
/// front of the camera.
/// </summary>
public static class DemoLook
{
    /// <summary>Which footprints each node offers; pairs farther apart than a tap reaches (10 m) are left out.</summary>
    public static readonly (string From, string[] To)[] Adjacency =
    [
        ("P_Door", ["P_Window", "P_Table"]),
        ("P_Window", ["P_Door", "P_Table"]),
        ("P_Table", ["P_Door", "P_Window", "P_Corner"]),
        ("P_Corner", ["P_Table"]),
    ];

    public const string FootprintsSuffix = " Footprints";
    public const string BookName = "Book";

    /// <summary>Height of the footprints above the boards.</summary>
    public const float FootprintHeight = 0.02f;

    private static Mesh? s_footprints;

    /// <summary>
    /// Adds the look targets to the inactive rig and house, so every node and the player find them when they wake.
    /// </summary>
    public static void AddLookTargets(GameObject rigObject, GameObject room, PlayerNodeController controller, Player player)
    {
        new GameObject("Palette").AddComponent<Palette>();

        var tracker = rigObject.AddComponent<LookyLooTracker>();
        player.lookyLooTracker = tracker;
        controller.onArrived.AddPersistentListener(tracker, nameof(LookyLooTracker.ActivateRelevantNodes));
        controller.onNodeChanged.AddPersistentListener(tracker, nameof(LookyLooTracker.OnNodeChanged));

        var footprintMaterial = new Material(Engine.Shader.Unlit, "Footprints")
        {
            Color = EngineColor.White,
            RenderQueue = Material.TransparentQueue,
        };
        var loos = new Dictionary<string, LookyLoo>(StringComparer.Ordinal);
        foreach (var name in DemoRig.NodeNames)
        {
            var node = room.Transform.Find(name)!.GetComponent<PlayerNode>()!;
            node.ghostBoy = Footprints(room, name + FootprintsSuffix, node.Transform.Position, footprintMaterial);
            loos[name] = node.GameObject.AddComponent<LookyLoo>();
        }

        var book = Book(room);
        foreach (var (from, to) in Adjacency)
        {
            var node = loos[from].GetComponent<PlayerNode>()!;
            foreach (var other in to)
            {
                node.adjacentNodes.Add(loos[other]);
            }
            node.adjacentNodes.Add(book);
        }
        room.AddComponent<DemoLookStart>();
    }

    /// <summary>
    /// The footprints below a node: a pair of soles lying on the floor, faded in by the node's look target.
    /// They stand beside the node, not under it, because a node takes the first box collider below it as its peek box.
    /// </summary>
    private static MeshRenderer Footprints(GameObject room, string name, Vector3 nodePosition, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(room.Transform, false);
        go.Transform.Position = new Vector3(nodePosition.X, FootprintHeight, nodePosition.Z);
        // The marker's forward is the floor's normal; the look target rolls it so the toes point away from the eye.
        go.Transform.Rotation = MathX.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        go.AddComponent<MeshFilter>().Mesh = s_footprints ??= FootprintsMesh();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        // Generous and thin: the pointing ray rests on the pair, not on one sole.
        go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.75f, 0.03f);
        return renderer;
    }

    /// <summary>Two soles, left one back, right one forward, in the XY plane; each triangle both ways so either side shows.</summary>
    private static Mesh FootprintsMesh()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        Sole(vertices, triangles, new Vector2(-0.1f, -0.12f));
        Sole(vertices, triangles, new Vector2(0.1f, 0.12f));
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vector3.UnitZ);
        var mesh = new Mesh("Footprints")
        {
            Vertices = [.. vertices],
            Normals = normals,
            Uv = new Vector2[vertices.Count],
            Triangles = [.. triangles],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    // A sole is a ball of the foot and a smaller heel, each an ellipse fan.
    private static void Sole(List<Vector3> vertices, List<int> triangles, Vector2 at)
    {
        Ellipse(vertices, triangles, at + new Vector2(0f, 0.06f), 0.065f, 0.11f);
        Ellipse(vertices, triangles, at + new Vector2(0f, -0.11f), 0.05f, 0.06f);
    }

    private static void Ellipse(List<Vector3> vertices, List<int> triangles, Vector2 center, float rx, float ry)
    {
        const int Segments = 16;
        var c = vertices.Count;
        vertices.Add(new Vector3(center, 0f));
        for (var i = 0; i < Segments; i++)
        {
            var a = i * MathF.Tau / Segments;
            vertices.Add(new Vector3(center.X + (rx * MathF.Cos(a)), center.Y + (ry * MathF.Sin(a)), 0f));
        }
        for (var i = 0; i < Segments; i++)
        {
            var a = c + 1 + i;
            var b = c + 1 + ((i + 1) % Segments);
            triangles.AddRange([c, a, b, c, b, a]);
        }
    }

    /// <summary>A book on the bed: a collectible look target whose outline flashes while nobody looks at it.</summary>
    private static LookyLoo Book(GameObject room)
    {
        var book = Primitives.Create(PrimitiveType.Cube, BookName);
        book.Transform.SetParent(room.Transform, false);
        // At the foot of the bed, clear of the page that lies on it.
        book.Transform.Position = new Vector3(-2.35f, 0.645f, 3.8f);
        book.Transform.Rotation = MathX.Euler(0f, 25f, 0f);
        book.Transform.LocalScale = new Vector3(0.32f, 0.09f, 0.24f);
        book.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Engine.Shader.Lit, "Book Cover") { Color = new EngineColor(0.45f, 0.12f, 0.1f) };
        var collectible = book.AddComponent<Collectible>();
        // Not a page: taken at once when its dwell fires, counted as a book on the demo's night.
        collectible.collectibleType = "book";
        collectible.activeNights = [1];
        collectible.timeToCollect = 1f;
        book.AddComponent<OutlineBlinger>();
        return book.AddComponent<LookyLoo>();
    }

    /// <summary>The dwell reticle of the gameplay scene, in front of the demo's camera.</summary>
    public static ReticleFiller AddReticle(Camera camera) => ReticleBuild.Build(camera);
}

/// <summary>
/// The demo ships no pooled effect templates, so its footprints go without the hover effect instead of
/// reporting the missing template at the first dwell.
/// </summary>
public sealed class DemoLookStart : Behaviour
{
    private readonly List<LookyLoo> _loos = [];

    protected override void Start()
    {
        Scenes.FindAll(_loos);
        foreach (var loo in _loos)
        {
            loo.assetRef_HoverFX = default;
        }
        _loos.Clear();
    }
}
