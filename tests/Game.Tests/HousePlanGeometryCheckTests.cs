/*
 * Checks that the house plan's geometry is free of faces sharing a plane and of items sunk into
 * furniture. The shipped plan must give no faults, while each entry of a table of damages is
 * applied to a fresh copy and must make the build throw, naming the object at fault and leaving no
 * art house behind. A last test builds the scenery of one room to see that drawer props replace
 * drawer fronts of the dresser instead of doubling them.
 */
using Velta.Game.Content;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class HousePlanGeometryCheckTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public HousePlanGeometryCheckTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Damage edits the plan in place. Object must equal the exception's object name exactly, while
    /// Reason needs only to be part of its reason. The object named isn't always the one moved:
    /// shifting the picture in StudyC is reported on the switch LS_Closet.
    /// </summary>
    private static readonly Dictionary<string, (Action<HousePlan> Damage, string Object, string Reason)> s_damaged = new()
    {
        ["the row of books back inside the typewriter"] = (p =>
        {
            var books = Room(p, "StudyC").furniture.Find(f => f.kind == "books")!;
            (books.at, books.size) = (new System.Numerics.Vector2(-5.45f, 4.45f), default);
        }, HouseConstruction.TypewriterName, "(books) of StudyC"),
        ["a second rug over the hall's runner"] = (p =>
        {
            var hall = Room(p, "Hall");
            var rug = hall.furniture.Find(f => f.kind == "rug")!;
            // The copy keeps the first rug's size and is shifted by only 0.2 and 1, so the two
            // overlap without coinciding.
            hall.furniture.Add(new FurniturePlan { kind = "rug", at = rug.at + new System.Numerics.Vector2(0.2f, 1f), size = rug.size });
        }, "Hall", "(rug)' have faces in one plane"),
        ["a pipe run into the walls at both ends"] = (p => Room(p, "BasementA").furniture.Find(f => f.kind == "pipe")!.size.Z = 8f, "BasementA", "(pipe)"),
        ["a page sunk into the kitchen table"] = (p => p.collectibles.Find(c => c.name == "PG_Kitchen")!.y -= 0.05f, "PG_Kitchen", "inside furniture"),
        ["a switch hung over a picture"] = (p => Room(p, "StudyC").furniture.Find(f => f.kind == "picture")!.at.Y = 2.1f, "LS_Closet", "(picture) of StudyC"),
        ["a drawer slid sideways into the next drawer's front"] = (p => p.props.Find(x => x.name == "M_InkDrawer")!.at.X += 0.15f, "M_InkDrawer", "(dresser) of StudyC"),
    };

    /// <summary>
    /// Hands out only the keys; the test looks the damage up by name, which also gives each case a
    /// readable title.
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

    [Fact]
    public void The_shipped_plan_has_no_faces_in_one_plane_and_no_item_inside_furniture()
    {
        // Gathered into a list so that every fault can be printed before the assertion stops the
        // test.
        var faults = HousePlanGeometryChecks.Faults(HousePlanFixture.Plan(), HousePlanFixture.File).ToList();
        foreach (var (o, r) in faults)
        {
            _out.WriteLine(o + ": " + r);
        }
        Assert.Empty(faults);
    }

    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void A_plan_with_flickering_faces_or_an_item_inside_furniture_fails_and_builds_nothing(string name)
    {
        var (damage, obj, reason) = s_damaged[name];
        // Supplies the host that the build runs in, so it is created before the build and outlives
        // the scene lookup at the end.
        using var f = new HousePlanFixture();
        var plan = HousePlanFixture.Plan();
        damage(plan);
        var e = Assert.Throws<HousePlanException>(() => f.Build(plan));
        Assert.Equal(HousePlanFixture.File, e.File);
        Assert.Equal(obj, e.ObjectName);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
        // Inactive objects are searched too, so a half-built house that was never switched on
        // would also fail here.
        Assert.Null(Velta.Engine.Scenes.FindObject("ArtHouse", includeInactive: true));
    }

    [Fact]
    public void A_drawer_prop_stands_in_for_the_front_of_the_drawer_it_is_and_the_dresser_draws_the_others()
    {
        // Counts the brass parts of the dresser in StudyC. Single throws unless exactly one piece
        // of scenery has a source ending in "(dresser)".
        static int Pulls(HousePlan plan)
        {
            var build = new HouseConstruction(plan, HousePlanFixture.File, new HouseBuildOptions()).IndexPlans();
            var dresser = build.Scenery(Room(plan, "StudyC")).Single(p => p.Source.EndsWith("(dresser)", StringComparison.Ordinal));
            return dresser.Parts.Parts.Count(p => p.Material.Name == "brass");
        }
        var shipped = HousePlanFixture.Plan();
        // Without drawer props the dresser draws all 6 pulls; with the shipped props it draws 4,
        // leaving the other 2 to the props.
        Assert.Equal(6, Pulls(NoDrawers(HousePlanFixture.Plan())));
        Assert.Equal(4, Pulls(shipped));
    }

    /// <summary>
    /// Changes the plan it is given and returns that same object, so pass a copy that nothing else
    /// uses.
    /// </summary>
    private static HousePlan NoDrawers(HousePlan p)
    {
        p.props.RemoveAll(x => x.kind == "drawer");
        return p;
    }

    private static RoomPlan Room(HousePlan p, string name) => p.rooms.Find(r => r.name == name)!;
}
