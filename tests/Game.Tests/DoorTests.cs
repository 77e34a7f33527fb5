/*
 * These tests drive doors and light switches through an InteractionFixture, which each test
 * creates before it makes any object. Trigger stands for the player's action, while Set takes the
 * wanted state and a flag that is true when a monster moves the door. Results are read from the
 * door's fields, its animator, the voices started and the noise that TakeNoise hands back.
 * StartOver, the looky-loo check and Blocked are tested on the same kind of door, set up with
 * night lists, rooms or monster nodes.
 */
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Tests;

public sealed class DoorTests
{
    /// <summary>
    /// The animator is assigned before setup runs, so a test's own setup has the last word on every
    /// field.
    /// </summary>
    private static Door MakeDoor(Action<Door>? setup = null) =>
        InteractionFixture.Make<Door>("Door", d =>
        {
            d.doorAnimator = InteractionFixture.AnimatorOn(d.GameObject, bools: [Door.OpenParameter]);
            setup?.Invoke(d);
        });

    [Fact]
    public void The_player_opening_or_closing_makes_a_noise_of_0_6_and_a_monster_makes_none()
    {
        using var f = new InteractionFixture();
        var door = MakeDoor();

        door.Trigger();
        Assert.True(door.open);
        Assert.True(door.doorAnimator!.GetBool(Door.OpenParameter));
        Assert.Equal(0.6f, f.TakeNoise());

        door.Trigger();
        Assert.False(door.open);
        Assert.Equal(0.6f, f.TakeNoise());

        // Reading the noise also clears it, so the zeros below belong to the monster's moves and
        // are not left from the player's 0.6.
        door.Set(true, true);
        Assert.True(door.open);
        Assert.Equal(0f, f.TakeNoise());
        door.Set(false, true);
        Assert.False(door.open);
        Assert.Equal(0f, f.TakeNoise());
    }

    [Fact]
    public void Set_to_the_state_the_door_is_in_does_nothing()
    {
        using var f = new InteractionFixture();
        var door = MakeDoor();
        door.Set(true, false);
        // Discards the noise of the first Set, so that the zero below speaks for the repeated call
        // alone.
        f.TakeNoise();

        door.Set(true, false);

        Assert.True(door.open);
        Assert.Equal(0f, f.TakeNoise());
    }

    [Fact]
    public void A_locked_door_opens_with_its_key_and_stays_unlocked()
    {
        using var f = new InteractionFixture();
        var door = MakeDoor(d =>
        {
            d.playerLocked = true;
            d.keyName = "key";
        });

        door.Trigger();
        Assert.False(door.open);
        Assert.True(door.playerLocked);
        Assert.Equal(0f, f.TakeNoise());

        f.Collections.CollectOne("key", "Key");
        // The same Trigger that was refused above now unlocks and opens in one go, because the
        // collected name matches keyName.
        door.Trigger();
        Assert.True(door.open);
        Assert.False(door.playerLocked);

        // Two triggers close the door and open it again, which the second could not do if closing
        // had restored the lock.
        door.Trigger();
        door.Trigger();
        Assert.True(door.open);
    }

    [Fact]
    public void A_locked_door_without_a_key_name_never_opens_for_the_player_but_plays_its_locked_sound()
    {
        using var f = new InteractionFixture();
        // The group has the same name as doorLockedSound, so the single voice counted at the end
        // comes from the refused Trigger.
        InteractionSounds.Groups("door_locked");
        var door = MakeDoor(d =>
        {
            d.playerLocked = true;
            d.doorLockedSound = "door_locked";
        });
        InteractionFixture.Make<HouseAudio>("HouseAudio");

        door.Trigger();

        Assert.False(door.open);
        Assert.Equal(1, InteractionSounds.Voices("door_locked"));
    }

    [Fact]
    public void A_monster_opens_a_locked_door_without_unlocking_it_for_the_player()
    {
        using var f = new InteractionFixture();
        var door = MakeDoor(d => d.playerLocked = true);

        door.Set(true, true);
        Assert.True(door.open);
        Assert.True(door.playerLocked);

        // The monster closes the door again, so the player's Trigger meets a closed door and is
        // still refused by the lock.
        door.Set(false, true);
        door.Trigger();
        Assert.False(door.open);
    }

    /// <summary>
    /// Night 1 is in the open and player-locked lists, night 2 only in the monster-locked list, and
    /// night 3 in none, so it expects false throughout.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, false)]
    [InlineData(2, false, false, true)]
    [InlineData(3, false, false, false)]
    public void StartOver_takes_the_nights_state_and_snaps_without_a_swing(int night, bool open, bool playerLocked, bool monsterLocked)
    {
        using var f = new InteractionFixture(night);
        var door = MakeDoor(d =>
        {
            d.startsOpenNights = [1];
            d.playerLockedNights = [1];
            d.monsterLockedNights = [2];
        });
        // Asks for the opposite of the expected state first, so that a pass cannot come from a
        // state left over from before StartOver.
        door.Set(!open, true);
        // StartOver has to wake an inactive door to pose its animator, and must put it back to
        // inactive afterwards.
        door.GameObject.SetActive(false);

        door.StartOver();

        Assert.Equal(open, door.open);
        Assert.Equal(playerLocked, door.playerLocked);
        Assert.Equal(monsterLocked, door.monsterLocked);
        Assert.True(door.GameObject.ActiveSelf);
        // At speed 100 the animator runs through the swing at once. The normal speed and the
        // inactive state return only with the next host step, so both are checked on either side
        // of it.
        Assert.Equal(100f, door.doorAnimator!.Speed);
        Assert.Equal(open, door.doorAnimator.GetBool(Door.OpenParameter));
        f.Host.Step();
        Assert.Equal(1f, door.doorAnimator.Speed);
        Assert.False(door.GameObject.ActiveSelf);
    }

