/*
 * Loads night files through NightLoader and checks both outcomes: a good file fills a Night with
 * objects found by name in the scene, and a bad one throws a NightDataException naming the file,
 * the event and the culprit. Most tests start from the constant Good and swap one piece of its
 * text, so a failure can be traced to that piece. Names in the JSON resolve against the fixture
 * made by Scene, while sounds and texts are checked through s_checks. A name added to Good
 * therefore has to be known to one of the two.
 */
using System.Text;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public sealed class NightLoaderTests
{
    /// <summary>
    /// Only a label here: Load receives the bytes directly and repeats this path in its errors. The
    /// constant also hides the File class, which is why System.IO.File is written out below.
    /// </summary>
    private const string File = "nights/night_test.json";

    /// <summary>
    /// Two sound groups and text ids 7 and 8 count as existing, just those Good uses; any other
    /// name or id is reported as missing.
    /// </summary>
    private static readonly NightLoader.Checks s_checks = new()
    {
        HasSoundGroup = g => g is "vo_intro" or "fx_bang",
        HasText = r => r.Id is 7 or 8,
    };

    /// <summary>
    /// Besides plain fields it covers a comment inside the JSON, an action type given as a number,
    /// and an event without conditions. Faults matches pieces of this text exactly, quotes and
    /// spaces included, so a change of layout here can break its rows.
    /// </summary>
    private const string Good = """
        {
          "night": 2,
          "startingPlayerNode": {"object": "P_Hall"},
          "pagesToWin": 4,
          "introTextRef": {"id": 7, "internalName": "Intro"},
          "introVO": "vo_intro",
          "nightEvents": [
            {
              "name": "Zombie at 40 s",
              // conditions first, the cheap one first
              "conditions": [ {"type": "TIME_IN_NIGHT", "time": 40}, {"type": "PLAYER_IN_ROOM", "room": {"object": "Parlor"}, "not": true} ],
              "actions": [
                {"type": "MONSTER_SPAWN_AI_PATROL", "monster": "Zombie", "obj": {"object": "G_Kit2"}, "num": 60},
                {"type": "SOUND_PLAY", "s": "fx_bang", "delayAfterPrevious": 2},
                {"type": "SUBTITLE_TEXT", "locString": {"id": 8, "internalName": "Line"}, "num": 4}
              ],
              "repeats": true
            }
          ],
          "victoryEvents": [ {"name": "Win", "actions": [ {"type": 31} ]} ]
        }
        """;

    [Fact]
    public void A_night_file_fills_the_night_with_scene_objects_kinds_and_texts()
    {
        using var f = Scene();
        var night = f.Nights[2];
        NightLoader.Load(night, File, Encoding.UTF8.GetBytes(Good), f.Host.Scene, s_checks);

        Assert.Same(f["P_Hall"], night.startingPlayerNode);
        Assert.Equal(4, night.pagesToWin);
        Assert.Equal(new ManagedEntryRef(7, "Intro"), night.introTextRef);
        var e = Assert.Single(night.nightEvents);
        Assert.Equal("Zombie at 40 s", e.name);
        Assert.True(e.repeats);
        Assert.Equal(NightCondition.NightConditionType.PLAYER_IN_ROOM, e.conditions[1].type);
        Assert.Same(f.Parlor, e.conditions[1].room);
        Assert.True(e.conditions[1].not);
        Assert.Equal(Monster.Type.Zombie, e.actions[0].monster);
        Assert.Equal("G_Kit2", e.actions[0].obj!.Name);
        Assert.Equal(2f, e.actions[1].delayAfterPrevious);
        // The sound action names no monster, and the loader leaves it at None.
        Assert.Equal(Monster.Type.None, e.actions[1].monster);
        // The file gives this type as the number 31, so numbers are accepted as well as names.
        Assert.Equal(NightAction.Type.VICTORY_DIALOG, night.victoryEvents[0].actions[0].type);
    }

    // what is changed in the good file, the event named, the missing name
    public static TheoryData<string, string, string?, string> Faults => new()
    {
        { "\"G_Kit2\"", "\"G_Nowhere\"", "Zombie at 40 s", "G_Nowhere" },
        { "\"Parlor\"", "\"Ballroom\"", "Zombie at 40 s", "Ballroom" },
        { "\"P_Hall\"", "\"P_Lost\"", null, "P_Lost" },
        { "\"MONSTER_SPAWN_AI_PATROL\"", "\"MONSTER_DANCE\"", "Zombie at 40 s", "MONSTER_DANCE" },
        { "\"TIME_IN_NIGHT\"", "\"TIME_IN_DAY\"", "Zombie at 40 s", "TIME_IN_DAY" },
        { "{\"type\": 31}", "{\"type\": 77}", "Win", "77" },
        { "\"monster\": \"Zombie\"", "\"monster\": \"Clown\"", "Zombie at 40 s", "Clown" },
        { "\"s\": \"fx_bang\"", "\"s\": \"fx_missing\"", "Zombie at 40 s", "fx_missing" },
        { "\"id\": 8", "\"id\": 9", "Zombie at 40 s", "Line" },
        { "\"introVO\": \"vo_intro\"", "\"introVO\": \"vo_none\"", null, "vo_none" },
        { "\"id\": 7", "\"id\": 70", null, "Intro" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_night_naming_what_the_scene_lacks_fails_with_file_event_and_name(string good, string bad, string? eventName, string missing)
    {
        using var f = Scene();
        // For example, the last row turns id 7 into 70, which s_checks does not know. The error
        // then names the text by its internalName, Intro, and not by the number.
        var json = Good.Replace(good, bad, StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds nothing; this catches a row that no
        // longer matches Good before it can mislead.
        Assert.NotEqual(Good, json);

        var e = Assert.Throws<NightDataException>(() => NightLoader.Load(f.Nights[2], File, Encoding.UTF8.GetBytes(json), f.Host.Scene, s_checks));

        Assert.Equal(File, e.File);
        // Null for faults outside any event: the starting node, the intro text and the intro
        // voice.
        Assert.Equal(eventName, e.EventName);
        Assert.Equal(missing, e.MissingName);
        Assert.StartsWith(File, e.Message, StringComparison.Ordinal);
        Assert.Contains(missing, e.Message, StringComparison.Ordinal);
        if (eventName is not null)
        {
            Assert.Contains("'" + eventName + "'", e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_monster_the_night_brings_in_without_a_scare_camera_is_refused()
    {
        using var f = Scene();
        // Zombie is the monster that Good spawns, so its missing camera matters, and the error
        // gives the monster's kind as the missing name.
        f.Zombie.inYourFaceCamera = null;
        var e = Assert.Throws<NightDataException>(() => NightLoader.Load(f.Nights[2], File, Encoding.UTF8.GetBytes(Good), f.Host.Scene, s_checks));
        Assert.Equal(("Zombie at 40 s", "Zombie"), (e.EventName, e.MissingName));
        Assert.Contains("scare camera", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_hide_spawn_given_both_a_node_and_a_room_is_refused()
    {
        using var f = Scene();
        // The replacement slips a room property in behind the type while the action keeps its obj,
        // G_Kit2. Hall does exist in the scene, so the refusal comes from having both and not from
        // an unknown name.
        var json = Good.Replace("\"MONSTER_SPAWN_AI_PATROL\"", "\"MONSTER_SPAWN_HIDE\", \"room\": {\"object\": \"Hall\"}", StringComparison.Ordinal);
        var e = Assert.Throws<NightDataException>(() => NightLoader.Load(f.Nights[2], File, Encoding.UTF8.GetBytes(json), f.Host.Scene, s_checks));
        Assert.Equal(("Zombie at 40 s", "G_Kit2"), (e.EventName, e.MissingName));
    }

    [Fact]
    public void A_damaged_file_leaves_the_night_as_it_was()
    {
        using var f = Scene();
        var night = f.Nights[2];
        var json = Good.Replace("\"G_Kit2\"", "\"G_Nowhere\"", StringComparison.Ordinal);
        Assert.Throws<NightDataException>(() => NightLoader.Load(night, File, Encoding.UTF8.GetBytes(json), f.Host.Scene, s_checks));
        Assert.Empty(night.nightEvents);
        // Good asks for 4 pages ahead of its events, so finding 3 still here shows that nothing
        // was applied before the bad event was found.
        Assert.Equal(3, night.pagesToWin);

        var path = Path.Combine(Path.GetTempPath(), "velta-night-" + Guid.NewGuid().ToString("N") + ".json");
        // Cut off in the middle of the object, so parsing fails before any name is looked up.
        System.IO.File.WriteAllText(path, "{ \"night\": 2, ");
        try
        {
            var e = Assert.Throws<NightDataException>(() => NightLoader.LoadFile(night, path, f.Host.Scene, s_checks));
            Assert.Equal(path, e.File);
            Assert.Contains("not valid JSON", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Also sets up the last check: the path no longer exists, and LoadFile has to report
            // the failed read as a NightDataException too.
            System.IO.File.Delete(path);
        }
        var missing = Assert.Throws<NightDataException>(() => NightLoader.LoadFile(night, path, f.Host.Scene, s_checks));
        Assert.Contains("cannot be read", missing.Message, StringComparison.Ordinal);
    }

    private static NightFixture Scene()
    {
        // Good spawns its Zombie at G_Kit2, a node the fixture's house does not have, so it is
        // added before activation. The caller disposes the returned fixture.
        var f = new NightFixture(2, f => new GameObject("G_Kit2").AddComponent<MonsterNode>());
        f.Host.Step();
        return f;
    }
}
