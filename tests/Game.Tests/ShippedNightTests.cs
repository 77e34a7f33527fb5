/*
 * Checks the night files and the tutorial file against a house built in code. Each test makes its
 * own Shipped, which starts a headless host, builds the house, and adds the monsters and a level
 * that the loaders fill. One test loads the nights into that level and counts the pages on offer.
 * The other two call LoadTutorial on the built typewriter, once with a broken copy of the file and
 * once with the real one.
 */
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>
/// The shipped nights against the shipped house as its builder makes it: every night file loads with every name
/// found, every night from 1 offers exactly its page goal, and the tutorial's director is filled from its file.
/// Monsters are not part of the house: one stand-in per kind waits beside it, as the gameplay scene adds them.
/// </summary>
public sealed class ShippedNightTests
{
    private sealed class Shipped : IDisposable
    {
        public Shipped()
        {
            Host = new HeadlessHost();
            // The list is static, so entries left by an earlier test would still be in it; Dispose
            // clears it again on the way out.
            Monster.monsters.Clear();
            House = HouseSceneFactory.BuildShipped(new HouseBuildOptions { MergeStatic = false, SoundGroups = HousePlanReader.ShippedSoundGroups() });
            var monsters = new GameObject("Monsters");
            monsters.SetActive(false);
            foreach (var kind in Enum.GetValues<Monster.Type>())
            {
                if (kind == Monster.Type.None)
                {
                    continue;
                }
                var go = new GameObject(kind.ToString());
                // Parented before AddComponent, so the Monster component is added under the
                // inactive parent and not on an active root object.
                go.Transform.SetParent(monsters.Transform, false);
                var m = go.AddComponent<Monster>();
                m.type = kind;
                // The camera's object is given no parent, so it is not under the inactive Monsters
                // object.
                m.inYourFaceCamera = new GameObject(kind + "Scare").AddComponent<JumpScareCam>();
            }
            var level = new GameObject("Level");
            level.SetActive(false);
            Level = level.AddComponent<Progression>();
            // Two nights authored in the scene already, the rest made by the loader.
            foreach (var n in (ReadOnlySpan<int>)[3, 0])
            {
                // Night_3 is made before Night_0, so child order does not follow the night number
                // and Nights has to sort.
                var night = new GameObject("Night_" + n);
                night.Transform.SetParent(level.Transform, false);
                night.AddComponent<Night>().night = n;
            }
            Checks = NightContentFixture.ContentChecks();
        }

        public HeadlessHost Host { get; }

        public HouseScene House { get; }

        public Progression Level { get; }

        /// <summary>The level's nights by number.</summary>
        public List<Night> Nights => [.. Level.GameObject.GetComponentsInChildren<Night>(true).OrderBy(x => x.night)];

        public NightLoader.Checks Checks { get; }

        public static string File(string name) => Path.Combine(NightContentFixture.FindContentRoot(), "nights", name);

        public void Dispose()
        {
            Monster.monsters.Clear();
            Host.Dispose();
        }
    }

