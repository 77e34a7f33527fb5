using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Content;

/// <summary>
/// One build of the level around a built house. New roots stay inactive until everything is in place and
/// are made in wake order: the palette, the monsters (hunters first, the dog last, so it cannot answer its
/// own bark), the scare cameras (kept inactive), then the level controller, whose nights name them all.
/// </summary>
internal sealed partial class LevelConstruction(HouseScene house, Scene scene, LevelBuildOptions options, IReadOnlySet<string> sounds)
{
    private readonly List<GameObject> _roots = [];
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    /// <summary>The object being made when something fails.</summary>
    public string CurrentObject { get; private set; } = "$";

    private static string File => HousePlanReader.ShippedFile;

    public LevelScene Run()
    {
        try
        {
            return Build();
        }
        catch (Exception e) when (e is not HousePlanException)
        {
            Abandon();
            throw new HousePlanException(File, CurrentObject, "building the level failed: " + e.Message, e);
        }
        catch
        {
            Abandon();
            throw;
        }
    }

    private LevelScene Build()
    {
        HouseLayers.EnsureNamed();
        LevelTemplates.RegisterAll();
        if (house.RigRoot is null || house.Rig is null || house.MainCamera is null)
        {
            throw Fail("CameraRig", "the level needs the house built with its camera rig");
        }

        var paletteRoot = Root("Palette", Vector3.Zero);
        BuildPalette(paletteRoot);
        var (monstersRoot, scareRoot) = MonsterRoots();
        var levelRoot = Root("Level", house.HouseRoot.Transform.Position);

        var rig = BuildRigParts(house.RigRoot, house.Rig, house.MainCamera);
        var hud = BuildHud(house.RigRoot, rig.HudCamera);
        var monsters = BuildMonsters(monstersRoot, scareRoot);
        var (progression, hints) = BuildLevel(levelRoot, hud);

        var result = new LevelScene
        {
            House = house,
            Level = progression,
            Hud = hud.Chair,
            Book = rig.Book,
            Reticle = rig.Reticle,
            Hints = hints,
            Typewriter = house.Targets.TryGetValue(HouseConstruction.TypewriterName, out var tw) ? tw.GetComponent<GameTypewriter>() : null,
        };
        result.Monsters.AddRange(monsters);
        result.Roots.AddRange(_roots);

        LoadTutorial(result);
        LoadNights(result, progression);
        ConnectDialogMap(hud, result);
        CurrentObject = "$";
        LevelChecks.Check(result, File);

        // In a loaded scene the roots wake when it activates; built into a live one they wake here, in order.
        foreach (var r in _roots)
        {
            if (r != scareRoot)
            {
                r.SetActive(true);
            }
        }
        // The scare cameras' parent is active; each camera waits inactive until its scare.
        scareRoot.SetActive(true);
        return result;
    }

    /// <summary>Removes every root made so far, the house's too: a failed build leaves nothing half-made.</summary>
    private void Abandon()
    {
        foreach (var r in _roots)
        {
            if (EngineObject.IsAlive(r))
            {
                EngineObject.Destroy(r);
            }
        }
        _roots.Clear();
        foreach (var r in house.Roots)
        {
            if (EngineObject.IsAlive(r))
            {
                EngineObject.Destroy(r);
            }
        }
    }

    private GameObject Root(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = position;
        _roots.Add(go);
        return go;
    }

    internal static GameObject Child(GameObject parent, string name, Vector3 localPosition, int layer = -1)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        if (layer >= 0)
        {
            go.Layer = layer;
        }
        return go;
    }

    private Material Lit(string name, Color color) => Mat(name, Shader.Lit, color);

    private Material Unlit(string name, Color color) => Mat(name, Shader.Unlit, color);

    private Material Mat(string name, Shader shader, Color color)
    {
        if (!_materials.TryGetValue(name, out var m))
        {
            m = new Material(shader, name) { Color = color };
            if (color.A < 1f)
            {
                m.RenderQueue = Material.TransparentQueue;
            }
            _materials[name] = m;
        }
        return m;
    }

    private HousePlanException Fail(string obj, string reason) => new(File, obj, reason);

    private void BuildPalette(GameObject root)
    {
        CurrentObject = "Palette";
        root.AddComponent<Palette>();
        var pulse = root.AddComponent<GlobalBlingPulse>();
        var data = DataAsset.CreateInstance<BlingPaletteData>();
        data.Name = "BlingPalette";
        data.minPulseSpeed = 4f;
        data.maxPulseSpeed = 7f;
        data.minRimPower = 2.5f;
        data.maxRimPower = 4f;
        data.outlineColor = new Color(1f, 0.93f, 0.7f);
        data.highlightColor = new Color(1f, 0.85f, 0.45f);
        pulse.paletteData = data;
    }
}
