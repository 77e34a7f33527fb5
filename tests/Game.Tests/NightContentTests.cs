/*
 * Checks the content files for consistency without playing them. Each test builds a
 * NightContentFixture, whose inactive scene carries the names from the house plan, and loads or
 * parses a night file or the tutorial director's file against it. The night tests look at loading,
 * the set of files, the page goal and Wendle's entrance. The director's file is checked twice:
 * first as raw JSON, so that all wrong references are reported together, then by filling a real
 * GameTypewriter and reading back its fields.
 */
using System.Text.Json;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>The shipped nights against the house's names, the content's texts and sounds, and the rules every night keeps.</summary>
public sealed class NightContentTests
{
    /// <summary>
    /// The numbers are written out, while the fixture creates its nights up to
    /// GameConstants.TotalNights. If that constant changes, this list and the next must be changed
    /// with it.
    /// </summary>
    public static TheoryData<int> AllNights => [0, 1, 2, 3, 4, 5, 6];

    /// <summary>
    /// Night 0 is left out because the tutorial has no events and fewer pages than its goal, so the
    /// rules for played nights cannot hold there.
    /// </summary>
    public static TheoryData<int> PlayedNights => [1, 2, 3, 4, 5, 6];

    [Theory]
    [MemberData(nameof(AllNights))]
    public void Each_night_file_loads_against_the_house_and_names_only_what_exists(int n)
    {
        using var f = new NightContentFixture();
        var night = f.Nights[n];

        // A missing object, kind, monster, sound or text throws with the file, the event and the name.
        NightLoader.LoadFile(night, f.NightFile(n), f.Host.Scene, f.Checks);

        // The fixture gave the component this number before loading, so a file that sets a
        // different one is caught here.
        Assert.Equal(n, night.night);
        Assert.NotNull(night.startingPlayerNode);
        Assert.InRange(night.victoryTexts.Count, 0, 3);
        if (n >= 1)
        {
            // Nights after the tutorial open with their chapter dialog.
            Assert.True(night.introTextRef.IsValid && night.chapterTextRef.IsValid, "night " + n + " has no introduction");
            Assert.True(night.bookCompleteLoc.IsValid && !string.IsNullOrEmpty(night.bookCompleteVO), "night " + n + " says nothing when the book is complete");
        }
    }

    /// <summary>
    /// Fails on a missing night as well as on a surplus one. The pattern does not match
    /// tutorial.json, and both sides are sorted in the same way, so the order in which the file
    /// system lists them does not matter.
    /// </summary>
    [Fact]
    public void The_night_files_are_the_nights_zero_to_the_last()
    {
        using var f = new NightContentFixture();
        var files = Directory.GetFiles(Path.Combine(f.ContentRoot, "nights"), "night*.json").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(Enumerable.Range(0, GameConstants.TotalNights + 1).Select(n => "night" + n + ".json").Order(), files);
    }

