/*
 * Tests how missing pages turn into help for the player. ChairDialog picks the closest page and
 * switches the map markers, and HintManager waits out a timer, then plays a voice line and shows a
 * subtitle through HouseAudio. HintHouse builds the small two-floor house for these tests, and its
 * Page method adds pages to the dialog's marker mappings, which are the dialog's source of
 * candidates. The last test plays the same path in the gameplay scene with a scripted player. The
 * order of Page calls matters, because tests read markers by index.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public sealed class HintTests
{
    /// <summary>The player's house plus a second floor with RoomC, night 0 active and a dialog with a page map.</summary>
    private sealed class HintHouse : IDisposable
    {
        public HintHouse()
        {
            // The callback works on its argument f because the Fixture property is assigned only
            // once the PlayerFixture constructor has returned. It also fills Floor2 and RoomC,
            // which are declared with null! and must be set before a test reads them.
            Fixture = new PlayerFixture(f =>
            {
                var floor2 = new GameObject("Floor_2");
                floor2.Transform.SetParent(f.HouseObject.Transform, false);
                Floor2 = floor2.AddComponent<Floor>();
                var roomC = new GameObject("RoomC");
                roomC.Transform.SetParent(floor2.Transform, false);
                RoomC = roomC.AddComponent<Room>();
            });
            Night = new GameObject("Night0").AddComponent<Night>();
            Fixture.Level.activeNight = Night;
            Dialog = new GameObject("Dialog").AddComponent<ChairDialog>();
            Fixture.StartAt("A1");
        }

        public PlayerFixture Fixture { get; }

        public Night Night { get; }

        public ChairDialog Dialog { get; }

        public Floor Floor2 { get; private set; } = null!;

        public Room RoomC { get; private set; } = null!;

        public Floor Floor1 => Fixture.RoomA.GetComponentInParent<Floor>()!;

        /// <summary>
        /// Creates a page with its own marker object and appends the pair to the dialog's mappings.
        /// Appending keeps call order, so the first page made sits at index 0 of markerMappings.
        /// The page needs a room, since the tests compare the result's floor with the floor that
        /// room belongs to.
        /// </summary>
        public Collectible Page(string name, Room room, Vector3 at, params int[] nights)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            var c = go.AddComponent<Collectible>();
            c.room = room;
            c.activeNights = [.. nights];
            var marker = new GameObject(name + "_Marker");
            Dialog.markerMappings = [.. Dialog.markerMappings, new ChairDialog.MarkerMapping { markerObject = marker, colectiblePage = c }];
            return c;
        }

        public void Dispose() => Fixture.Dispose();
    }

    /// <summary>
    /// Neither floor nor distance wins alone. In "O1 S100" the page on the player's floor beats a
    /// closer one elsewhere, yet in "S100 O1" the later, closer page on the other floor takes over.
    /// In "O1 S100 O200" the last page is farther than the one already held, so index 1 stays.
    /// </summary>
    public static TheoryData<string, int> Candidates => new()
    {
        // Each candidate: S (the player's floor) or O (another floor) and its distance; the expected winner.
        { "O1 S100", 1 },
        { "S100 O1", 1 },
        { "S100 S50", 1 },
        { "O5 O3 O3", 1 },
        { "S10 O20", 0 },
        { "O1 S100 O200", 1 },
        { "", -1 },
    };

    [Theory]
    [MemberData(nameof(Candidates))]
    public void The_closest_page_prefers_the_first_candidate_on_the_players_floor(string candidates, int expected)
    {
        using var h = new HintHouse();
        var pages = new List<Collectible>();
        foreach (var c in candidates.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The number in a row is the squared distance along x, so S100 stands at x = 10 and O1
            // at x = 1. Taking the root does not change which of two pages is closer. The
            // invariant culture keeps parsing independent of the machine's settings.
            var d = MathF.Sqrt(float.Parse(c[1..], System.Globalization.CultureInfo.InvariantCulture));
            // pages.Count is read before the add, so the first page is PG_0 and the number in a
            // name equals the index used by the expected column.
            pages.Add(h.Page("PG_" + pages.Count, c[0] == 'S' ? h.Fixture.RoomA : h.RoomC, new Vector3(d, 0f, 0f), 0));
        }

        var result = h.Dialog.GetClosestPage(h.Fixture.Controller.currentNode);

        // A negative index marks a row that expects no page. It must return here, because
        // pages[expected] below would throw for -1.
        if (expected < 0)
        {
            Assert.Null(result);
            return;
        }
        Assert.NotNull(result);
        Assert.Same(pages[expected].room, result.room);
        Assert.Same(pages[expected].room == h.RoomC ? h.Floor2 : h.Floor1, result.floor);
        // Asking for the closest page must leave the map markers switched off, so the search
        // cannot be used as a way to show them.
        Assert.All(h.Dialog.markerMappings, m => Assert.False(m.markerObject!.ActiveSelf));
    }

    [Fact]
    public void The_map_shows_markers_of_missing_pages_of_the_night_and_its_floor_maps()
    {
        using var h = new HintHouse();
        var tonight = h.Page("PG_Tonight", h.Fixture.RoomA, Vector3.One, 0, 2);
        var taken = h.Page("PG_Taken", h.Fixture.RoomA, Vector3.One, 0);
        taken.collected = true;
        h.Page("PG_Later", h.Fixture.RoomA, Vector3.One, 3);
        var gnomeObject = new GameObject("GnomeBlue");
        var gnome = gnomeObject.AddComponent<Monster>();
        gnome.type = Monster.Type.GnomeBlue1;
        var gnomeMarker = new GameObject("Gnome_Marker");
        // This mapping has no page: its marker depends on monsterNights and on whether the
        // monster's type is in the night's captured list.
        h.Dialog.markerMappings = [.. h.Dialog.markerMappings, new ChairDialog.MarkerMapping { markerObject = gnomeMarker, dropMonster = gnome, monsterNights = [0] }];
        var upstairs = new GameObject("Map_Upstairs");
        var downstairs = new GameObject("Map_Downstairs");
        var cellar = new GameObject("Map_Cellar");
        h.Dialog.allFloorMaps = [upstairs, downstairs, cellar];
        // Maps named in either list of the night's mapping are switched on, so upstairs shows
        // although it is listed under inactiveFloors. The cellar is in neither list and is
        // switched off, which gives true, true, false.
        h.Dialog.floorMappings = [new ChairDialog.FloorMapping { activeFloors = [downstairs], inactiveFloors = [upstairs] }];

        h.Dialog.UpdateMapMarkers();

        Assert.Equal([true, false, false, true], Array.ConvertAll(h.Dialog.markerMappings, m => m.markerObject!.ActiveSelf));
        Assert.Equal([true, true, false], Array.ConvertAll(h.Dialog.allFloorMaps, m => m.ActiveSelf));

        // A gnome captured this night shows no marker; a night beyond the floor mappings leaves the maps.
        h.Night.monstersCaptured.Add(Monster.Type.GnomeBlue1);
        // The cellar map is switched on by hand so that a change would be visible. Only one floor
        // mapping exists, so night 2 has no entry and the maps must keep their state, while page 0
        // still shows because its nights are 0 and 2.
        cellar.SetActive(true);
        h.Night.night = 2;
        h.Dialog.UpdateMapMarkers();
        Assert.False(gnomeMarker.ActiveSelf);
        Assert.True(h.Dialog.markerMappings[0].markerObject!.ActiveSelf);
        Assert.True(cellar.ActiveSelf);
        Assert.Same(tonight, h.Dialog.markerMappings[0].colectiblePage);
    }

    [Fact]
    public void Ninety_seconds_of_play_without_a_page_name_the_room_of_the_closest_one_once()
    {
        using var h = new HintHouse();
        var houseAudio = new GameObject("HouseAudio").AddComponent<HouseAudio>();
        var counter = new GameObject("Collections").AddComponent<CollectionManager>();
        var roomLine = HudFixture.Entry(900201, "Look around this room.");
        var floorLine = HudFixture.Entry(900202, "Try upstairs.");
        var hints = new GameObject("Hints");
        // The object is inactive while the component is added and filled, so whatever HintManager
        // runs on activation finds its audio tables and subtitle label in place.
        hints.SetActive(false);
        var manager = hints.AddComponent<HintManager>();
        manager.roomAudio = [new HintManager.RoomAudio { room = h.Fixture.RoomA, audio = "hint_roomA", subTitleText = roomLine }];
        // The floor line belongs to Floor2 while the page lies in RoomA, so hearing it here would
        // mean the wrong table was used.
        manager.floorAudio = [new HintManager.FloorAudio { floor = h.Floor2, audio = "hint_floor2", subTitleText = floorLine }];
        manager.subTitle = HudRig.Label("HintText", hints.Transform);
        hints.SetActive(true);
        h.Page("PG_Here", h.Fixture.RoomA, new Vector3(0, 0, 5), 0);
        var vo = new List<string>();

        // A pause does not count.
        h.Fixture.Level.SetState(Progression.State.PAUSE);
        h.Fixture.Host.RunSeconds(60f, 0.25f);
        h.Fixture.Level.SetState(Progression.State.PLAY);
        // The 60 s of pause must not count: with them the timer would stand at 149.75 s here, far
        // past the limit. Without them it is at 89.75 s and silent, and the next half second takes
        // it to 90.25 s.
        h.Fixture.Host.RunSeconds(89.75f, 0.25f);
        Assert.Equal("", houseAudio.lastVO);
        h.Fixture.Host.RunSeconds(0.5f, 0.25f);

        Assert.Equal("hint_roomA", houseAudio.lastVO);
        Assert.Equal("Look around this room.", manager.subTitle.text);
        // The hint has just restarted its own timer, while the total time since the last page
        // keeps growing.
        Assert.True(manager.pageNotFoundHintTimer < 1f);
        Assert.True(manager.pageNotFoundTotalTime > 90f);

        // A page restarts both timers, clears the hint that pointed at it and reports how long it took.
        counter.CollectOne("page", "PG_Here");
        Assert.Equal("", manager.subTitle.text);
        // Ink must not count as a page: chapterPagesFound is still 1 below.
        counter.CollectOne("ink", "C_Ink");
        var events = ((CapturingAnalyticsSink)Analytics.Sink).Events;
        var e = Assert.Single(events, x => x.Name == "PG_Here_CollectTime");
        // The event values are boxed, and unboxing needs the exact type. If the count stopped
        // being an int or the time a float, these casts would throw instead of failing the
        // comparison.
        Assert.Contains(e.Data, p => p.Key == "NumberFoundInChapter" && (int)p.Value == 1);
        Assert.Contains(e.Data, p => p.Key == "TimeElapsed" && (float)p.Value > 90f);
        // An exact zero is expected because no frame has run since the page reset the total.
        Assert.Equal(0f, manager.pageNotFoundTotalTime);
        Assert.Equal(1, manager.chapterPagesFound);

        // The collection event is static: a destroyed hint giver no longer hears it.
        EngineObject.Destroy(hints);
        // The step lets the destruction take effect before the next page is collected.
        h.Fixture.Host.Step();
        counter.CollectOne("page", "PG_Two");
        Assert.DoesNotContain(events, x => x.Name == "PG_Two_CollectTime");
    }

    [Fact]
    public void A_page_on_another_floor_names_the_floor()
    {
        using var h = new HintHouse();
        var houseAudio = new GameObject("HouseAudio").AddComponent<HouseAudio>();
        var floorLine = HudFixture.Entry(900211, "Try upstairs.");
        var hints = new GameObject("Hints");
        hints.SetActive(false);
        var manager = hints.AddComponent<HintManager>();
        // Shortens the wait from the ninety seconds of the test above to five, so 5.5 s of frames
        // are enough for one hint.
        manager.voWaitTime = 5f;
        manager.floorAudio = [new HintManager.FloorAudio { floor = h.Floor2, audio = "hint_floor2", subTitleText = floorLine }];
        manager.subTitle = HudRig.Label("HintText", hints.Transform);
        hints.SetActive(true);
        // The page lies in RoomC on Floor2 and no room line is set up, so the hint has to come
        // from the floor table.
        h.Page("PG_Up", h.RoomC, new Vector3(0, 3, 0), 0);

        h.Fixture.Host.RunSeconds(5.5f, 0.25f);

        Assert.Equal("hint_floor2", houseAudio.lastVO);
        Assert.Equal("Try upstairs.", manager.subTitle.text);

        // A night starting (or won) takes the last one's hint away.
        manager.ResetChapter();
        Assert.Equal("", manager.subTitle.text);
        // The localized string behind the label must be cleared together with its text, not just
        // the visible line.
        Assert.False(manager.subTitle.localizedString.IsValid);
    }

    [Fact]
    public void In_the_gameplay_scene_the_hint_line_goes_when_a_page_is_taken()
    {
        using var scene = new LevelSceneRunFixture(1);
        var player = new ScriptedPlayer(scene.Host);
        var level = scene.Level;
        Assert.True(player.CloseIntroduction(level), "the introduction did not open and close; level " + level.state);
        var line = HintManager.instance!.subTitle!;

        // The player waits out the hint unseen: in developer mode a held Space blinds every monster.
        Settings.SetInt(DeveloperMode.SettingKey, 1);
        player.Input.Press(KeyCode.Space);
        // The limit of 100 s leaves ten seconds beyond the normal wait. The long message gathers
        // the timers, deaths and voice state, since a timeout alone would not show which part held
        // the hint back.
        Assert.True(player.WaitUntil(() => line.text.Length > 0, 100f), "no hint after 100 s without a page; timer " + HintManager.instance.pageNotFoundHintTimer + " total " + HintManager.instance.pageNotFoundTotalTime + " deaths " + level.nightDeaths + " dialog " + (HintManager.chairDialog is not null) + " vo " + HouseAudio.instance?.lastVO);
        // Kept for the failure message, because the line is expected to be empty by then.
        var hinted = line.text;
        player.Input.Release(KeyCode.Space);
        // Picks the page nearest to the player's eye in a straight line among those in use on
        // night 1. Pages that start switched off or have no night list are skipped, and First
        // throws if none is left.
        var page = scene.House.Collectibles.Values.Where(c => c.collectibleType == Collectible.PageType && !c.startOff && c.activeNights is { } on && on.Contains(1))
            .OrderBy(c => System.Numerics.Vector3.Distance(c.Transform.Position, ScriptedPlayer.Eye.Position)).First();
        Assert.True(player.Collect(page), "could not take " + page.Name);

        Assert.True(line.text.Length == 0, "\"" + hinted + "\" stayed after " + page.Name + " was taken");
    }
}
