/*
 * Tests the rooms of the small house that HouseFixture builds: light, sound, pairing with art
 * rooms, and the nodes and switches monsters ask for. SetLight, Trigger and Reset change a room's
 * Lit state, swap the lit and dark children of its art room and start or stop sounds, which
 * LiveVoices counts. Composite rooms pass a change on to the rooms they list. A callback given to
 * the fixture adjusts the house during its construction, for settings that must be there when the
 * rooms are set up. The placement tests then steer the result through the player's current node
 * and the camera's position and direction.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public sealed class RoomTests
{
    /// <summary>
    /// Gives both parlors a switch sound and a lit loop of their own, so each room that really
    /// switches adds one voice. No dark loop is set here.
    /// </summary>
    private static void GiveParlorsSound(HouseFixture x)
    {
        foreach (var (room, emitter) in new[] { (x.Parlor, "ParlorAmbience"), (x.ParlorEast, "EastAmbience") })
        {
            // The room refers to its emitter by name, so the child's name and
            // audioHouseSourceObject must be the same string.
            HouseFixture.Child(x.Audio.GameObject, emitter, room.GameObject.Transform.Position).AddComponent<EventSounds>();
            room.audioHouseSourceObject = emitter;
            room.turnOnSound = "switch_on";
            room.ambientLitLoop = "amb_lit";
        }
    }

    [Fact]
    public void Composite_rooms_that_list_each_other_switch_once_each()
    {
        using var f = new HouseFixture(GiveParlorsSound);
        // The two parlors list each other, so passing the change on has to stop at a room that is
        // already lit or the calls would never end. Two voices of each sound mean one switch per
        // room.
        f.Parlor.SetLight(true, false);
        Assert.True(f.Parlor.Lit);
        Assert.True(f.ParlorEast.Lit);
        Assert.Equal(2, f.LiveVoices("switch_on"));
        Assert.Equal(2, f.LiveVoices("amb_lit"));
        Assert.True(f.Art["ParlorEast"].litChild!.ActiveSelf);
        Assert.False(f.Art["ParlorEast"].darkChild!.ActiveSelf);
        // Already lit: nothing is replayed.
        f.ParlorEast.SetLight(true, false);
        Assert.Equal(2, f.LiveVoices("switch_on"));
        Assert.Equal(2, f.LiveVoices("amb_lit"));
        // Switching off through the other parlor shows that the link works in both directions and
        // that both loops stop.
        f.ParlorEast.Trigger();
        Assert.False(f.Parlor.Lit);
        Assert.Equal(0, f.LiveVoices("amb_lit"));
    }

    [Fact]
    public void A_dark_composite_room_of_a_lit_room_is_still_switched_on()
    {
        using var f = new HouseFixture();
        // Leaves a one-way link: the parlor still lists ParlorEast, but ParlorEast lists nobody,
        // so it can go dark without taking the parlor with it.
        f.ParlorEast.compositeRooms.Clear();
        f.Parlor.SetLight(true, false);
        f.ParlorEast.SetLight(false, false);
        Assert.True(f.Parlor.Lit);
        Assert.False(f.ParlorEast.Lit);
        // A dark room whose composite room is lit: lit only when composites count.
        f.Attic.compositeRooms.Add(f.Parlor);
        // True asks about the room alone, false includes its composite rooms. The attic is dark
        // itself but lists the lit parlor, so the answers differ.
        Assert.False(f.Attic.IsLightOn(true));
        Assert.True(f.Attic.IsLightOn(false));
        Assert.True(f.Attic.IsRoomInSet(f.Parlor));
        // Membership follows the list of the room being asked: the attic lists the parlor, not the
        // other way round.
        Assert.False(f.Parlor.IsRoomInSet(f.Attic));
        // Parlor is lit already and left alone, but its dark composite room is switched on.
        f.Parlor.SetLight(true, false);
        Assert.True(f.ParlorEast.Lit);
    }

    [Fact]
    public void Trigger_plays_the_turn_on_sound_and_swaps_the_loops()
    {
        using var f = new HouseFixture();
        f.Hall.Trigger();
        Assert.Equal(1, f.LiveVoices("switch_on"));
        Assert.Equal(1, f.LiveVoices("amb_lit"));
        f.Hall.Trigger();
        Assert.Equal(0, f.LiveVoices("amb_lit"));
        // The two loops exclude each other on a visible room: going dark stops the lit loop before
        // the count is taken and leaves one dark loop.
        Assert.Equal(1, f.LiveVoices("amb_dark"));
        Assert.False(f.Art["Hall"].litChild!.ActiveSelf);
        Assert.True(f.Art["Hall"].darkChild!.ActiveSelf);
    }

    [Fact]
    public void Reset_applies_the_nights_state_to_every_room_without_the_turn_on_sound()
    {
        using var f = new HouseFixture(x =>
        {
            var progression = new GameObject("Progression").AddComponent<Progression>();
            // Night 2 is in the hall's list, so the hall starts lit.
            progression.night = 2;
            x.Hall.nightsToStartLit = [1, 2];
            // A null list must be read as no lit nights, leaving the attic dark instead of
            // throwing.
            x.Attic.nightsToStartLit = null!;
        });
        f.House.StartOver();
        Assert.True(f.Hall.Lit);
        Assert.False(f.Attic.Lit);
        // The reset lights the hall silently apart from its loop; the switch sound belongs to a
        // change made during play.
        Assert.Equal(0, f.LiveVoices("switch_on"));
        Assert.Equal(1, f.LiveVoices("amb_lit"));
        // Start mode applies the state even when it is unchanged.
        f.House.StartOver();
        Assert.True(f.Art["Attic"].darkChild!.ActiveSelf);
        Assert.Equal(0, f.LiveVoices("switch_on"));
        Assert.Equal(4, f.House.rooms.Length);
    }

    [Fact]
    public void A_hidden_art_room_changes_its_light_but_no_sound_and_showing_it_plays_the_current_loop()
    {
        using var f = new HouseFixture();
        f.Hall.ArtRoomEnable(false);
        Assert.False(f.Hall.IsArtRoomEnabled());
        f.Hall.Trigger();
        Assert.True(f.Hall.Lit);
        // The art children swap even while the room is hidden, so it looks right as soon as it is
        // shown.
        Assert.True(f.Art["Hall"].litChild!.ActiveSelf);
        Assert.Equal(0, f.LiveVoices("switch_on"));
        Assert.Equal(0, f.LiveVoices("amb_lit"));
        f.Hall.ArtRoomEnable(true);
        // Showing the room starts the loop for the state it has now, lit, even though the change
        // happened while it was hidden and made no sound.
        Assert.Equal(1, f.LiveVoices("amb_lit"));
        // Showing a shown room changes nothing.
        f.Hall.ArtRoomEnable(true);
        Assert.Equal(1, f.LiveVoices("amb_lit"));
        // Hiding stops nothing.
        f.Hall.ArtRoomEnable(false);
        Assert.Equal(1, f.LiveVoices("amb_lit"));
    }

    [Fact]
    public void A_room_shown_and_hidden_over_and_over_and_reset_each_night_plays_one_loop_per_state()
    {
        using var f = new HouseFixture(x => new GameObject("Progression").AddComponent<Progression>().night = 1);
        f.Hall.Trigger();
        // Twenty rounds of hide, show, reset and toggle give a duplicate loop every chance to pile
        // up; a single extra voice per round would end far above 1.
        for (var i = 0; i < 20; i++)
        {
            f.Hall.ArtRoomEnable(false);
            f.Hall.ArtRoomEnable(true);
            f.House.StartOver();
            f.Hall.Trigger();
        }
        // The final state depends on the resets and toggles, so the expected loop is chosen from
        // Lit.
        Assert.Equal(1, f.LiveVoices(f.Hall.Lit ? "amb_lit" : "amb_dark"));
        // The other state's loop may still play (a reset leaves the lit loop), but never more than once.
        Assert.True(f.LiveVoices("amb_lit") <= 1 && f.LiveVoices("amb_dark") <= 1, "lit " + f.LiveVoices("amb_lit") + ", dark " + f.LiveVoices("amb_dark"));
        // A loop stopped by the light is played again when the state comes back.
        f.Hall.Trigger();
        // The pair of triggers leaves the state and comes back to it, so the loop checked below
        // has been stopped and started again.
        f.Hall.Trigger();
        Assert.Equal(1, f.LiveVoices(f.Hall.Lit ? "amb_lit" : "amb_dark"));
    }

    /// <summary>
    /// The lights-on check fails a lit room and the lights-off check fails a dark one. The last two
    /// rows start with failed already set: a check may add a failure but must not clear one.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(false, false, false, true)]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, true)]
    public void Fail_checks_veto_by_the_rooms_light(bool lit, bool alreadyFailed, bool lightsOnFails, bool lightsOffFails)
    {
        using var f = new HouseFixture();
        f.Parlor.SetLight(false, false);
        // The composite set counts: a lit ParlorEast makes the parlor lit for the checks.
        if (lit)
        {
            // Without this, lighting ParlorEast would light the parlor as well. Cutting the link
            // back leaves the parlor dark itself and lit only through its set, the case the checks
            // must honour.
            f.ParlorEast.compositeRooms.Clear();
            f.ParlorEast.SetLight(true, false);
        }
        var on = new LookyLooFailArgs { failed = alreadyFailed };
        var off = new LookyLooFailArgs { failed = alreadyFailed };
        f.Parlor.OnLightsOnLookyLooFailCheck(on);
        f.Parlor.OnLightsOffLookyLooFailCheck(off);
        Assert.Equal(lightsOnFails, on.failed);
        Assert.Equal(lightsOffFails, off.failed);
    }

    [Fact]
    public void Pairing_logs_a_design_room_without_art_and_keeps_the_first_of_two_art_rooms_of_one_name()
    {
        ArtRoom? second = null;
        using var f = new HouseFixture(x =>
        {
            // A second art room under a name already in use; the pairing must keep the one that
            // was there first.
            var dupe = HouseFixture.Child(x.ArtHouse.GameObject, "Hall", Vector3.Zero);
            dupe.AddComponent<ArtRoom>();
            second = dupe.GetComponent<ArtRoom>();
            // A design room with no art room of the same name, which is what triggers the pairing
            // message.
            HouseFixture.Child(x.Root.Transform.Find("Ground")!.GameObject, "Cellar", Vector3.Zero).AddComponent<Room>();
        });
        Assert.True(f.Logged("Can't add art room with dupe name Hall"));
        Assert.Same(f.Art["Hall"], f.Hall.artRoom);
        Assert.NotSame(second, f.Hall.artRoom);
        Assert.True(f.Logged("[Cellar] Design room can't find art room, make sure they are named exactly the same!"));
        // One message in all, so every other design room found its art.
        Assert.Equal(1, f.LoggedCount("Design room can't find art room"));
        // Without art the light is still stored.
        var cellar = f.Root.Transform.Find("Ground/Cellar")!.GameObject.GetComponent<Room>()!;
        // Without art, Reset logs and returns rather than throwing.
        cellar.Reset();
        Assert.True(f.Logged("Reset called before art room assigned"));
        cellar.Trigger();
        Assert.True(cellar.Lit);
    }

    [Fact]
    public void Hiding_places_exclude_the_given_node_and_those_the_player_faces()
    {
        using var f = new HouseFixture();
        // P2 is the parlor's only hiding place for this monster, so excluding it leaves nothing
        // and the result is null. The hall has none to begin with.
        Assert.Same(f.P2, f.Parlor.GetMonsterHidingPlace(Monster.Type.Zombie, null));
        Assert.Null(f.Parlor.GetMonsterHidingPlace(Monster.Type.Zombie, f.P2));
        Assert.Null(f.Hall.GetMonsterHidingPlace(Monster.Type.Zombie, null));
        f.Player.currentNode = f.ParlorSpot;
        // Look takes the camera position and its direction. From the same spot, facing +Z has P2
        // in view and rules it out, while facing +X leaves it free.
        f.Look(new Vector3(8, 0, 1), Vector3.UnitZ);
        Assert.Null(f.Parlor.GetMonsterHidingPlacePlayerNotFacing(Monster.Type.Zombie, null));
        f.Look(new Vector3(8, 0, 1), Vector3.UnitX);
        Assert.Same(f.P2, f.Parlor.GetMonsterHidingPlacePlayerNotFacing(Monster.Type.Zombie, null));
    }

    [Fact]
    public void Non_hiding_place_out_of_view_measures_from_the_camera_or_from_the_players_node()
    {
        using var f = new HouseFixture();
        // No current player node: the camera branch.
        f.Look(new Vector3(3, 0, 0), -Vector3.UnitX);
        Assert.Same(f.P1, f.Parlor.GetMonsterNonHidingPlacePlayerNotFacing(Monster.Type.Zombie));
        // The player's node is now in the hall, not in the parlor being asked, so the camera still
        // decides: from x = 3, facing +X looks at P1 and nothing is left.
        f.Player.currentNode = f.HallSpot;
        f.Look(new Vector3(3, 0, 0), Vector3.UnitX);
        Assert.Null(f.Parlor.GetMonsterNonHidingPlacePlayerNotFacing(Monster.Type.Zombie));
        // Less than 1 m from the camera never counts.
        f.Look(new Vector3(8.5f, 0, 0), -Vector3.UnitX);
        Assert.Null(f.Parlor.GetMonsterNonHidingPlacePlayerNotFacing(Monster.Type.Zombie));
        // The player in the room: from the player's node, nearest first, at least 1 m away.
        f.Player.currentNode = f.ParlorSpot;
        f.Look(new Vector3(8, 0, 1), Vector3.UnitZ);
        Assert.Same(f.P1, f.Parlor.GetMonsterNonHidingPlacePlayerNotFacing(Monster.Type.Zombie));
        // Only the direction is reversed: P1 was behind the player and is now in front, so the
        // room has no node to offer.
        f.Look(new Vector3(8, 0, 1), -Vector3.UnitZ);
        Assert.Null(f.Parlor.GetMonsterNonHidingPlacePlayerNotFacing(Monster.Type.Zombie));
    }

    [Fact]
    public void Nearest_light_switch_node_by_graph_distance()
    {
        using var f = new HouseFixture(x =>
        {
            // Puts a switch beside both hall nodes. A node counts as a switch node through a
            // LookyLoo in its adjacentActionNodes whose object carries a LightSwitch for that
            // room.
            foreach (var n in new[] { x.H1, x.H2 })
            {
                var loo = HouseFixture.Child(x.Hall.GameObject, "switch_" + n.Name, n.Transform.Position);
                loo.AddComponent<LightSwitch>().room = x.Hall;
                n.adjacentActionNodes.Add(loo.AddComponent<LookyLoo>());
            }
        });
        // Both nodes qualify, so the starting node decides: from E1 the shorter path ends at H2,
        // from A2 at H1.
        Assert.Same(f.H2, f.Hall.GetNearestLightswitchToNode(Monster.Type.Zombie, f.E1));
        Assert.Same(f.H1, f.Hall.GetNearestLightswitchToNode(Monster.Type.Zombie, f.A2));
        // The switches are tied to the hall, so the parlor gets null however near they are.
        Assert.Null(f.Parlor.GetNearestLightswitchToNode(Monster.Type.Zombie, f.E1));
        Assert.True(f.Hall.IsThereAMonsterLightSwitch());
        Assert.False(f.Attic.IsThereAMonsterLightSwitch());
    }
}
