/*
 * Holds the shipped sound groups to tables of names, lengths and loop flags. Static generators
 * turn the tables into xUnit cases; the theories find each group by name through one shared
 * search, then check all its variations. Monster names are composed from kind and cue, while a
 * voice's expected length is computed from the English text of its subtitle. Other tests start
 * from the loaded groups and clips instead, so they also reach sounds that no table lists. The
 * loaded sounds and texts are shared static data, which the tests only read.
 */
using Velta.Engine;
using Xunit.Abstractions;

namespace Velta.Game.Tests;

/// <summary>
/// The shipped sound recipes against the names the game plays. Add a name to the table it belongs to;
/// the tests then fail until content/sounds defines it.
/// </summary>
public sealed class ContentSoundTests(ITestOutputHelper output)
{
    /// <summary>Groups with a fixed length: the code-named ones, the player's, the props', the rooms', the menu's.</summary>
    public static readonly (string Group, double Seconds, bool Loop)[] Fixed =
    [
        ("ch_barefoot_footsteps", 6.0, true),
        ("fx_light_switch", 0.2, false),
        ("FX_JumpScare_01", 1.8, false),
        ("button_clicks", 0.08, false),
        ("loading-spooky-horror", 12.0, true),
        ("fx_typewriter_typing_02", 1.0, false),
        ("vo_tut_keys", 1.0, false),
        ("ch_run_footsteps", 1.5, false),
        ("ch_step_off", 0.15, false),
        ("ch_hide_enter", 0.4, false),
        ("ch_hide_exit", 0.4, false),
        ("fx_book_open", 0.6, false),
        ("fx_book_close", 0.5, false),
        ("fx_book_collect", 0.7, false),
        ("fx_page_lift", 0.5, false),
        ("fx_item_lift", 0.5, false),
        ("fx_door_open", 0.8, false),
        ("fx_door_close", 0.8, false),
        ("fx_door_locked", 0.4, false),
        ("fx_lamp_on", 0.3, false),
        ("fx_capture_book", 2.0, false),
        ("fx_menu_thunder", 2.5, false),
        ("amb_study_lit", 8.0, true),
        ("amb_study_dark", 8.0, true),
        ("amb_closet_dark", 8.0, true),
        ("amb_hall_lit", 8.0, true),
        ("amb_hall_dark", 8.0, true),
        ("amb_kitchen_lit", 8.0, true),
        ("amb_kitchen_dark", 8.0, true),
        ("amb_bedroom_lit", 8.0, true),
        ("amb_bedroom_dark", 8.0, true),
        ("amb_attic_lit", 8.0, true),
        ("amb_attic_dark", 8.0, true),
        ("amb_basement_dark", 8.0, true),
        ("mon_wendle_heartbeat", 4.0, true),
    ];

    /// <summary>Prop sounds whose length is free within a range (seconds).</summary>
    public static readonly (string Group, double Min, double Max)[] Props =
    [
        ("fx_drawer", 0.4, 1.0),
        ("fx_chair_push", 0.4, 1.0),
        ("fx_vase_fall", 0.4, 1.0),
        ("fx_fire_poke", 0.4, 1.0),
    ];

    /// <summary>
    /// Each kind is crossed with every entry of MonsterCues: 9 kinds times 14 cues make 126
    /// required groups. Adding one kind here therefore asks for 14 more groups, and adding one cue
    /// asks for 9. The strings go into the group name unchanged, so case and underscores count.
    /// </summary>
    public static readonly string[] MonsterKinds =
        ["zombie", "werewolf", "dog", "clown", "robot", "gnome_yellow", "gnome_blue", "gnome_red", "wendle"];

    /// <summary>Cues every kind has, with the lengths their players wait for: repeats 0.5–2 s, the animation events' own.</summary>
    public static readonly (string Cue, double Min, double Max)[] MonsterCues =
    [
        ("patrol", 0.5, 2.0), ("hunting", 0.5, 2.0), ("seeking", 0.5, 2.0), ("alerted", 0.5, 2.0),
        ("giveup", 0.5, 2.0), ("retreating", 0.5, 2.0), ("bangdoor", 0.5, 2.0), ("redeyes", 0.5, 2.0),
        ("footstep", 0.2, 0.2), ("attack", 0.8, 0.8), ("move", 0.05, 2.5), ("hit", 0.05, 2.5),
        ("idle", 0.05, 2.5), ("death", 0.05, 2.5),
    ];

