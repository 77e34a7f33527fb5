using Velta.Engine;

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
                go.Transform.SetParent(monsters.Transform, false);
                var m = go.AddComponent<Monster>();
                m.type = kind;
                m.inYourFaceCamera = new GameObject(kind + "Scare").AddComponent<JumpScareCam>();
            }
            var level = new GameObject("Level");
            level.SetActive(false);
            for (var n = 0; n <= GameConstants.TotalNights; n++)
            {
                var night = new GameObject("Night_" + n);
                night.Transform.SetParent(level.Transform, false);
                Nights.Add(night.AddComponent<Night>());
            }
            Checks = NightContentFixture.ContentChecks();
        }

        public HeadlessHost Host { get; }

        public HouseScene House { get; }

        public List<Night> Nights { get; } = [];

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
        for (var n = 0; n <= GameConstants.TotalNights; n++)
        {
            var night = s.Nights[n];
            NightLoader.LoadFile(night, Shipped.File("night" + n + ".json"), s.Host.Scene, s.Checks);
            Assert.Equal(n, night.night);
            Assert.Same(s.House.PlayerNodes[n == 0 ? "P_StudyStart" : "P_Hall"], night.startingPlayerNode);

            var pages = s.House.Collectibles.Values.Count(c => c.collectibleType == Collectible.PageType && c.activeNights is { } on && on.Contains(n));
            var offered = pages + (n == 1 ? 1 : 0) + night.nightEvents.Sum(e => e.actions.Count(a => a.type == NightAction.Type.MONSTER_SPAWN_WITH_PAGE));
            if (n == 0 ? offered >= night.pagesToWin : offered != night.pagesToWin)
            {
                faults.Add("night " + n + " offers " + offered + " pages for a goal of " + night.pagesToWin);
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void The_tutorial_file_fills_the_built_typewriter_with_every_reference()
    {
        using var s = new Shipped();
        var typewriter = s.House.Targets[HouseConstruction.TypewriterName].GetComponent<GameTypewriter>()!;
        var file = Shipped.File("tutorial.json");

        DataSerializer.Populate(typewriter, System.IO.File.ReadAllBytes(file), file, new DataReferences { Scene = s.Host.Scene });

        using var doc = NightContentFixture.Parse(file);
        var named = doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();
        var missing = new List<string>();
        foreach (var field in typeof(GameTypewriter).GetFields().Where(f => named.Contains(f.Name)))
        {
            var v = field.GetValue(typewriter);
            if (field.FieldType.IsAssignableTo(typeof(EngineObject)) && !EngineObject.IsAlive(v as EngineObject))
            {
                missing.Add(field.Name);
            }
            if (v is System.Collections.IList list && list.Count == 0 && field.Name.Contains("Loo", StringComparison.Ordinal))
            {
                missing.Add(field.Name + " (empty)");
            }
        }
        Assert.Empty(missing);
        Assert.Same(s.House.Doors["D_Study"], typewriter.doorThatIsBanged);
        Assert.Same(s.House.Rooms["StudyCloset"], typewriter.roomNeedingLight);
        Assert.Same(s.House.PlayerNodes["P_StudyTypewriter"].Transform, typewriter.resetFromDeathTransform!.Parent);
        Assert.Same(s.House.MonsterNodes["G_HallOut"], typewriter.wendleSpawnNode);
    }
}
