/*
 * Checks how the tracker chooses which look-at targets are enabled, by node neighbourhood,
 * distance, room and the white and black lists, with one last test for a collider made of several
 * parts. The fixture puts the tracker on the player's rig at the origin, so a target's coordinates
 * also give its distance from the player. Most tests step the host once before acting, because the
 * first frame sorts the existing targets and disables them; flags such as notNodeBased must be set
 * before that step. After it, a test either calls the tracker directly or steps again to let it
 * update monster targets.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public sealed class LookyLooTrackerTests
{
    /// <summary>
    /// Builds a target with a player node and links the two by hand. The node is captured from the
    /// callback, since LookFixture.Target returns the LookyLoo and the node must exist before that
    /// component is added.
    /// </summary>
    private static PlayerNode Node(string name, Vector3 position, List<LookyLoo>? into = null)
    {
        PlayerNode? node = null;
        var loo = LookFixture.Target(name, position, go => node = go.AddComponent<PlayerNode>());
        node!.loo = loo;
        into?.Add(loo);
        return node;
    }

    private static Room Room(string name) => new GameObject(name).AddComponent<Room>();

    private static MonsterNode MonsterNodeIn(Room room, Vector3 position)
    {
        var go = new GameObject("Monster Node");
        go.Transform.SetParent(room.Transform, false);
        go.Transform.Position = position;
        return go.AddComponent<MonsterNode>();
    }

    /// <summary>
    /// The target is a child at zero offset, so moving the monster moves the target with it. It
    /// hangs under the monster rather than a room, so its room has to come from the monster's
    /// current node.
    /// </summary>
    private static (Monster Monster, LookyLoo Loo) MonsterAt(Vector3 position)
    {
        var monster = new GameObject("Zombie").AddComponent<Monster>();
        monster.Transform.Position = position;
        var go = new GameObject("Look");
        go.Transform.SetParent(monster.Transform, false);
        go.AddComponent<TriggerCounter>();
        return (monster, go.AddComponent<LookyLoo>());
    }

    [Fact]
    public void The_first_frame_disables_every_target_and_sorts_monster_and_free_standing_ones()
    {
        using var f = new LookFixture(tracker: true);
        var plain = LookFixture.Target("Plain", new Vector3(0, 0, 5));
        var free = LookFixture.Target("Free", new Vector3(0, 0, 6));
        free.notNodeBased = true;
        // At 100 units the monster is far beyond the range at which monster targets are enabled,
        // so it takes part in the sorting only.
        var (_, monsterLoo) = MonsterAt(new Vector3(0, 0, 100));

        f.Host.Step();

        Assert.False(plain.Enabled);
        Assert.False(free.Enabled);
        Assert.Equal([monsterLoo], f.Tracker!.movingLoos);
        Assert.Equal([free], f.Tracker.disconnectedLoos);
    }

    /// <summary>
    /// True from CheckAllLists means refused. The lock beats even the white list (fifth row), a
    /// non-empty white list refuses whatever is not on it, and the black list refuses by itself.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, false)]
    [InlineData(true, false, false, false, true)]
    [InlineData(false, true, false, false, true)]
    [InlineData(false, true, true, false, false)]
    [InlineData(true, true, true, false, true)]
    [InlineData(false, false, false, true, true)]
    public void The_lists_refuse_a_target(bool locked, bool otherWhite, bool selfWhite, bool selfBlack, bool refused)
    {
        using var f = new LookFixture(tracker: true);
        var loo = LookFixture.Target("Loo", Vector3.Zero);
        var other = LookFixture.Target("Other", Vector3.One);
        var t = f.Tracker!;
        t.LockAllLookyLoos(locked);
        if (otherWhite)
        {
            t.looWhiteList.Add(other);
        }
        if (selfWhite)
        {
            t.looWhiteList.Add(loo);
        }
        // Rows with selfWhite also put the target on the black list, although their selfBlack
        // column says false.
        if (selfBlack || selfWhite)
        {
            // On both lists: the white list wins.
            t.looBlackList.Add(loo);
        }
        Assert.Equal(refused, t.CheckAllLists(loo));
    }

    [Fact]
    public void A_monster_target_follows_its_monsters_room_under_the_one_room_filter()
    {
        using var f = new LookFixture(tracker: true);
        var kitchen = Room("Kitchen");
        var hall = Room("Hall");
        var inKitchen = MonsterNodeIn(kitchen, new Vector3(0, 0, 5));
        var inHall = MonsterNodeIn(hall, new Vector3(0, 0, 6));
        var (monster, loo) = MonsterAt(new Vector3(0, 0, 5));
        monster.currentNode = inKitchen;
        // Lets the tracker pick up the monster target before the room filter is set.
        f.Host.Step();
        f.Tracker!.lookyLooOnlyRoom = kitchen;

        f.Host.Step();
        Assert.True(loo.Enabled);
        Assert.Same(kitchen, loo.room);
        Assert.False(f.Tracker.CheckAllLists(loo));

        monster.currentNode = inHall;
        f.Host.Step();
        Assert.Same(hall, loo.room);
        // The monster is still close by; the room filter alone now refuses its target.
        Assert.True(f.Tracker.CheckAllLists(loo));

        // With no current node the last room known stands.
        monster.currentNode = null;
        f.Host.Step();
        Assert.Same(hall, loo.room);
    }

    [Fact]
    public void Monster_targets_are_enabled_by_flat_distance_and_only_while_playing()
    {
        using var f = new LookFixture(tracker: true);
        // The straight-line distance is about 36, but height is ignored and the flat distance of
        // 19.9 is under the limit of 20.
        var (monster, loo) = MonsterAt(new Vector3(0, 30, 19.9f));
        f.Host.Step();
        f.Host.Step();
        Assert.True(loo.Enabled);

        // Exactly 20 is already out of range, so the comparison is strict.
        monster.Transform.Position = new Vector3(0, 0, 20f);
        f.Host.Step();
        Assert.False(loo.Enabled);

        // At 3 units the distance would allow it, which leaves the pause as the only reason to
        // stay disabled.
        monster.Transform.Position = new Vector3(0, 0, 3f);
        f.Level.state = Progression.State.PAUSE;
        f.Host.Step();
        Assert.False(loo.Enabled);
    }

    [Fact]
    public void A_node_reached_both_ways_is_a_run_node_and_stands_twice_in_the_active_list()
    {
        using var f = new LookFixture(tracker: true);
        var here = Node("Here", Vector3.Zero);
        var there = Node("There", new Vector3(0, 0, 5));
        // The same target is reachable as a neighbour and as a run node. The list keeps both
        // entries, so code that walks or counts active nodes must expect duplicates.
        here.adjacentNodes.Add(there.loo!);
        // An empty entry, as a scene leaves when a target is gone.
        here.adjacentNodes.Add(null!);
        here.runNodes.Add(there);
        f.Host.Step();

        f.Tracker!.ActivateRelevantNodes(here);

        Assert.Equal([there.loo!, there.loo!], f.Tracker.GetActiveNodes());
        Assert.True(there.currentlyRunNode);
        Assert.True(there.loo!.Enabled);
        // The node the player stands on is not offered as a target.
        Assert.False(here.loo!.Enabled);

        // The new node has no neighbours, so nothing enables its target again, and both of its
        // entries have to go.
        f.Tracker.OnNodeChanged(there, here);
        Assert.False(there.loo.Enabled);
    }

    [Fact]
    public void Under_a_white_list_props_off_it_stay_disabled_while_other_targets_are_enabled()
    {
        using var f = new LookFixture(tracker: true);
        var here = Node("Here", Vector3.Zero);
        var other = Node("Other", new Vector3(0, 0, 5));
        // The two props carry a MovingThing and the other target a PlayerNode, which is what
        // decides whether the white list can keep them disabled here.
        var prop = LookFixture.Target("Prop", new Vector3(1, 0, 5), go => go.AddComponent<MovingThing>());
        var listed = LookFixture.Target("Listed", new Vector3(-1, 0, 5), go => go.AddComponent<MovingThing>());
        here.adjacentNodes.AddRange([other.loo!, prop, listed]);
        f.Host.Step();
        f.Tracker!.looWhiteList.Add(listed);

        f.Tracker.ActivateRelevantNodes(here);

        Assert.True(other.loo!.Enabled);
        Assert.False(prop.Enabled);
        Assert.True(listed.Enabled);
        // The refused prop still takes a place in the active list, so being listed does not imply
        // being enabled.
        Assert.Equal(3, f.Tracker.activeLoos.Count);
        // CheckAllLists refuses the node target even though it was enabled above: activation does
        // not apply that answer to nodes.
        Assert.True(f.Tracker.CheckAllLists(other.loo));
    }

    [Theory]
    [InlineData(19.99f, true)]
    [InlineData(20f, false)]
    public void A_free_standing_target_is_enabled_strictly_within_its_range(float distance, bool enabled)
    {
        using var f = new LookFixture(tracker: true);
        var here = Node("Here", Vector3.Zero);
        // The height of 7 makes the true distance about 21.2 in the first row, yet the target is
        // enabled, so only the flat distance counts. Unlike the refused prop above, a target out
        // of range is not listed either.
        var free = LookFixture.Target("Free", new Vector3(0, 7, distance));
        free.notNodeBased = true;
        f.Host.Step();

        f.Tracker!.ActivateRelevantNodes(here);

        Assert.Equal(enabled, free.Enabled);
        Assert.Equal(enabled, f.Tracker.activeLoos.Contains(free));
    }

    [Fact]
    public void Reset_clears_the_filters_and_disables_every_target()
    {
        using var f = new LookFixture(tracker: true);
        var loo = LookFixture.Target("Loo", Vector3.Zero);
        f.Host.Step();
        var t = f.Tracker!;
        // The first frame disabled the target, so it is enabled again here to make the effect of
        // the reset visible.
        t.AddToActiveNodes(loo);
        Assert.True(loo.Enabled);
        t.looWhiteList.Add(loo);
        t.looBlackList.Add(loo);
        t.lookyLooOnlyRoom = Room("Attic");

        t.ResetLookyLooLists();

        Assert.Empty(t.looWhiteList);
        Assert.Empty(t.looBlackList);
        Assert.Null(t.lookyLooOnlyRoom);
        Assert.False(loo.Enabled);
    }

    [Fact]
    public void A_multi_collider_answers_the_first_collider_in_list_order_and_skips_inactive_parts()
    {
        using var f = new LookFixture();
        var prop = new GameObject("Wardrobe");
        prop.Transform.Position = new Vector3(0, 0, 8);
        prop.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var front = new GameObject("Front");
        front.Transform.SetParent(prop.Transform, false);
        front.Transform.Position = new Vector3(0, 0, 4);
        // This part has a mesh but no collider of its own; the count of two below shows that one
        // is made for it.
        front.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Box;
        front.AddComponent<MeshRenderer>();
        var multi = prop.AddComponent<MultiCollider>();

        Assert.Equal(2, multi.colliders.Count);
        Assert.Same(prop.GetComponent<BoxCollider>(), multi.colliders[0]);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(multi.Raycast(ray, out var hit, 20f));
        // The ray meets the front part first, at about z 3.5 against 7.5, but the first hit in
        // list order is returned, not the nearest.
        Assert.Same(multi.colliders[0], hit.Collider);

        prop.GetComponent<BoxCollider>()!.Transform.Position = new Vector3(5, 0, 8);
        // Moving the parent carried the child along, so the front part has to be put back in the
        // ray's path.
        front.Transform.Position = new Vector3(0, 0, 4);
        Assert.True(multi.Raycast(ray, out hit, 20f));
        Assert.Same(front, hit.Collider.GameObject);

        front.SetActive(false);
        Assert.False(multi.Raycast(ray, out _, 20f));
        // The inactive part is passed over during the cast but stays in the list.
        Assert.Equal(2, multi.colliders.Count);
    }
}