    /// <summary>Cues of one kind only.</summary>
    public static readonly (string Group, double Min, double Max)[] MonsterExtras =
    [
        ("mon_dog_barking", 0.5, 2.0),
        ("mon_wendle_huntfull", 0.5, 2.0),
    ];

    /// <summary>Every voice line and the text its subtitle shows; its length follows from that text.</summary>
    public static readonly (string Group, string Text)[] Voices =
    [
        ("vo_tut_call", "txt_vo_tut_call"),
        ("vo_tut_ink", "txt_vo_tut_ink"),
        ("vo_tut_hide", "txt_vo_tut_hide"),
        ("vo_tut_intro_1", "txt_vo_tut_intro_1"),
        ("vo_tut_intro_2", "txt_vo_tut_intro_2"),
        ("vo_tut_intro_3", "txt_vo_tut_intro_3"),
        ("vo_tut_inkback_1", "txt_vo_tut_inkback_1"),
        ("vo_tut_inkback_2", "txt_vo_tut_inkback_2"),
        ("vo_tut_wendle_1", "txt_vo_tut_wendle_1"),
        ("vo_tut_wendle_2", "txt_vo_tut_wendle_2"),
        ("vo_tut_wendle_3", "txt_vo_tut_wendle_3"),
        ("vo_tut_book_1", "txt_vo_tut_book_1"),
        ("vo_tut_page_1", "txt_vo_tut_page_1"),
        ("vo_tut_key_1", "txt_vo_tut_key_1"),
        ("vo_tut_door_1", "txt_vo_tut_door_1"),
        ("vo_tut_exit_1", "txt_vo_tut_exit_1"),
        ("vo_n1_intro", "txt_night1_intro"),
        ("vo_n2_intro", "txt_night2_intro"),
        ("vo_n3_intro", "txt_night3_intro"),
        ("vo_n4_intro", "txt_night4_intro"),
        ("vo_n5_intro", "txt_night5_intro"),
        ("vo_n6_intro", "txt_night6_intro"),
        ("vo_n1_bookdone", "txt_night1_bookdone"),
        ("vo_n2_bookdone", "txt_night2_bookdone"),
        ("vo_n3_bookdone", "txt_night3_bookdone"),
        ("vo_n4_bookdone", "txt_night4_bookdone"),
        ("vo_n5_bookdone", "txt_night5_bookdone"),
        ("vo_n6_bookdone", "txt_night6_bookdone"),
        ("vo_n1_ev1", "txt_night1_sub1"),
        ("vo_n2_ev1", "txt_night2_sub1"),
        ("vo_n3_ev1", "txt_night3_sub1"),
        ("vo_n4_ev1", "txt_night4_sub1"),
        ("vo_n6_final", "txt_night6_sub1"),
        ("vo_hint_room_Hall", "txt_hint_room_Hall"),
        ("vo_hint_room_Kitchen", "txt_hint_room_Kitchen"),
        ("vo_hint_room_Bedroom", "txt_hint_room_Bedroom"),
        ("vo_hint_room_BedroomNook", "txt_hint_room_BedroomNook"),
        ("vo_hint_room_Attic", "txt_hint_room_Attic"),
        ("vo_hint_room_BasementA", "txt_hint_room_BasementA"),
        ("vo_hint_floor_Ground", "txt_hint_floor_Ground"),
        ("vo_hint_floor_Upstairs", "txt_hint_floor_Upstairs"),
        ("vo_hint_floor_Basement", "txt_hint_floor_Basement"),
        ("vo_book_Zombie", "txt_book_Zombie"),
        ("vo_book_Dog", "txt_book_Dog"),
        ("vo_book_Clown", "txt_book_Clown"),
        ("vo_book_Gnomes", "txt_book_Gnomes"),
        ("vo_book_Robot", "txt_book_Robot"),
        ("vo_book_Wendle", "txt_book_Wendle"),
    ];

    /// <summary>A line outlasts its 20 characters-per-second reveal and is never shorter than 1.5 s.</summary>
    public static double VoiceSeconds(string subtitle) => Math.Max(1.5, 0.06 * subtitle.Length + 0.5);

