/*
 * Compares the sound data kept in different places: the entries in the store, the groups built
 * from the recipes and the id table in a text file. Names tie them together, compared by exact
 * case, and the checks go through every entry. A HeadlessHost is created before the store is read,
 * and the recipe groups come from ContentFiles, which loads them once for the process. The last
 * test goes on to play entries, for which the groups must first be registered.
 */
using System.Diagnostics;
using System.Numerics;
using Olvane.Core;
using Olvane.Generated;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Houses;
using Xunit.Abstractions;

namespace Velta.Game.Tests;

/// <summary>
/// The shipped sound entries (content/Audio/Sounds.json, written by content/sounds/make_sound_entries.py)
/// against the sound groups of the recipes, as the game's entry store loads them.
/// </summary>
public sealed class ContentSoundEntryTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_sound_group_has_one_entry_with_its_first_clip_and_every_entry_names_a_group()
    {
        using var host = new HeadlessHost();
        // The time is only written to the test output. There is no limit on it here, so a slow
        // load doesn't fail the test.
        var watch = Stopwatch.StartNew();
        var entries = EntryManager.instance.GetAll<SoundEntry>();
        output.WriteLine("entry store with " + entries.Count + " sound entries loaded in " + watch.Elapsed.TotalMilliseconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms");
        Assert.Empty(host.Log!.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));

        var groups = ContentFiles.Sounds.Groups.ToDictionary(g => g.Name, StringComparer.Ordinal);
        // Mismatches are gathered and reported together, so one run lists everything that is out
        // of step instead of stopping at the first.
        var problems = new List<string>();
        var byName = new Dictionary<string, SoundEntry>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            // An entry without a name is treated as having an empty one, so it is reported as
            // naming no group instead of breaking the lookup.
            var name = e.internalName ?? "";
            if (!byName.TryAdd(name, e))
            {
                problems.Add("two entries for " + name);
            }
            if (!groups.TryGetValue(name, out var group))
            {
                problems.Add("entry " + e.id + " names no sound group: '" + name + "'");
                continue;
            }
            var first = group.Variations[0].Clip;
            // The clips are compared by name and sample count, not as objects, because the store
            // and ContentFiles each load their own.
            if (e.audioClip is null || e.audioClip.Name != first.Name || e.audioClip.Samples != first.Samples)
            {
                problems.Add(name + ": clip " + (e.audioClip?.Name ?? "none") + ", not the group's first clip " + first.Name);
            }
            if (e.testFlag)
            {
                problems.Add(name + ": testFlag set");
            }
        }
        // The loop above goes from entries to groups. This goes the other way and finds the groups
        // that no entry named.
        problems.AddRange(groups.Keys.Where(g => !byName.ContainsKey(g)).Select(g => "group " + g + " has no entry"));
        Assert.True(problems.Count == 0, "run content/sounds/make_sound_entries.py:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Sound_ids_come_from_the_allocation_table_unique_and_in_the_sound_range()
    {
        var table = new Dictionary<string, int>(StringComparer.Ordinal);
        var given = new HashSet<int>();
        foreach (var line in File.ReadAllLines(Path.Combine(ContentFiles.Folder(), "sounds", "sound_ids.txt")))
        {
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            // A line is the id, one space and the name. Splitting is on each single space, so a
            // second space would make the name empty.
            var parts = line.Split(' ');
            var id = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(id, 1000, 1999);
            Assert.True(given.Add(id), "id " + id + " is given twice");
            Assert.True(table.TryAdd(parts[1], id), parts[1] + " has two ids");
        }

        using var host = new HeadlessHost();
        foreach (var e in EntryManager.instance.GetAll<SoundEntry>())
        {
            // Only entries are checked against the table, so a row whose name has no entry passes.
            Assert.True(table.TryGetValue(e.internalName!, out var id) && id == e.id, e.internalName + " has id " + e.id + ", not its id in the table");
        }
    }

    [Fact]
    public void The_store_lists_the_sounds_first_then_the_texts()
    {
        using var host = new HeadlessHost();
        var list = Resources.LoadRequired<ResourceList>("ManagedEntryCollection");
        // Assert.Collection wants exactly as many elements as there are checks, in this order, so
        // a third wrapper would fail as well as a swap.
        Assert.Collection(list.resources,
            w => Assert.IsType<_SoundEntry_CollectionWrapper>(w),
            w => Assert.IsType<Olvane.Core.Generated._LocalizedStringEntry_CollectionWrapper>(w));
        var all = EntryManager.instance.GetAll<ManagedEntry>();
        Assert.IsType<SoundEntry>(all[0]);
        Assert.IsType<LocalizedStringEntry>(all[^1]);
    }

    /// <summary>
    /// The second value picks the way of playing in the switch below: without a position, at a
    /// point, or, through the default arm, at a transform.
    /// </summary>
    public static TheoryData<string, string> PlayCases => new()
    {
        { "vo_tut_intro_1", "2D" },
        { "fx_door_open", "point" },
        { "mon_zombie_alerted", "transform" },
    };

    [Theory]
    [MemberData(nameof(PlayCases))]
    public void A_loaded_entry_plays_its_group_by_name_with_its_clip(string name, string where)
    {
        using var host = new HeadlessHost();
        // The groups must be registered before anything plays, since an entry finds its group by
        // name. Loading through the shared clip cache is what lets the group and the entry end up
        // with the same clip object.
        SoundLibrary.LoadFolder(Path.Combine(ContentFiles.Folder(), "sounds"), SoundClipCache.Shared).RegisterAll();
        var entry = EntryManager.instance.Get<SoundEntry>(e => e.internalName == name);
        Assert.NotNull(entry);
        var source = new GameObject("Source").Transform;
        source.Position = new Vector3(2f, 1f, 0f);

        var voice = where switch
        {
            "2D" => entry.PlaySoundAtVolume(0.5f),
            "point" => entry.PlaySoundAtVolume(0.5f, new Vector3(1f, 0f, 3f), useVector3: true),
            _ => entry.PlaySoundAtVolume(0.5f, sourceTrans: source),
        };

        Assert.NotNull(voice);
        Assert.Equal(name, voice.GroupName);
        Assert.True(voice.IsPlaying);
        // The registered group and the entry hold one clip, generated once.
        Assert.Same(AudioPackage.GetGroup(name)!.Variations[0].Clip, entry.audioClip);
    }
}
