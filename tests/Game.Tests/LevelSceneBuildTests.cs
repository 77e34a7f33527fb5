/*
 * Builds the whole level through LevelSceneFactory and checks the nights, monsters and templates
 * that come out. Night files are written to a temporary folder first, because Build reads that
 * folder when called. Faults in those files are expected to surface as logged errors, not
 * exceptions, so the tests inspect both the level and the fixture's error list.
 */
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>The level assembled around the shipped house, built straight into the test's scene.</summary>
public sealed class LevelSceneBuildTests : IDisposable
{
    private readonly HousePlanFixture _f = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the random name gives every test
    /// its own folder and no night file leaks into another.
    /// </summary>
    private readonly string _nights = Path.Combine(Path.GetTempPath(), "velta-level-build-" + Guid.NewGuid().ToString("N"));

    public LevelSceneBuildTests() => Directory.CreateDirectory(_nights);

    public void Dispose()
    {
        // The monster list is static and would outlive the test, so it is emptied here, before the
        // fixture is disposed.
        Monster.DestroyList();
        _f.Dispose();
        Directory.Delete(_nights, recursive: true);
    }

    private LevelScene Build() =>
        LevelSceneFactory.Build(Scenes.Active!, new LevelBuildOptions { NightsFolder = _nights, SoundGroups = HousePlanFixture.Sounds });

    private void Night(int n, string json) => File.WriteAllText(Path.Combine(_nights, "night" + n + ".json"), json);

    [Fact]
    public void A_night_file_that_fails_is_an_error_naming_it_and_leaves_that_night_empty_while_the_others_load()
    {
        Night(1, """{"night": 1, "startingPlayerNode": {"object": "P_Hall"}, "pagesToWin": 3}""");
        Night(2, """{"night": 2, "startingPlayerNode": {"object": "P_Nowhere"}, "pagesToWin": 3}""");
        // The file name says night 3 but the content says 5. The slot must keep its own number, 3,
        // and the mismatch is reported.
        Night(3, """{"night": 5, "pagesToWin": 4}""");

        var level = Build();

        // Nights run from 0 to TotalNights, so the index equals the night number even where a file
        // is missing or failed.
        Assert.Equal(Enumerable.Range(0, GameConstants.TotalNights + 1), level.Nights.Select(n => n.night));
        Assert.Equal("P_Hall", level.Nights[1].startingPlayerNode!.GameObject.Name);
        Assert.Null(level.Nights[2].startingPlayerNode);
        Assert.Equal(3, level.Nights[3].night);
        var errors = _f.Errors();
        Assert.Contains(errors, e => e.Contains("night2.json", StringComparison.Ordinal) && e.Contains("P_Nowhere", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("night3.json", StringComparison.Ordinal) && e.Contains("another night", StringComparison.Ordinal));
        // One error each for files 2 and 3. Night 0 has no file here and adds none.
        Assert.Equal(2, level.NightErrors.Count);
    }

    [Fact]
    public void A_night_whose_pages_miss_its_goal_is_reported_as_unwinnable()
    {
        // Night 1 offers the tutorial's page and the two scene pages active on night 1: three, not four.
        Night(1, """{"night": 1, "startingPlayerNode": {"object": "P_Hall"}, "pagesToWin": 4}""");

        var level = Build();

        Assert.Equal(3, LevelChecks.PagesOffered(level, level.Nights[1]));
        Assert.Contains(_f.Errors(), e => e.Contains("Night 1 offers 3 pages against a goal of 4", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_monster_kind_has_its_own_scare_camera_outside_it_and_every_template_is_registered()
    {
        var level = Build();

        // Compares sequences, so there must be one monster per kind, in the order of Kinds.
        Assert.Equal(LevelConstruction.Kinds, level.Monsters.Select(m => m.type));
        Assert.Equal(level.Monsters.Count, level.Monsters.Select(m => m.inYourFaceCamera).Distinct().Count());
        // A child camera would move and be switched off with its monster, so each must sit outside
        // that hierarchy, and starts inactive.
        Assert.All(level.Monsters, m => Assert.False(m.inYourFaceCamera!.Transform.IsChildOf(m.Transform)));
        Assert.All(level.Monsters, m => Assert.False(m.inYourFaceCamera!.GameObject.ActiveSelf));
        Assert.All(LevelTemplates.Names, n => Assert.True(LevelTemplates.IsRegistered(n), n));
        // The gate found beneath Wendle must point back at Wendle's own object, not at another
        // monster's.
        Assert.Same(level.Monsters.Single(m => m.type == Monster.Type.Wendle).GameObject, level.Monsters.Single(m => m.type == Monster.Type.Wendle).GetComponentInChildren<InventoryGate>()!.objectToTrigger);
        Assert.False(level.Monsters.Single(m => m.type == Monster.Type.GnomeBlue1).summonable);
    }
}