    /// <summary>
    /// Yields one-element arrays because xUnit spreads each array over the parameters of the test.
    /// Every table contributes here, so a name put into any of them is checked for existence even
    /// before its length is.
    /// </summary>
    public static IEnumerable<object[]> AllNames()
    {
        foreach (var f in Fixed)
        {
            yield return [f.Group];
        }
        foreach (var p in Props)
        {
            yield return [p.Group];
        }
        foreach (var kind in MonsterKinds)
        {
            foreach (var c in MonsterCues)
            {
                // The kind may itself hold an underscore: "gnome_red" with the cue "attack" gives
                // "mon_gnome_red_attack". RangedCases builds the same string, and the two must
                // stay alike or existence and length would be checked on different groups.
                yield return ["mon_" + kind + "_" + c.Cue];
            }
        }
        foreach (var m in MonsterExtras)
        {
            yield return [m.Group];
        }
        foreach (var v in Voices)
        {
            yield return [v.Group];
        }
    }

    /// <summary>
    /// The values are matched to the test's parameters by position, so their order must stay group,
    /// seconds, loop.
    /// </summary>
    public static IEnumerable<object[]> FixedCases() => Fixed.Select(f => new object[] { f.Group, f.Seconds, f.Loop });

    /// <summary>
    /// Joins the three sources whose length is a range, so one theory covers them. Where both ends
    /// are equal, as with the footstep's 0.2 and 0.2, the range demands that exact length, apart
    /// from the small tolerance the theory adds.
    /// </summary>
    public static IEnumerable<object[]> RangedCases()
    {
        foreach (var p in Props)
        {
            yield return [p.Group, p.Min, p.Max];
        }
        foreach (var kind in MonsterKinds)
        {
            foreach (var c in MonsterCues)
            {
                yield return ["mon_" + kind + "_" + c.Cue, c.Min, c.Max];
            }
        }
        foreach (var m in MonsterExtras)
        {
            yield return [m.Group, m.Min, m.Max];
        }
    }

    /// <summary>
    /// Passes the text's key and not the text, so the case list is built without reading the text
    /// files; the theory looks the key up itself.
    /// </summary>
    public static IEnumerable<object[]> VoiceCases() => Voices.Select(v => new object[] { v.Group, v.Text });

    /// <summary>
    /// Finds a loaded group by exact, case-sensitive name and returns the first match. An unknown
    /// name fails the calling test here, with the name in the message, so callers never have to
    /// handle null.
    /// </summary>
    private static SoundGroup Group(string name)
    {
        foreach (var g in ContentFiles.Sounds.Groups)
        {
            if (g.Name == name)
            {
                return g;
            }
        }
        Assert.Fail("no sound group \"" + name + "\" in content/sounds");
        // Assert.Fail throws, so this is never reached; the compiler still requires a return
        // value.
        return null!;
    }

    [Fact]
    public void The_shipped_recipes_load_without_a_report_line_and_fast()
    {
        var lib = ContentFiles.Sounds;
        // Joining the errors puts every report line into the failure message, so several broken
        // recipes show up in one run.
        Assert.True(lib.Errors.Count == 0, string.Join("\n", lib.Errors));
        var seconds = 0.0;
        // The total only feeds the line written to the test output; no assertion depends on it.
        foreach (var clip in lib.Clips.Values)
        {
            seconds += clip.LengthSeconds;
        }
        output.WriteLine("Loaded " + lib.Clips.Count + " clips (" + seconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) +
            " s of sound) in " + lib.Groups.Count + " groups in " + ContentFiles.SoundsLoadTime.TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " ms");
        // The goal is well under a second; the bound leaves room for a loaded test machine.
        Assert.True(ContentFiles.SoundsLoadTime.TotalSeconds < 3, "loading every recipe took " + ContentFiles.SoundsLoadTime);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_named_group_is_defined(string name)
    {
        var g = Group(name);
        // Assert.All passes on an empty collection, so a group without variations would slip
        // through the length tests below. This check is what catches it.
        Assert.NotEmpty(g.Variations);
    }

    [Theory]
    [MemberData(nameof(FixedCases))]
    public void Fixed_groups_have_their_lengths(string name, double seconds, bool loop)
    {
        var g = Group(name);
        Assert.Equal(loop, g.Loop);
        // Both lengths are rounded to three decimals before they are compared: 0.0801 s passes for
        // 0.08 s, while 0.081 s fails. Every variation must fit, since any of them may be the one
        // a check on the first alone would miss.
        Assert.All(g.Variations, v => Assert.Equal(seconds, v.Clip.LengthSeconds, 3));
    }

