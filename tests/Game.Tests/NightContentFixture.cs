using System.Text.Json;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>
/// The shipped night files beside a scene that carries every name the house plan gives (content/house/house.json)
/// where the house builder puts it: floors and rooms, player and monster nodes, doors, switches, props, burned
/// books, collectibles with their nights, the typewriter's objects, and one monster of each kind with its scare
/// camera. Everything waits under inactive roots, so nothing wakes: the files are checked, not played.
/// Texts and sound groups are the ones the content folder defines.
/// </summary>
internal sealed class NightContentFixture : IDisposable
{
    private static readonly JsonDocumentOptions s_json = new() { CommentHandling = JsonCommentHandling.Skip };

    private readonly Dictionary<string, GameObject> _objects = [];

    public NightContentFixture()
    {
        Host = new HeadlessHost();
        Monster.monsters.Clear();
        ContentRoot = FindContentRoot();
        var house = Root("House");
        AddPlan(house, Path.Combine(ContentRoot, "house", "house.json"));
        // Made by the scene builder around the typewriter, whatever the plan says.
        var typewriter = Add(house, "TypewriterMaster");
        typewriter.AddComponent<LookyLoo>();
        Add(typewriter, "P_TypewriterPaper_PellamA");
        Add(typewriter, "P_TypewriterPaper_PellamANoAnim");
        Add(_objects["P_StudyTypewriter"], "ResetFromDeath");

        var monsters = Root("Monsters");
        foreach (var kind in Enum.GetValues<Monster.Type>())
        {
            if (kind == Monster.Type.None)
            {
                continue;
            }
            var go = Add(monsters, kind.ToString());
            var m = go.AddComponent<Monster>();
            m.type = kind;
            m.inYourFaceCamera = Add(monsters, kind + "Scare").AddComponent<JumpScareCam>();
        }

        var level = Root("Level");
        for (var n = 0; n <= GameConstants.TotalNights; n++)
        {
            var night = Add(level, "Night_" + n).AddComponent<Night>();
            night.night = n;
            Nights.Add(night);
        }

        Checks = ContentChecks();
    }

    public HeadlessHost Host { get; }

    public string ContentRoot { get; }

    /// <summary>The night components 0 to 6, in order.</summary>
    public List<Night> Nights { get; } = [];

    public NightLoader.Checks Checks { get; }

    /// <summary>Scene pages ("page" collectibles) per night that lie in play from the night's start.</summary>
    public Dictionary<int, List<string>> PagesByNight { get; } = [];

    public string NightFile(int n) => Path.Combine(ContentRoot, "nights", "night" + n + ".json");

    public string TutorialFile => Path.Combine(ContentRoot, "nights", "tutorial.json");

    /// <summary>The object of a name or of a path's last part ("House/Floor_Ground/Hall").</summary>
    public GameObject? Find(string name) => _objects.GetValueOrDefault(name[(name.LastIndexOf('/') + 1)..]);

    public bool Has<T>(string name) where T : Component => Find(name)?.GetComponent<T>() is not null;

    public static JsonDocument Parse(string path) => JsonDocument.Parse(File.ReadAllBytes(path), s_json);

    public void Dispose()
    {
        Monster.monsters.Clear();
        Host.Dispose();
    }

    // ---- names from the plan ----