    [Fact]
    public void Every_night_loads_against_the_built_house_and_offers_exactly_its_page_goal()
    {
        using var s = new Shipped();
        var faults = new List<string>();
        ShippedNights.Load(s.Level, s.Host.Scene, s.Checks);
        for (var n = 0; n <= GameConstants.TotalNights; n++)
        {
            // Nights is searched and sorted afresh on each read. Index and number agree only if
            // the numbers run from 0 without gaps or duplicates, which the next assertion checks.
            var night = s.Nights[n];
            Assert.Equal(n, night.night);
            Assert.Same(s.House.PlayerNodes[n == 0 ? "P_StudyStart" : "P_Hall"], night.startingPlayerNode);

            // A page counts for night n only if it does not start off and its activeNights lists
            // n; a null activeNights counts for no night.
            var pages = s.House.Collectibles.Values.Count(c => c.collectibleType == Collectible.PageType && !c.startOff && c.activeNights is { } on && on.Contains(n));
            // Night 1 gets one page on top, and each spawn-with-page action adds another. For
            // example, 5 placed pages on night 1 with 2 such actions offer 5 + 1 + 2 = 8, so the
            // goal must be 8.
            var offered = pages + (n == 1 ? 1 : 0) + night.nightEvents.Sum(e => e.actions.Count(a => a.type == NightAction.Type.MONSTER_SPAWN_WITH_PAGE));
            // Night 0 is held to the opposite rule: it must offer fewer pages than its goal, while
            // later nights must match theirs. Faults are gathered so that one run reports all the
            // nights that fail.
            if (n == 0 ? offered >= night.pagesToWin : offered != night.pagesToWin)
            {
                faults.Add("night " + n + " offers " + offered + " pages for a goal of " + night.pagesToWin);
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void A_tutorial_file_naming_what_the_house_lacks_fails_with_the_file_and_the_name()
    {
        using var s = new Shipped();
        var typewriter = s.House.Targets[HouseConstruction.TypewriterName].GetComponent<GameTypewriter>()!;
        var path = Path.Combine(Path.GetTempPath(), "velta-tutorial-" + Guid.NewGuid().ToString("N") + ".json");
        // The quotes are part of the search text, so only the whole name C_Ink is swapped and a
        // longer name that starts with it stays. The test depends on the tutorial file using
        // C_Ink; without it the copy would hold no missing name.
        System.IO.File.WriteAllText(path, System.IO.File.ReadAllText(Shipped.File("tutorial.json")).Replace("\"C_Ink\"", "\"C_Inkwell\"", StringComparison.Ordinal));
        try
        {
            var e = Assert.Throws<NightDataException>(() => ShippedNights.LoadTutorial(typewriter, s.Host.Scene, path));
            Assert.Equal(path, e.File);
            Assert.Contains("C_Inkwell", e.Message, StringComparison.Ordinal);
            // The failed load must also leave this reference unset.
            Assert.Null(typewriter.inkLoo);
        }
        finally
        {
            System.IO.File.Delete(path);
        }
    }

    [Fact]
    public void The_tutorial_file_fills_the_built_typewriter_with_every_reference()
    {
        using var s = new Shipped();
        var typewriter = s.House.Targets[HouseConstruction.TypewriterName].GetComponent<GameTypewriter>()!;
        var file = Shipped.File("tutorial.json");

        ShippedNights.LoadTutorial(typewriter, s.Host.Scene);

        using var doc = NightContentFixture.Parse(file);
        var named = doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();
        var missing = new List<string>();
        // The file's top-level property names choose which public fields are checked. A property
        // with no field of the same name is passed over here.
        foreach (var field in typeof(GameTypewriter).GetFields().Where(f => named.Contains(f.Name)))
        {
            var v = field.GetValue(typewriter);
            if (field.FieldType.IsAssignableTo(typeof(EngineObject)) && !EngineObject.IsAlive(v as EngineObject))
            {
                missing.Add(field.Name);
            }
            // An empty list is a fault only when the field name contains Loo, matched by case;
            // other lists may be empty.
            if (v is System.Collections.IList list && list.Count == 0 && field.Name.Contains("Loo", StringComparison.Ordinal))
            {
                missing.Add(field.Name + " (empty)");
            }
        }
        Assert.Empty(missing);
        // Being filled is not enough, so a few references are compared with the very objects of
        // this house. The reset transform must be a direct child of its player node.
        Assert.Same(s.House.Doors["D_Study"], typewriter.doorThatIsBanged);
        Assert.Same(s.House.Rooms["StudyCloset"], typewriter.roomNeedingLight);
        Assert.Same(s.House.PlayerNodes["P_StudyTypewriter"].Transform, typewriter.resetFromDeathTransform!.Parent);
        Assert.Same(s.House.MonsterNodes["G_HallOut"], typewriter.wendleSpawnNode);
    }
}