    /// <summary>
    /// Pages come from three sources: those lying in the scene, the tutorial's page carried into
    /// night 1, and those dropped by monsters. Their sum must equal pagesToWin exactly. Four in the
    /// scene, the tutorial's one and two drops would fit a goal of 7 and no other.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayedNights))]
    public void Every_played_night_offers_exactly_its_page_goal_and_brings_in_the_villain(int n)
    {
        using var f = new NightContentFixture();
        var night = f.Nights[n];
        NightLoader.LoadFile(night, f.NightFile(n), f.Host.Scene, f.Checks);

        // Pages that start hidden are not in this list, because they are counted through the
        // monster that drops them. A night without scene pages has no entry and counts as zero.
        var scenePages = f.PagesByNight.GetValueOrDefault(n) ?? [];
        var fake = n == 1 ? 1 : 0; // the tutorial's page, counted when night 1 starts
        var drops = 0;
        var villain = false;
        foreach (var e in night.nightEvents)
        {
            foreach (var a in e.actions)
            {
                if (a.type == NightAction.Type.MONSTER_SPAWN_WITH_PAGE)
                {
                    // A drop that could come twice would make the count exceed the goal, and the book never completes.
                    Assert.True(!e.repeats || GuardsItsOnePage(e, a.monster), "night " + n + ": event '" + e.name + "' may drop a page more than once");
                    // Each drop action is counted once below, which is right only if its carrier
                    // cannot come back with another page.
                    Assert.True(a.noRespawn, "night " + n + ": event '" + e.name + "' may respawn the page carrier");
                    drops++;
                }
                // The type patterns joined by "or" form one test, so the monster check applies to
                // all three spawn types. The flag gathers over the whole night, and one matching
                // action is enough.
                villain |= a.monster == Monster.Type.Wendle
                    && a.type is NightAction.Type.MONSTER_SPAWN_AI_PATROL or NightAction.Type.MONSTER_SPAWN_AI_HUNTER_FAR or NightAction.Type.MONSTER_SPAWN_AI_HUNTER_NEAR;
            }
            foreach (var c in e.conditions)
            {
                if (c.type is NightCondition.NightConditionType.COLLECTED_ATLEAST_THIS_MANY_OF_TYPE or NightCondition.NightConditionType.COLLECTED_EXACTLY_THIS_MANY_OF_TYPE
                    && c.s == Collectible.PageType)
                {
                    // Asking for exactly the goal is allowed. One page more could not be
                    // collected, so the event would wait for ever.
                    Assert.True(c.num <= night.pagesToWin, "night " + n + ": event '" + e.name + "' waits for more pages than the night offers");
                }
            }
        }

        Assert.True(scenePages.Count + fake + drops == night.pagesToWin,
            "night " + n + " offers " + (scenePages.Count + fake + drops) + " pages (" + string.Join(", ", scenePages) + (fake > 0 ? ", the tutorial's" : "")
            + (drops > 0 ? ", " + drops + " dropped" : "") + ") for a goal of " + night.pagesToWin);
        Assert.True(villain, "night " + n + " never brings in Wendle, so it cannot be won");
    }

    /// <summary>
    /// A carrier's event may repeat only while the carrier is away and one same start-off page is neither in play nor
    /// collected: the carrier then comes again for that page alone, never with a second one.
    /// </summary>
    private static bool GuardsItsOnePage(NightEvent e, Monster.Type carrier)
    {
        // Looks only at negated conditions, since each guard has to say that something is not the
        // case.
        bool Has(NightCondition.NightConditionType kind, Func<NightCondition, bool> also) =>
            e.conditions.Exists(c => c.type == kind && c.not && also(c));
        // The carrier named in the guard must be the one the action spawns; the absence of another
        // monster does not count.
        var away = Has(NightCondition.NightConditionType.MONSTER_SPAWNED, c => c.monster == carrier);
        // Takes the object of the first negated OBJECT_ACTIVE condition. If there is no such
        // condition, or it has no object, page is null and the pattern below makes the result
        // false.
        var page = e.conditions.Find(c => c.type == NightCondition.NightConditionType.OBJECT_ACTIVE && c.not)?.triggerObject;
        // All three guards are needed: carrier away, page not in play, page not collected.
        // Comparing by reference makes sure that the last two speak of the same page and not of
        // two different ones.
        return away && page?.GetComponent<Collectible>() is { collectibleType: Collectible.PageType, startOff: true }
            && Has(NightCondition.NightConditionType.COLLECTED_OBJECT, c => ReferenceEquals(c.triggerObject, page));
    }

    /// <summary>
    /// The tutorial is the exception to the page rule: its single page has to stay below the goal,
    /// where the other nights must meet theirs.
    /// </summary>
    [Fact]
    public void The_tutorial_night_starts_without_the_book_and_its_one_page_does_not_complete_it()
    {
        using var f = new NightContentFixture();
        var night = f.Nights[0];
        NightLoader.LoadFile(night, f.NightFile(0), f.Host.Scene, f.Checks);

        Assert.True(night.startWithoutBook);
        Assert.Empty(night.nightEvents);
        Assert.Equal(["C_TutorialPage"], f.PagesByNight[0]);
        // Completing the book or opening the villain's gate would end the tutorial's story early.
        Assert.True(f.PagesByNight[0].Count < night.pagesToWin);
    }