    private void AddPlan(GameObject house, string path)
    {
        using var doc = Parse(path);
        var root = doc.RootElement;
        // Rooms stand under their floor, as built: "House/Floor_<floor>/<room>" (the art house repeats the names).
        var floors = new Dictionary<string, GameObject>();
        foreach (var f in Items(root, "floors"))
        {
            floors[Name(f)] = Add(house, "Floor_" + Name(f));
        }
        var rooms = new Dictionary<string, GameObject>();
        foreach (var r in Items(root, "rooms"))
        {
            var name = Name(r);
            rooms[name] = Add(floors[r.GetProperty("floor").GetString()!], name);
            rooms[name].AddComponent<Room>();
        }
        GameObject RoomOf(JsonElement e) =>
            e.TryGetProperty("room", out var r) && r.ValueKind == JsonValueKind.String && rooms.TryGetValue(r.GetString()!, out var go) ? go : house;

        foreach (var e in Items(root, "playerNodes"))
        {
            var go = Add(RoomOf(e), Name(e));
            go.AddComponent<PlayerNode>();
            go.AddComponent<LookyLoo>();
        }
        foreach (var e in Items(root, "monsterNodes"))
        {
            Add(RoomOf(e), Name(e)).AddComponent<MonsterNode>();
        }
        foreach (var e in Items(root, "doors"))
        {
            var go = Add(RoomOf(e), Name(e));
            go.AddComponent<Door>();
            go.AddComponent<LookyLoo>();
        }
        foreach (var e in Items(root, "switches"))
        {
            var go = Add(RoomOf(e), Name(e));
            go.AddComponent<LightSwitch>();
            go.AddComponent<LookyLoo>();
        }
        foreach (var e in Items(root, "props"))
        {
            var go = Add(RoomOf(e), Name(e));
            go.AddComponent<MovingThing>();
            go.AddComponent<LookyLoo>();
        }
        foreach (var e in Items(root, "burnedBooks"))
        {
            var go = Add(RoomOf(e), Name(e));
            go.AddComponent<BurnedBook>();
            go.AddComponent<LookyLoo>();
        }
        foreach (var e in Items(root, "collectibles"))
        {
            var type = e.TryGetProperty("type", out var t) ? t.GetString()! : Collectible.PageType;
            var nights = new List<int>();
            if (e.TryGetProperty("activeNights", out var a))
            {
                foreach (var n in a.EnumerateArray())
                {
                    nights.Add(n.GetInt32());
                }
            }
            var startOff = e.TryGetProperty("startOff", out var off) && off.GetBoolean();
            AddCollectible(RoomOf(e), Name(e), type, nights, startOff);
        }
    }

    private static JsonElement.ArrayEnumerator Items(JsonElement root, string list) =>
        root.TryGetProperty(list, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : default;

    private static string Name(JsonElement e) => e.GetProperty("name").GetString()!;

    private void AddCollectible(GameObject parent, string name, string type, List<int> nights, bool startOff)
    {
        var go = Add(parent, name);
        var c = go.AddComponent<Collectible>();
        c.collectibleType = type;
        c.activeNights = nights;
        c.startOff = startOff;
        go.AddComponent<LookyLoo>();
        // A page hidden at the start comes into play only as a monster's drop, counted with its carrier.
        if (type != Collectible.PageType || startOff)
        {
            return;
        }
        foreach (var n in nights)
        {
            if (!PagesByNight.TryGetValue(n, out var list))
            {
                PagesByNight[n] = list = [];
            }
            list.Add(name);
        }
    }

    // ---- scene objects ----

    private GameObject Root(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    private GameObject Add(GameObject parent, string name)
    {
        Assert.False(_objects.ContainsKey(name), "the house names " + name + " twice");
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        _objects[name] = go;
        return go;
    }

    // ---- texts and sound groups the content defines ----

    /// <summary>Checks against the content folder's sound recipes and texts.</summary>
    public static NightLoader.Checks ContentChecks() => new() { HasSoundGroup = SoundGroups().Contains, HasText = TextChecker() };

    private static HashSet<string> SoundGroups()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(FindContentRoot(), "sounds"), "*.json"))
        {
            using var doc = Parse(file);
            foreach (var g in Items(doc.RootElement, "groups"))
            {
                names.Add(Name(g));
            }
        }
        return names;
    }

    /// <summary>A text reference holds when its id exists and, where it names one, under the same internal name.</summary>
    private static Func<ManagedEntryRef, bool> TextChecker()
    {
        var texts = new Dictionary<int, string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(FindContentRoot(), "Localization"), "*.json"))
        {
            using var doc = Parse(file);
            foreach (var e in Items(doc.RootElement, "data"))
            {
                texts[e.GetProperty("id").GetInt32()] = e.GetProperty("internalName").GetString()!;
            }
        }
        return r => texts.TryGetValue(r.Id, out var name) && (string.IsNullOrEmpty(r.InternalName) || r.InternalName == name);
    }

    internal static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "nights")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("no content/nights above " + AppContext.BaseDirectory);
    }
}