    [Fact]
    public void Missing_night_lists_count_as_empty()
    {
        using var f = new InteractionFixture(1);
        var door = MakeDoor(d =>
        {
            // Two lists are null and one is empty, to show that both read as "not on this night".
            // The door is opened first, so StartOver has to close it.
            d.startsOpenNights = null;
            d.playerLockedNights = null;
            d.monsterLockedNights = [];
        });
        door.Set(true, true);

        door.StartOver();

        Assert.False(door.open);
        Assert.False(door.playerLocked);
        Assert.False(door.monsterLocked);
    }

    [Fact]
    public void The_fail_check_holds_back_targets_in_other_rooms_only_while_closed_and_fails_safe_without_a_node()
    {
        using var f = new InteractionFixture();
        var door = MakeDoor();
        var hall = InteractionFixture.Make<Room>("Hall");
        var kitchen = InteractionFixture.Make<Room>("Kitchen");
        var loo = InteractionFixture.Make<LookyLoo>("Target", null, kitchen.Transform);
        var controller = InteractionFixture.Make<PlayerNodeController>("Nodes");

        // Makes fresh arguments for each call, because the door reports by setting failed on the
        // object it is given.
        bool Check()
        {
            var args = new LookyLooFailArgs { lookyLoo = loo };
            door.OnLookyLooFailCheck(args);
            return args.failed;
        }

        // No current node is set yet, so the player's room is unknown and the closed door fails
        // the target.
        Assert.True(Check());

        controller.currentNode = InteractionFixture.Make<PlayerNode>("InHall", null, hall.Transform);
        f.Host.Step();
        Assert.True(Check());

        // The player is still in the Hall and the target in the Kitchen; only the open door
        // changes the answer.
        door.Set(true, true);
        Assert.False(Check());

        door.Set(false, true);
        // Player and target now share the Kitchen, so the closed door no longer stands between
        // them.
        controller.currentNode = InteractionFixture.Make<PlayerNode>("InKitchen", null, kitchen.Transform);
        f.Host.Step();
        Assert.False(Check());

        // This target would pass, as it is in the player's room, so the check must leave an
        // earlier failure standing and not reset it to false.
        var already = new LookyLooFailArgs { lookyLoo = loo, failed = true };
        door.OnLookyLooFailCheck(already);
        Assert.True(already.failed);
    }

    [Fact]
    public void A_light_switch_toggles_its_room_and_clicks_even_without_one()
    {
        using var f = new InteractionFixture();
        InteractionSounds.Groups("fx_light_switch");
        InteractionFixture.Make<HouseAudio>("HouseAudio");
        var room = InteractionFixture.Make<Room>("Hall");
        var sw = InteractionFixture.Make<LightSwitch>("Switch", s => s.room = room);
        var bare = InteractionFixture.Make<LightSwitch>("Bare");

        sw.Trigger();
        Assert.True(room.Lit);
        Assert.True(sw.Lit);
        sw.TurnOff();
        Assert.False(sw.Lit);
        bare.Trigger();
        Assert.False(bare.Lit);

        // The three clicks are the Trigger and TurnOff of the first switch and the Trigger of the
        // one without a room.
        Assert.Equal(3, InteractionSounds.Voices("fx_light_switch"));
        Assert.Equal(0f, f.TakeNoise());
    }

    [Fact]
    public void A_door_is_blocked_for_a_kind_while_an_active_monster_of_another_kind_stands_by_it()
    {
        using var f = new InteractionFixture();
        var door = MakeDoor();
        // The door is tied to a node through an edge: a monster counts as standing by it when its
        // current or last node has an edge that carries this door.
        var by = InteractionFixture.Make<MonsterNode>("ByTheDoor");
        var away = InteractionFixture.Make<MonsterNode>("Away");
        by.connected.Add(new MonsterEdge { destinationNode = away, door = door });
        var zombie = InteractionFixture.Make<Monster>("Zombie", m =>
        {
            m.type = Monster.Type.Zombie;
            m.currentNode = away;
            m.lastNode = by;
        });
        Monster.monsters.Add(zombie);

        Assert.True(door.Blocked(Monster.Type.Dog));
        Assert.False(door.Blocked(Monster.Type.Zombie));
        // With both nodes away from the door, the zombie no longer blocks it.
        zombie.lastNode = away;
        Assert.False(door.Blocked(Monster.Type.Dog));
        zombie.currentNode = by;
        // The zombie is at the door's node again, but an inactive monster does not count.
        zombie.GameObject.SetActive(false);
        Assert.False(door.Blocked(Monster.Type.Dog));
        // The list is static and outlives this test's objects, so the zombie is taken out of it.
        Monster.monsters.Clear();
    }
}
