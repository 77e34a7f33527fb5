/*
 * Checks that a bad house plan is refused with an error that names the file, the object and the
 * reason, and that a refused plan leaves nothing in the scene. Most of the cases are a table of
 * damages, each applied to a fresh copy of the shipped plan before building. Other tests feed the
 * reader malformed JSON and a path with no file, which must end in the same exception type. The
 * shipped plan itself has to pass all the checks, so each failure in the table comes from its
 * damage.
 */
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class HousePlanTests
{
    /// <summary>
    /// Each damage edits the plan in place; Object is compared exactly and Reason as a part of the
    /// text. The object blamed can differ from the one edited: clearing the list of BedroomNook is
    /// reported on Bedroom, which still lists it, and clearing the Upstairs portals is reported on
    /// the Ground portal left without a partner.
    /// </summary>
    private static readonly Dictionary<string, (Action<HousePlan> Damage, string Object, string Reason)> s_damaged = new()
    {
        ["node outside any room"] = (p => Player(p, "P_Hall").room = "Cellar", "P_Hall", "outside any room"),
        ["monster node with no room"] = (p => Monster(p, "G_Kit1").room = "", "G_Kit1", "outside any room"),
        ["one-sided portal"] = (p => p.floors.Find(f => f.name == "Upstairs")!.portals.Clear(), "Ground portal to Upstairs", "one-sided portal"),
        ["duplicate room name"] = (p => p.rooms.Find(r => r.name == "Parlor")!.name = "Hall", "Hall", "duplicate room name"),
        ["edge to an unknown node"] = (p => Monster(p, "G_Hall1").edges.Add(new EdgePlan { to = "G_Nowhere" }), "G_Hall1", "edge to unknown node 'G_Nowhere'"),
        ["door on no edge"] = (p => p.doors.Find(d => d.name == "D_Bed")!.between = ["G_Hall1", "G_Kit2"], "D_Bed", "door on no edge"),
        ["page with no nights"] = (p => p.collectibles.Find(c => c.name == "PG_Kitchen")!.activeNights.Clear(), "PG_Kitchen", "activeNights is empty"),
        ["missing sound group"] = (p => p.rooms.Find(r => r.name == "Kitchen")!.ambientLitLoop = "amb_missing", "Kitchen", "missing sound group 'amb_missing'"),
        ["floor graph in two pieces"] = (p =>
        {
            // Both directions have to go. With only its own edges cleared, G_KitDead would still
            // be tied to the graph by the edge from G_Kit2.
            Monster(p, "G_KitDead").edges.Clear();
            Monster(p, "G_Kit2").edges.RemoveAll(e => e.to == "G_KitDead");
        }, "G_KitDead", "not connected"),
        ["player node nobody reaches"] = (p =>
        {
            // Taken out of every node's list, because one remaining neighbour would be enough to
            // reach it. Its own list is left alone: being able to leave a node doesn't make it
            // reachable.
            foreach (var n in p.playerNodes)
            {
                n.adjacent.Remove("P_DiningWindow");
            }
        }, "P_DiningWindow", "cannot be reached"),
        ["edge across floors"] = (p => Monster(p, "G_Hall1").edges.Add(new EdgePlan { to = "U_A1" }), "G_Hall1", "on another floor"),
        ["composite room one way"] = (p => p.rooms.Find(r => r.name == "BedroomNook")!.compositeRooms.Clear(), "Bedroom", "does not list it back"),
        ["night out of range"] = (p => p.doors.Find(d => d.name == "D_Kitchen")!.startsOpenNights.Add(7), "D_Kitchen", "night 7"),
        ["unknown adjacent target"] = (p => Player(p, "P_Kitchen").adjacent.Add("M_Nothing"), "P_Kitchen", "unknown adjacent target 'M_Nothing'"),
        ["a room 1e30 m wide"] = (p => p.rooms.Find(r => r.name == "Kitchen")!.max = new System.Numerics.Vector2(1e30f, 4f), "Kitchen", "max.x is 1E+30, outside the house's range"),
        ["a node at NaN"] = (p => Player(p, "P_Hall").at = new System.Numerics.Vector2(float.NaN, 0f), "P_Hall", "at.x is NaN"),
        ["a furniture piece 2 km tall"] = (p => p.rooms.Find(r => r.name == "Hall")!.furniture[0].size = new System.Numerics.Vector3(1f, 2000f, 1f), "Hall", "size.y is 2000"),
        ["a house centre past the range"] = (p => p.center = new System.Numerics.Vector3(0f, 0f, -1001f), "house", "center.z is -1001"),
        ["light named like a bake helper"] = (p => p.rooms.Find(r => r.name == "Hall")!.lights[0].name = "Point light_Baked", "Hall", "switched off at run time"),
    };

    /// <summary>
    /// Passes only the names on to the theory; the delegates stay in the table and are looked up
    /// there.
    /// </summary>
    public static TheoryData<string> DamagedCases()
    {
        var data = new TheoryData<string>();
        foreach (var k in s_damaged.Keys)
        {
            data.Add(k);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void A_damaged_plan_fails_with_file_object_and_reason_and_builds_nothing(string name)
    {
        var (damage, obj, reason) = s_damaged[name];
        // The host is there before the build, so an empty scene at the end shows that the plan was
        // refused, not that there was nowhere to build.
        using var f = new HousePlanFixture();
        var plan = HousePlanFixture.Plan();
        damage(plan);
        var e = Assert.Throws<HousePlanException>(() => f.Build(plan));
        Assert.Equal(HousePlanFixture.File, e.File);
        Assert.Equal(obj, e.ObjectName);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
        // Fixes the whole message layout as file, object, reason; the case for P_Hall starts with
        // "content/house/house.json: P_Hall: ".
        Assert.StartsWith("content/house/house.json: " + obj + ": ", e.Message, StringComparison.Ordinal);
        // Both root objects are looked for, inactive ones included, so the checks must finish
        // before either is created.
        Assert.Null(Scenes.FindObject("House", includeInactive: true));
        Assert.Null(Scenes.FindObject("ArtHouse", includeInactive: true));
    }

    /// <summary>
    /// The expected field is a JSON path: a wrong type gives the property, an unknown name gives
    /// that name, and a fault inside a list carries its index, as in $.floors[0].level. Text that
    /// breaks off has no finished property to blame, so the root "$" is reported.
    /// </summary>
    [Theory]
    [InlineData("""{"floors": [], "rooms": 3}""", "$.rooms")]
    [InlineData("""{"flors": []}""", "$.flors")]
    [InlineData("""{"floors": [{"name": "G", "level": "low"}]}""", "$.floors[0].level")]
    [InlineData("""{"floors": [""", "$")]
    public void Unreadable_plan_names_the_file_and_the_field(string json, string field)
    {
        // The file name is only a label for the error here, since the JSON is passed in as text.
        var e = Assert.Throws<HousePlanException>(() => HousePlanReader.Read(json, "broken.json"));
        Assert.Equal("broken.json", e.File);
        Assert.Equal(field, e.ObjectName);
    }

    [Fact]
    public void Missing_plan_file_is_a_plan_error_naming_the_path()
    {
        // The name is only composed, never created, so the reader meets a missing file and has to
        // turn that into a plan error.
        var path = Path.Combine(Path.GetTempPath(), "velta-no-such-house.json");
        var e = Assert.Throws<HousePlanException>(() => HousePlanReader.ReadFile(path));
        Assert.Equal(path, e.File);
    }

    [Fact]
    public void Shipped_plan_passes_every_check()
    {
        // There is no assertion because a failed check throws. The sound names are passed in so
        // that missing groups are checked as well.
        HousePlanChecks.Check(HousePlanFixture.Plan(), HousePlanFixture.File, HousePlanFixture.Sounds);
    }

    /// <summary>
    /// Expects the name to exist. If a node is renamed in the shipped plan, the damage itself fails
    /// with a null reference before anything is built.
    /// </summary>
    private static PlayerNodePlan Player(HousePlan p, string name) => p.playerNodes.Find(n => n.name == name)!;

    private static MonsterNodePlan Monster(HousePlan p, string name) => p.monsterNodes.Find(n => n.name == name)!;
}
