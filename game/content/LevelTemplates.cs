using System.Numerics;
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Content;

/// <summary>
/// The level's pooled templates, built in code once per run and registered with the asset manager under
/// their names: the look targets' effects, the capture effects, the villain's head, the page a gnome
/// drops, the shadow projector and the level UI with its peek stick, options button and noise widgets.
/// </summary>
public static class LevelTemplates
{
    public const string BookCapture = "_FX_BookCapture";
    public const string MonsterCapture = "_FX_MonsterCapture";
    public const string WendleHead = "_WendleHead";
    public const string PageDrop = "_PageDrop";
    public const string ShadowProjector = "_ShadowProjector";
    public const string LevelUI = "_LevelUI";

    private const string Folder = "Templates/Level/";

    private static readonly HashSet<string> s_registered = new(StringComparer.Ordinal);

    static LevelTemplates() => World.AddResetHook(static () => s_registered.Clear());

    /// <summary>Every template name the level refers to.</summary>
    public static readonly string[] Names =
    [
        InteractiveFX.FootPrintHoverAsset, InteractiveFX.FootPrintActivateAsset, InteractiveFX.LightSwitchActivateAsset,
        BookCapture, MonsterCapture, WendleHead, PageDrop, ShadowProjector, LevelUI,
    ];

    public static bool IsRegistered(string name) => s_registered.Contains(name);

    /// <summary>Registers each template once; the asset manager hands them to the pool by name.</summary>
    public static void RegisterAll()
    {
        Add(InteractiveFX.FootPrintHoverAsset, root => Glow(root, new Vector3(0.7f, 0.02f, 0.7f), 0f));
        Add(InteractiveFX.FootPrintActivateAsset, root => Glow(root, new Vector3(0.9f, 0.03f, 0.9f), 1f));
        Add(InteractiveFX.LightSwitchActivateAsset, root => Glow(root, new Vector3(0.25f), 0.8f));
        Add(BookCapture, root => Burst(root, new Color(1f, 0.75f, 0.35f), 5f));
        Add(MonsterCapture, root => Burst(root, new Color(0.7f, 0.85f, 1f), 3f));
        Add(WendleHead, BuildWendleHead);
        Add(PageDrop, BuildPageDrop);
        Add(ShadowProjector, static root =>
        {
            root.AddComponent<PoolObject>();
            root.AddComponent<ShadowProjector>();
            root.AddComponent<ShadowDrawTarget>();
        });
        Add(LevelUI, LevelUiTemplate.Build);
    }

    private static void Add(string name, Action<GameObject> build)
    {
        if (!s_registered.Add(name))
        {
            return;
        }
        var path = Folder + name;
        Templates.Register(path, build);
        AssetManager.instance.Add(new AssetManagerRef(name), Templates.Get(path));
    }

    /// <summary>A flat soft glow faded in by the look target that spawned it; one-shot when it has a lifetime.</summary>
    private static void Glow(GameObject root, Vector3 size, float lifetime)
    {
        var pooled = root.AddComponent<PoolObject>();
        if (lifetime > 0f)
        {
            pooled.oneShot = true;
            pooled.OneShotTime = lifetime;
        }
        var glow = Templates.CreateChild(root, "Glow");
        glow.Transform.LocalScale = size;
        glow.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Get(PrimitiveType.Sphere);
        glow.AddComponent<MeshRenderer>().SharedMaterial = Translucent("FX Glow", new Color(1f, 1f, 1f, 0.45f));
        glow.AddComponent<Fader>();
    }

    /// <summary>A bright flash with a light that dies away: the capture of a page, the book or a monster.</summary>
    private static void Burst(GameObject root, Color color, float lifetime)
    {
        var pooled = root.AddComponent<PoolObject>();
        pooled.oneShot = true;
        pooled.OneShotTime = lifetime;
        var glow = Templates.CreateChild(root, "Glow");
        glow.Transform.LocalScale = new Vector3(0.35f);
        glow.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Get(PrimitiveType.Sphere);
        glow.AddComponent<MeshRenderer>().SharedMaterial = Translucent("FX Burst " + root.Name, color with { A = 0.6f });
        glow.AddComponent<Fader>();
        var light = Templates.CreateChild(root, "Light").AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = 2.5f;
        light.Range = 3f;
    }

    /// <summary>The villain's head that rises from the book when he is captured.</summary>
    private static void BuildWendleHead(GameObject root)
    {
        root.AddComponent<PoolObject>();
        var skull = Templates.CreateChild(root, "Skull");
        skull.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        skull.Transform.LocalScale = new Vector3(0.12f, 0.15f, 0.13f);
        skull.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Get(PrimitiveType.Sphere);
        skull.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Wendle Head") { Color = new Color(0.14f, 0.11f, 0.13f) };
        foreach (var x in new[] { -0.025f, 0.025f })
        {
            var eye = Templates.CreateChild(root, "Eye");
            eye.Transform.LocalPosition = new Vector3(x, 0.14f, 0.06f);
            eye.Transform.LocalScale = new Vector3(0.015f);
            eye.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Get(PrimitiveType.Sphere);
            eye.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Unlit, "Wendle Eye") { Color = new Color(1f, 0.15f, 0.05f) };
        }
    }

    /// <summary>The page a blue gnome carries and drops: a collectible page with its own look target.</summary>
    private static void BuildPageDrop(GameObject root)
    {
        root.AddComponent<PoolObject>();
        var sheet = Templates.CreateChild(root, "Sheet");
        sheet.Transform.LocalScale = new Vector3(0.21f, 0.005f, 0.28f);
        sheet.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        sheet.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Dropped Page") { Color = new Color(0.92f, 0.88f, 0.76f) };
        root.AddComponent<SphereCollider>().Radius = 0.25f;
        var page = root.AddComponent<Collectible>();
        page.collectibleType = Collectible.PageType;
        page.activeNights = [.. Enumerable.Range(0, GameConstants.TotalNights + 1)];
        page.timeToCollect = 1f;
        root.AddComponent<LookyLoo>().notNodeBased = true;
    }

    private static Material Translucent(string name, Color color) =>
        new(Shader.Unlit, name) { Color = color, RenderQueue = Material.TransparentQueue };
}