    // The director's fields by the component each wants on its object.
    private static readonly Dictionary<string, Func<NightContentFixture, string, bool>> s_directorObjects = new()
    {
        ["wendleSpawnNode"] = (f, o) => f.Has<MonsterNode>(o),
        ["wendleDangerNode"] = (f, o) => f.Has<MonsterNode>(o),
        ["wendleBookNode"] = (f, o) => f.Has<MonsterNode>(o),
        ["roomNeedingLight"] = (f, o) => f.Has<Room>(o),
        ["doorThatIsBanged"] = (f, o) => f.Has<Door>(o),
        ["typewriterPage"] = (f, o) => f.Find(o) is not null,
        ["resetFromDeathTransform"] = (f, o) => f.Find(o)?.Transform.Parent?.GameObject.GetComponent<PlayerNode>() is not null,
    };

    /// <summary>
    /// The shape of each JSON value decides its check: a string is a sound group, an object with an
    /// id is a text, an object with "object" is a scene reference, and arrays may hold sounds or
    /// look targets. Values of other shapes, such as numbers, pass unchecked.
    /// </summary>
    [Fact]
    public void The_tutorial_director_names_every_reference_and_each_exists_with_its_kind()
    {
        using var f = new NightContentFixture();
        using var doc = NightContentFixture.Parse(f.TutorialFile);
        var sounds = f.Checks.HasSoundGroup;
        // Faults are gathered instead of asserted one by one, so a single run shows every bad
        // reference.
        var faults = new List<string>();
        var fields = new HashSet<string>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            fields.Add(p.Name);
            var v = p.Value;
            if (v.ValueKind == JsonValueKind.String && !sounds(v.GetString()!))
            {
                faults.Add(p.Name + ": no sound group " + v.GetString());
            }
            else if (v.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in v.EnumerateArray())
                {
                    if (item.ValueKind == JsonValueKind.String && !sounds(item.GetString()!))
                    {
                        faults.Add(p.Name + ": no sound group " + item.GetString());
                    }
                    else if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("object", out var o) && !f.Has<LookyLoo>(o.GetString()!))
                    {
                        faults.Add(p.Name + ": no look target " + o.GetString());
                    }
                }
            }
            else if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("id", out var id))
            {
                if (!f.Checks.HasText(new Olvane.SharedCore.ManagedEntryRef(id.GetInt32(), v.GetProperty("internalName").GetString())))
                {
                    faults.Add(p.Name + ": no text " + id.GetInt32());
                }
            }
            else if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("object", out var o))
            {
                var name = o.GetString()!;
                // Fields listed in s_directorObjects need the component given there. A field that
                // is not listed must name an object with a LookyLoo, so a new reference of another
                // kind needs an entry in that table.
                var ok = s_directorObjects.TryGetValue(p.Name, out var kind) ? kind(f, name) : f.Has<LookyLoo>(name);
                if (!ok)
                {
                    faults.Add(p.Name + ": " + name + " is missing or of the wrong kind");
                }
            }
        }
        Assert.Empty(faults);

        // The loop above sees only what the file contains, so a field left out would go unnoticed
        // without this list.
        string[] required =
        [
            "keyTappingSound", "callForAttentionSound", "getInkVO", "hidingEncouragement", "introductionVOList", "inkRestoredVOList",
            "wendleIntroWithBooksVOList", "findTheBookVOList", "getPageVOList", "getKeyVOList", "openDoorVOList", "roomExitVOList",
            "onlyLoosActiveForTutorialStart", "onlyLoosActiveForAfterInk", "tooBookLoos", "tooPageLoos", "tooLightLoos", "tooKeyLoos", "tooDoorLoos",
            "bookDrawerLoo", "inkDrawerLookyLoo", "inkLoo", "pageLookyLoo", "booksLookyLoo", "keyLookyLoo", "fireplaceLookyLoo",
            "roomNeedingLight", "doorThatIsBanged", "wendleSpawnNode", "wendleDangerNode", "wendleBookNode", "resetFromDeathTransform", "typewriterPage",
        ];
        var missing = required.Where(r => !fields.Contains(r)).ToList();
        Assert.True(missing.Count == 0, "the director file lacks " + string.Join(", ", missing));
        // The subtitle fields are checked by number instead of by name, so adding or removing one
        // means changing this count.
        Assert.Equal(16, fields.Count(x => x.EndsWith("SubtitleLoc", StringComparison.Ordinal)));

        // Each white list leads with the target its step waits for, and holds the nodes the player needs to reach it.
        Assert.Equal("C_Book", First(doc, "tooBookLoos"));
        Assert.Equal("C_TutorialPage", First(doc, "tooPageLoos"));
        Assert.Equal("LS_Closet", First(doc, "tooLightLoos"));
        Assert.Equal("C_StudyKey", First(doc, "tooKeyLoos"));
        Assert.Equal("D_Study", First(doc, "tooDoorLoos"));
        Assert.Contains("P_StudyHide", Objects(doc, "onlyLoosActiveForAfterInk"));
        Assert.Contains("P_Closet", Objects(doc, "tooKeyLoos"));
        Assert.Contains("TypewriterMaster", Objects(doc, "onlyLoosActiveForTutorialStart"));
    }

    /// <summary>
    /// Complements the check of the raw JSON: here the names must match the director's real fields,
    /// and the references must resolve to objects in the scene.
    /// </summary>
    [Fact]
    public void The_tutorial_file_fills_the_director_with_the_house_objects_it_names()
    {
        using var f = new NightContentFixture();
        // The fixture puts only a LookyLoo on this object, so the director component is added
        // here. Its root is inactive, so it is filled without waking.
        var director = f.Find("TypewriterMaster")!.AddComponent<GameTypewriter>();
        using (var doc = NightContentFixture.Parse(f.TutorialFile))
        {
            // GetField finds public fields only and respects case, so a misspelt name in the file
            // is listed here before anything is filled in.
            var unknown = doc.RootElement.EnumerateObject().Select(p => p.Name)
                .Where(n => typeof(GameTypewriter).GetField(n) is null).ToList();
            Assert.True(unknown.Count == 0, "the director has no field " + string.Join(", ", unknown));
        }

        DataSerializer.Populate(director, File.ReadAllBytes(f.TutorialFile), f.TutorialFile, new DataReferences { Scene = f.Host.Scene });

        Assert.Equal("C_Ink", director.inkLoo!.Name);
        Assert.Equal("M_InkDrawer", director.inkDrawerLookyLoo!.Name);
        Assert.Equal(("G_HallOut", "G_StudyDanger", "G_StudyBooks"), (director.wendleSpawnNode!.Name, director.wendleDangerNode!.Name, director.wendleBookNode!.Name));
        Assert.Equal("StudyCloset", director.roomNeedingLight!.Name);
        Assert.Equal("D_Study", director.doorThatIsBanged!.Name);
        // The field holds the ResetFromDeath transform itself, so the node the player returns to
        // is recognised by its parent.
        Assert.Equal("P_StudyTypewriter", director.resetFromDeathTransform!.Parent!.Name);
        Assert.Equal(3, director.introductionVOList.Count);
        Assert.Equal(2, director.inkRestoredVOList.Count);
        Assert.Equal(3, director.wendleIntroWithBooksVOList.Count);
        Assert.Equal("C_Book", director.tooBookLoos[0].Name);
        Assert.Contains(director.onlyLoosActiveForAfterInk, l => l.Name == "P_StudyHide");
        Assert.True(director.unlockDoorSubtitleLoc.IsValid);
    }

    /// <summary>
    /// An empty list throws here, which fails the calling test just as a wrong first entry would.
    /// </summary>
    private static string First(JsonDocument doc, string list) => Objects(doc, list)[0];

    /// <summary>
    /// Keeps the order of the file, on which First relies. A missing list, or an entry without
    /// "object", throws instead of being skipped.
    /// </summary>
    private static List<string> Objects(JsonDocument doc, string list) =>
        doc.RootElement.GetProperty(list).EnumerateArray().Select(e => e.GetProperty("object").GetString()!).ToList();
}