    [Theory]
    [MemberData(nameof(RangedCases))]
    public void Prop_and_monster_sounds_last_what_their_players_wait_for(string name, double min, double max)
    {
        var g = Group(name);
        Assert.False(g.Loop, name + " must not loop: its player waits for its end");
        // Half a millisecond of slack at each end absorbs rounding of the clip's length. A
        // footstep, listed as 0.2 to 0.2, may thus last from 0.1995 to 0.2005 s.
        Assert.All(g.Variations, v => Assert.InRange(v.Clip.LengthSeconds, min - 0.0005, max + 0.0005));
    }

    [Theory]
    [MemberData(nameof(VoiceCases))]
    public void Each_voice_lasts_as_its_subtitle_asks(string name, string textKey)
    {
        var texts = Texts.Value;
        // The key is checked before the length, so a missing text fails with the voice and key
        // named instead of as a wrong duration.
        Assert.True(texts.TryGetValue(textKey, out var subtitle), "voice " + name + ": no text " + textKey);
        Assert.False(string.IsNullOrWhiteSpace(subtitle));
        var g = Group(name);
        Assert.False(g.Loop);
        // A 40-character subtitle asks for 0.06 × 40 + 0.5 = 2.9 s, against a reveal of 2.0 s. Up
        // to 16 characters the 1.5 s minimum wins, as 0.06 × 16 + 0.5 is only 1.46. Editing the
        // English text therefore changes the length the recipe must have, compared here to two
        // decimals.
        Assert.All(g.Variations, v => Assert.Equal(VoiceSeconds(subtitle!), v.Clip.LengthSeconds, 2));
        // A voice paces a list: it must also outlast the subtitle's reveal at 20 characters per second.
        Assert.All(g.Variations, v => Assert.True(v.Clip.LengthSeconds > subtitle!.Length / 20.0));
    }

    /// <summary>
    /// Runs opposite to the Voices theory: it starts from the loaded groups and asks for a table
    /// row, so a new recipe cannot ship without its subtitle being checked.
    /// </summary>
    [Fact]
    public void Every_shipped_voice_line_has_a_subtitle_in_the_table()
    {
        var unlisted = new List<string>();
        foreach (var g in ContentFiles.Sounds.Groups)
        {
            // "vo_tut_keys" is exempt because it has no subtitle row; the Fixed table sets its
            // length to 1.0 s instead. The prefix and the names are compared with case.
            if (g.Name.StartsWith("vo_", StringComparison.Ordinal) && g.Name != "vo_tut_keys" && !Voices.Any(v => v.Group == g.Name))
            {
                unlisted.Add(g.Name);
            }
        }
        Assert.True(unlisted.Count == 0, "voice lines with no subtitle in the table: " + string.Join(", ", unlisted));
    }

    /// <summary>
    /// Sets an upper limit apart from the exact 1.8 s in the Fixed table. Should that entry and its
    /// recipe be lengthened together, this test still fails once the sting passes 2.5 s.
    /// </summary>
    [Fact]
    public void The_jump_scare_sting_ends_before_the_scare_camera_does()
    {
        Assert.All(Group("FX_JumpScare_01").Variations, v => Assert.True(v.Clip.LengthSeconds <= 2.5));
    }

    [Fact]
    public void No_clip_is_silent_or_clipped()
    {
        var bad = new List<string>();
        foreach (var (name, clip) in ContentFiles.Sounds.Clips)
        {
            // Samples times channels makes room for every channel, so a peak in any one of them is
            // found.
            var data = new float[clip.Samples * clip.Channels];
            clip.GetData(data, 0);
            // Starting at zero means a clip with no samples ends below the lower limit and is
            // reported as silent.
            var peak = 0f;
            foreach (var s in data)
            {
                peak = Math.Max(peak, Math.Abs(s));
            }
            // The lower limit is inclusive and the upper one is not: a peak of 0.01 passes, while
            // 0.999 is already reported. Absolute values make a negative swing count like a
            // positive one.
            if (peak < 0.01f || peak >= 0.999f)
            {
                bad.Add(name + " peaks at " + peak);
            }
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so the table is static and is built
    /// once, on first use. Lazy also keeps an exception from the factory: if loading fails, each
    /// voice case reports that same failure.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string>> Texts = new(() =>
        ContentFiles.Texts().ToDictionary(p => p.Key, p => p.Value.English, StringComparer.Ordinal));
}
