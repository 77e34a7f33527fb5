/*
 * Pins how the monster node graph is built and queried, using a small house from HouseFixture; one
 * test builds its own house to control which object starts first. A constructor callback lets a
 * test add nodes, edges or switches before the build. Later changes to doors, lights, portals and
 * allowed kinds are made on the live objects, so the queries must read those at call time. The
 * build tests cover edge repair, membership and distances, and the query tests rest on those
 * results: next hop, patrol, retreat, attack and closest node. Many expected answers depend on the
 * order of edges in a connected list.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Tests;

public sealed class MonsterGraphTests
{
    [Fact]
    public void Repair_appends_each_missing_reverse_edge_once_without_patrol()
    {
        using var f = new HouseFixture();
        // FindAll followed by Single catches both failures: no reverse edge at all, or a second
        // one added for the same pair.
        var back = f.A1.connected.FindAll(e => e.destinationNode == f.H1);
        var edge = Assert.Single(back);
        Assert.False(edge.patrol);
        Assert.Null(edge.door);
        // Authored pairs gain nothing.
        Assert.Equal(2, f.H2.connected.Count);
        Assert.Equal(2, f.H1.connected.Count);
        Assert.Equal(4f, f.H1.connected[0].distance, 1e-5f);
    }

    [Fact]
    public void Graph_holds_the_active_nodes_in_a_room_in_hierarchy_order()
    {
        using var f = new HouseFixture(x =>
        {
            // A node outside every room and an inactive node stay out of the graph.
            var stray = HouseFixture.Child(x.Root, "stray", Vector3.One).AddComponent<MonsterNode>();
            // The stray is linked to h1 on purpose: an edge shared with a graph node must not
            // bring it into the graph.
            HouseFixture.Link(stray, x.H1, true);
            var off = HouseFixture.Child(x.Hall.GameObject, "off", Vector3.One).AddComponent<MonsterNode>();
            off.GameObject.SetActive(false);
        });
        Assert.Equal(["h1", "h2", "p1", "p2", "e1", "a1", "a2", "iso"], f.Graph.nodes.Select(n => n.Name));
        Assert.Same(f.Hall, f.H1.room);
        Assert.Same(f.Upstairs, f.A2.floor);
        var stray = f.Root.Transform.Find("stray")!.GameObject;
        Assert.False(stray.ActiveSelf);
        // Edges into a node outside the graph count for nothing, and such a node reads as unreachable.
        var strayNode = stray.GetComponent<MonsterNode>()!;
        Assert.Equal(MonsterNode.Unreachable, f.H1.DistanceTo(strayNode));
        // Reading through the indexer means the lookup must answer for a node outside the graph
        // instead of throwing.
        Assert.Equal(MonsterNode.Unreachable, f.H1.nodeDistance[strayNode]);
        Assert.Equal(MonsterNode.Unreachable, strayNode.DistanceTo(f.H1));
    }

    [Fact]
    public void The_build_does_not_depend_on_which_first_frame_runs_first()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("House");
        // The controller exists before its nodes, so it starts first.
        var graph = root.AddComponent<MonsterNodeController>();
        var room = HouseFixture.Child(root, "Room", Vector3.Zero).AddComponent<Room>();
        var a = HouseFixture.Child(room.GameObject, "a", Vector3.Zero).AddComponent<MonsterNode>();
        var b = HouseFixture.Child(room.GameObject, "b", new Vector3(3, 0, 4)).AddComponent<MonsterNode>();
        // Only a to b is authored. The way back exists solely through the repair, which the
        // distance check at the end relies on.
        a.connected.Add(new MonsterEdge { destinationNode = b, patrol = true });
        host.Step();
        Assert.True(graph.IsBuilt);
        Assert.Equal([a, b], graph.nodes);
        Assert.Same(room, b.room);
        // The offset (3, 0, 4) has length sqrt(9 + 16) = 5, measured here along the added edge
        // from b to a.
        Assert.Equal(5f, b.DistanceTo(a), 1e-5f);
    }

    [Fact]
    public void Distances_are_directed_shortest_paths_and_unreachable_is_the_largest_float()
    {
        using var f = new HouseFixture();
        Assert.Equal(0f, f.H1.DistanceTo(f.H1));
        Assert.Equal(12f, f.H1.DistanceTo(f.E1), 1e-4f);
        Assert.Equal(4f + 4f + 4f, f.A2.DistanceTo(f.H2), 1e-4f);
        // The literal float.MaxValue pins the value behind Unreachable, so a comparison of
        // distances ranks a missing path behind any real one.
        Assert.Equal(float.MaxValue, f.H1.DistanceTo(f.Iso));
        Assert.Equal(float.MaxValue, f.Iso.DistanceTo(f.H1));
        // The table has one entry per graph node, counting the node itself and those it cannot
        // reach.
        Assert.Equal(f.Graph.nodes.Length, f.H1.nodeDistance.Count);
    }

    [Fact]
    public void An_edge_without_destination_is_skipped_and_logged_once()
    {
        // Index 0 puts the broken edge ahead of the good ones, so a search through h2's edges
        // meets it first.
        using var f = new HouseFixture(x => x.H2.connected.Insert(0, new MonsterEdge { patrol = true }));
        Assert.Equal(1, f.LoggedCount("has an edge without a destination"));
        Assert.Same(f.P1, f.H2.ClosestConnectionToNode(f.E1, Monster.Type.Zombie));
        Assert.Same(f.H1, f.H2.GetNextPatrolNode(f.P1, Monster.Type.Zombie));
        Assert.Equal(12f, f.H1.DistanceTo(f.E1), 1e-4f);
        f.Host.RunFrames(3);
        Assert.Equal(1, f.LoggedCount("has an edge without a destination"));
    }

    [Fact]
    public void Door_search_finds_the_door_each_edge_crosses_in_both_directions()
    {
        using var f = new HouseFixture();
        Assert.Same(f.HallDoor, f.H2.GetDoorBetweenThisAnd(f.P1));
        Assert.Same(f.HallDoor, f.P1.GetDoorBetweenThisAnd(f.H2));
        Assert.Same(f.EastDoor, f.E1.GetDoorBetweenThisAnd(f.P1));
        Assert.Null(f.H1.GetDoorBetweenThisAnd(f.H2));
        // ConnectedDoor asks about the node's own edges: p1 has one through the east door, h1 has
        // none.
        Assert.True(f.P1.ConnectedDoor(f.EastDoor));
        Assert.False(f.H1.ConnectedDoor(f.EastDoor));
    }

    [Fact]
    public void Blocking_doors_follow_the_door_state()
    {
        using var f = new HouseFixture();
        Assert.True(f.H2.BlockedByDoor(f.P1));
        Assert.Same(f.HallDoor, f.H2.GetBlockingDoor(f.P1));
        f.HallDoor.open = true;
        Assert.False(f.H2.BlockedByDoor(f.P1));
        Assert.Null(f.H2.GetBlockingDoor(f.P1));
        // Which door lies between two nodes does not depend on its state; only whether it blocks
        // does.
        Assert.Same(f.HallDoor, f.H2.GetDoorBetweenThisAnd(f.P1));
        Assert.False(f.H2.BlockedByDoor(f.H2));
        // Nodes that share no edge answer false and log a message, so false alone does not mean
        // that the way is free.
        Assert.False(f.H1.BlockedByDoor(f.E1));
        Assert.True(f.Logged("h1 Not blocked by door because not connected?!? e1"), string.Join("\n", f.Host.Log!.Entries.Select(e => e.Message)));
    }

    /// <summary>
    /// Columns are start, target, kind and expected neighbour, with null for no answer. A start
    /// equal to its target still yields a neighbour: h1 to h1 answers h2. From p1 to p2 a Zombie
    /// must skip p2 although it is the target itself, and is sent to h2.
    /// </summary>
    public static TheoryData<string, string, Monster.Type, string?> NextHops => new()
    {
        { "h1", "e1", Monster.Type.Zombie, "h2" },
        { "p1", "h1", Monster.Type.Zombie, "h2" },
        { "h1", "h1", Monster.Type.Zombie, "h2" },
        // Hiding nodes are passed only by the kind None.
        { "p1", "p2", Monster.Type.Zombie, "h2" },
        { "p1", "p2", Monster.Type.None, "p2" },
        // An unreachable target never wins: the node answers itself; no edges answers none.
        { "h1", "iso", Monster.Type.Zombie, "h1" },
        { "iso", "h1", Monster.Type.Zombie, null },
    };

    [Theory]
    [MemberData(nameof(NextHops))]
    public void Next_hop_table(string from, string to, Monster.Type kind, string? expected)
    {
        using var f = new HouseFixture();
        Assert.Equal(expected, f.Node(from).ClosestConnectionToNode(f.Node(to), kind)?.Name);
    }

    [Fact]
    public void Next_hop_ties_keep_the_earlier_edge_and_disallowed_kinds_are_skipped()
    {
        using var f = new HouseFixture(x =>
        {
            // A second route h1 -> x -> p1 exactly as long as h1 -> h2 -> p1, listed after it.
            var side = HouseFixture.Child(x.Hall.GameObject, "side", new Vector3(4, 0, 0)).AddComponent<MonsterNode>();
            // h1 gets this edge after its authored ones, which makes h2 the earlier of two equal
            // routes.
            HouseFixture.Link(x.H1, side, true);
            HouseFixture.Link(side, x.P1, true);
        });
        var side = f.Node("side");
        Assert.Same(f.H2, f.H1.ClosestConnectionToNode(f.P1, Monster.Type.Zombie));
        // The Zombie that passed h2 a moment ago is now refused there and takes the side route,
        // while a Dog still gets h2 by the tie rule.
        f.H2.monstersAllowed.Add(Monster.Type.Dog);
        Assert.Same(side, f.H1.ClosestConnectionToNode(f.P1, Monster.Type.Zombie));
        Assert.Same(f.H2, f.H1.ClosestConnectionToNode(f.P1, Monster.Type.Dog));
    }

    [Fact]
    public void Patrol_table()
    {
        using var f = new HouseFixture();
        // First candidate other than the last node.
        Assert.Same(f.P1, f.H2.GetNextPatrolNode(f.H1, Monster.Type.Zombie));
        Assert.Same(f.H1, f.H2.GetNextPatrolNode(f.P1, Monster.Type.Zombie));
        // A dead end turns back.
        Assert.Same(f.P1, f.E1.GetNextPatrolNode(f.P1, Monster.Type.Zombie));
        Assert.Same(f.A1, f.A2.GetNextPatrolNode(f.A1, Monster.Type.Zombie));
        // A monster-locked closed door is impassable for patrols; open, or merely closed, it is not.
        f.HallDoor.monsterLocked = true;
        // With the door to p1 impassable, the only candidate left is h1, the node it came from, so
        // the dead-end rule applies.
        Assert.Same(f.H1, f.H2.GetNextPatrolNode(f.H1, Monster.Type.Zombie));
        f.HallDoor.open = true;
        Assert.Same(f.P1, f.H2.GetNextPatrolNode(f.H1, Monster.Type.Zombie));
        // Every patrol edge locked: pass 2 takes any allowed edge, doors and patrol flags ignored.
        f.HallDoor.open = false;
        // The hall door is still monsterLocked from above, so closing it again and locking this
        // one shuts both ways that are about to become p1's patrol edges.
        f.EastDoor.monsterLocked = true;
        f.P1.connected.ForEach(e => e.patrol = e.destinationNode == f.H2 || e.destinationNode == f.E1);
        // Pass 2 still avoids the last node: coming from h2 gives p2, and coming from p2 gives h2
        // despite its locked door. p2 must precede e1 among p1's edges, or e1 would win the first
        // case.
        Assert.Same(f.P2, f.P1.GetNextPatrolNode(f.H2, Monster.Type.Zombie));
        Assert.Same(f.H2, f.P1.GetNextPatrolNode(f.P2, Monster.Type.Zombie));
        Assert.Null(f.Iso.GetNextPatrolNode(null, Monster.Type.Zombie));
    }

    [Fact]
    public void Light_patrol_heads_for_a_lit_room_with_a_monster_light_switch_through_a_usable_door()
    {
        using var f = new HouseFixture(x =>
        {
            var loo = HouseFixture.Child(x.Parlor.GameObject, "switch", new Vector3(8, 1, 0));
            loo.AddComponent<LookyLoo>();
            loo.AddComponent<LightSwitch>().room = x.Parlor;
            // The node reaches the switch through this list. The LookyLoo is the entry, and the
            // LightSwitch sits on the same object.
            x.P1.adjacentActionNodes.Add(loo.GetComponent<LookyLoo>()!);
        });
        Assert.NotNull(f.P1.GetAdjacentLightSwitch());
        Assert.True(f.Parlor.IsThereAMonsterLightSwitch());
        // Dark parlor: ordinary patrol.
        Assert.Same(f.H1, f.H2.GetNextLightPatrolNode(f.P1, Monster.Type.GnomeYellow1));
        f.Parlor.SetLight(true, false);
        // p1 is also the last node here, which ordinary patrol would avoid; the lit room overrides
        // that.
        Assert.Same(f.P1, f.H2.GetNextLightPatrolNode(f.P1, Monster.Type.GnomeYellow1));
        f.HallDoor.monsterLocked = true;
        Assert.Same(f.H1, f.H2.GetNextLightPatrolNode(f.P1, Monster.Type.GnomeYellow1));
        f.HallDoor.open = true;
        Assert.Same(f.P1, f.H2.GetNextLightPatrolNode(f.P1, Monster.Type.GnomeYellow1));
    }

    [Fact]
    public void Retreat_and_attack_pick_the_neighbour_farthest_and_nearest_to_the_camera()
    {
        using var f = new HouseFixture();
        f.Look(new Vector3(0, 0, 0), Vector3.UnitX);
        Assert.Same(f.E1, f.P1.GetNextRetreatNode(Monster.Type.Zombie));
        Assert.Same(f.H2, f.P1.GetNextAttackNode(Monster.Type.Zombie));
        // The node itself when it is already farther (nearer) than every neighbour.
        Assert.Same(f.E1, f.E1.GetNextRetreatNode(Monster.Type.Zombie));
        Assert.Same(f.H1, f.H1.GetNextAttackNode(Monster.Type.Zombie));
        Assert.Same(f.Iso, f.Iso.GetNextRetreatNode(Monster.Type.Zombie));
        // With e1 refused to Zombies the next farthest neighbour wins. p2 must also be farther
        // from the camera than p1, otherwise p1 would answer itself.
        f.E1.monstersAllowed.Add(Monster.Type.Dog);
        Assert.Same(f.P2, f.P1.GetNextRetreatNode(Monster.Type.Zombie));
    }

    [Fact]
    public void Closest_node_for_a_player_node_crosses_floors_only_through_a_portal()
    {
        using var f = new HouseFixture();
        Assert.Same(f.H2, f.H1.GetClosestNode(f.HallSpot, Monster.Type.Zombie));
        Assert.Same(f.P1, f.E1.GetClosestNode(f.ParlorSpot, Monster.Type.Zombie));
        // From the ground floor to the attic: through the portal's arrival node a1.
        Assert.Same(f.A1, f.E1.GetClosestNode(f.AtticSpot, Monster.Type.Zombie));
        Assert.Same(f.H2, f.A2.GetClosestNode(f.HallSpot, Monster.Type.Zombie));
        f.Upstairs.portals.Clear();
        // With the upper floor's portals cleared there is no way across, so the answer is null
        // rather than a node on the wrong floor.
        Assert.Null(f.A2.GetClosestNode(f.HallSpot, Monster.Type.Zombie));
        // Nodes beyond reach of the start are not kept: from the isolated node only itself is.
        Assert.Same(f.Iso, f.Graph.GetClosestNodeToPlayerNode(f.AtticSpot, f.Iso, Monster.Type.Zombie));
    }

    [Fact]
    public void Closest_node_to_a_point_skips_nodes_without_edges_and_rooms_list_their_own_nodes()
    {
        using var f = new HouseFixture();
        // iso has no edges, so a monster sent there would have no next hop. The search passes it
        // over, and a2 answers for this point.
        Assert.Same(f.A2, f.Graph.GetClosestNodeToPosition(new Vector3(5, 5, 0)));
        Assert.Same(f.E1, f.Graph.GetClosestNodeToPosition(new Vector3(20, 4, 0)));
        Assert.Same(f.H1, f.Graph.GetClosestNodeToPosition(new Vector3(2, 0, 0)));
        Assert.Equal([f.P1, f.P2], f.Graph.GetMonsterNodesForRoom(f.Parlor));
        Assert.Empty(f.Graph.GetMonsterNodesForRoom(null));
    }
}

internal static class HouseFixtureNodes
{
    /// <summary>
    /// Searches graph nodes only and takes the first of that name. An unknown name yields null
    /// despite the annotation, so a mistyped name fails where the node is used.
    /// </summary>
    public static MonsterNode Node(this HouseFixture f, string name) => Array.Find(f.Graph.nodes, n => n.Name == name)!;
}
