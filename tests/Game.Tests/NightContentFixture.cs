using System.Text.Json;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game;

namespace Velta.Game.Tests;

/// <summary>
/// The shipped night files beside a scene that carries every name the house plan gives (content/house/house.json),
/// or, while no plan is shipped, the names of the minimal house: rooms, player and monster nodes, doors, switches,
/// props, burned books, collectibles with their nights, the typewriter's objects and one monster of each kind with
/// its scare camera. Everything waits under inactive roots, so nothing wakes: the files are checked, not played.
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
        var plan = Path.Combine(ContentRoot, "house", "house.json");
        FromPlan = File.Exists(plan);

        var house = Root("House");
        if (FromPlan)
        {
            AddPlan(house, plan);
        }
        else
        {
            AddMinimalHouse(house);
        }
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

        Checks = new NightLoader.Checks { HasSoundGroup = SoundGroups().Contains, HasText = TextChecker() };
    }

    public HeadlessHost Host { get; }

    public string ContentRoot { get; }

    /// <summary>True when the names came from the shipped house plan.</summary>
    public bool FromPlan { get; }

    /// <summary>The night components 0 to 6, in order.</summary>
    public List<Night> Nights { get; } = [];

    public NightLoader.Checks Checks { get; }

    /// <summary>Scene pages ("page" collectibles) per night.</summary>
    public Dictionary<int, List<string>> PagesByNight { get; } = [];

    public string NightFile(int n) => Path.Combine(ContentRoot, "nights", "night" + n + ".json");

    public string TutorialFile => Path.Combine(ContentRoot, "nights", "tutorial.json");

    public GameObject? Find(string name) => _objects.GetValueOrDefault(name);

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
        var rooms = new Dictionary<string, GameObject>();
        foreach (var r in Items(root, "rooms"))
        {
            var name = Name(r);
            rooms[name] = Add(house, name);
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
            AddCollectible(RoomOf(e), Name(e), type, nights);
        }
    }

    private static JsonElement.ArrayEnumerator Items(JsonElement root, string list) =>
        root.TryGetProperty(list, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : default;

    private static string Name(JsonElement e) => e.GetProperty("name").GetString()!;

    // ---- the minimal house, while no plan is shipped ----

    private void AddMinimalHouse(GameObject house)
    {
        (string Room, string[] Players, string[] Monsters)[] rooms =
        [
            ("StudyC", ["P_StudyStart", "P_StudyTypewriter", "P_StudyDrawers", "P_StudyFire", "P_StudyShelf", "P_StudyDoor", "P_StudyHide"],
                ["G_StudyIn", "G_StudyMid", "G_StudyBooks", "G_StudyDanger"]),
            ("StudyCloset", ["P_Closet"], []),
            ("Hall", ["P_Hall", "P_HallEast", "P_HallStairs"], ["G_HallOut", "G_Hall1", "G_Hall2", "G_Stairs", "G_HallKit", "G_HallBed"]),
            ("Kitchen", ["P_Kitchen", "P_KitchenSink", "P_KitchenPantry"], ["G_Kit1", "G_KitSwitch", "G_Kit2", "G_KitDead", "G_CellarTop"]),
            ("Bedroom", ["P_Bedroom", "P_BedHide"], ["G_Bed1", "G_Bed2", "G_BedL", "G_BedR", "G_Cab", "G_BedSwitch"]),
            ("BedroomNook", ["P_Nook", "P_NookCrouch"], ["G_Nook1", "G_Crouch"]),
            ("Attic", ["P_AtticLanding", "P_AtticMid", "P_AtticFar", "P_AtticStairs"], ["U_Stairs", "U_A1", "U_A2", "U_A3"]),
            ("BasementA", ["P_CellarTop", "P_BasementFoot", "P_BasementMid", "P_BasementStairs"], ["B_Stairs", "B_1", "B_2"]),
        ];
        var byName = new Dictionary<string, GameObject>();
        foreach (var (room, players, monsters) in rooms)
        {
            var go = Add(house, room);
            go.AddComponent<Room>();
            byName[room] = go;
            foreach (var p in players)
            {
                var node = Add(go, p);
                node.AddComponent<PlayerNode>();
                node.AddComponent<LookyLoo>();
            }
            foreach (var g in monsters)
            {
                Add(go, g).AddComponent<MonsterNode>();
            }
        }
        foreach (var (name, room) in (ReadOnlySpan<(string, string)>)[("D_Study", "StudyC"), ("D_Kitchen", "Hall"), ("D_Bed", "Hall"), ("D_Cellar", "Kitchen")])
        {
            var go = Add(byName[room], name);
            go.AddComponent<Door>();
            go.AddComponent<LookyLoo>();
        }
        foreach (var (name, room) in (ReadOnlySpan<(string, string)>)[("LS_Closet", "StudyC"), ("LS_Hall", "Hall"), ("LS_Kitchen", "Kitchen"), ("LS_Bedroom", "Bedroom"), ("LS_Attic", "Attic")])
        {
            var go = Add(byName[room], name);
            go.AddComponent<LightSwitch>();
            go.AddComponent<LookyLoo>();
        }
        foreach (var name in (ReadOnlySpan<string>)["M_InkDrawer", "M_BookDrawer", "M_Fireplace", "M_KitchenChair", "M_HallVase"])
        {
            var go = Add(byName["StudyC"], name);
            go.AddComponent<MovingThing>();
            go.AddComponent<LookyLoo>();
        }
        foreach (var name in (ReadOnlySpan<string>)["BB_Shelf", "BB_Zombie", "BB_Dog", "BB_Clown", "BB_Gnomes", "BB_Robot"])
        {
            var go = Add(byName["StudyC"], name);
            go.AddComponent<BurnedBook>();
            go.AddComponent<LookyLoo>();
        }
        AddCollectible(byName["StudyC"], "C_Ink", "ink", [0]);
        AddCollectible(byName["StudyC"], "C_Book", "book", [0]);
        AddCollectible(byName["StudyC"], "C_TutorialPage", Collectible.PageType, [0]);
        AddCollectible(byName["StudyCloset"], "C_StudyKey", "study key", [0]);
        AddCollectible(byName["Attic"], "K_Cellar", "cellar key", [5]);
        // The page slots with the nights the night table gives them.
        (string Name, string Room, int[] Nights)[] pages =
        [
            ("PG_Hall", "Hall", [3, 5]), ("PG_HallEast", "Hall", [2, 6]), ("PG_Kitchen", "Kitchen", [1, 4, 5]),
            ("PG_Pantry", "Kitchen", [3, 6]), ("PG_Bedroom", "Bedroom", [1, 3, 6]), ("PG_Nook", "BedroomNook", [2, 4]),
            ("PG_Attic", "Attic", [2, 5]), ("PG_AtticFar", "Attic", [4, 6]), ("PG_Basement", "BasementA", [3, 5, 6]),
        ];
        foreach (var (name, room, nights) in pages)
        {
            AddCollectible(byName[room], name, Collectible.PageType, [.. nights]);
        }
    }

    private void AddCollectible(GameObject parent, string name, string type, List<int> nights)
    {
        var go = Add(parent, name);
        var c = go.AddComponent<Collectible>();
        c.collectibleType = type;
        c.activeNights = nights;
        go.AddComponent<LookyLoo>();
        if (type != Collectible.PageType)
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

    private HashSet<string> SoundGroups()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentRoot, "sounds"), "*.json"))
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
    private Func<ManagedEntryRef, bool> TextChecker()
    {
        var texts = new Dictionary<int, string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentRoot, "Localization"), "*.json"))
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
