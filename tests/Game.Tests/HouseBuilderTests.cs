/*
 * Checks the shipped house plan and the scene built from it. Most tests call
 * HousePlanFixture.Build and compare the resulting HouseScene with the plan by name and count,
 * while one loads the house through SceneLoader in steps. Others walk the monster and player
 * graphs to prove that no part is cut off, or move the player and compare the active room art with
 * the rooms visible from the node. The remaining tests cover lighting, merged scenery and the
 * event connections that the builder makes.
 */
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Tests;

public sealed class HouseBuilderTests
{
    [Fact]
    public void Shipped_house_builds_with_the_counts_of_its_plan_and_runs_without_errors()
    {
        using var f = new HousePlanFixture();
        var plan = HousePlanFixture.Plan();
        var house = f.Build(plan);
        f.Host.Step();
        f.Host.Step();

        Assert.Empty(f.Errors());
        Assert.Equal(plan.floors.Count, house.Floors.Count);
        Assert.Equal(plan.rooms.Count, house.Rooms.Count);
        Assert.Equal(plan.rooms.Count, house.House.rooms.Length);
        Assert.Equal(plan.playerNodes.Count, house.PlayerNodes.Count);
        Assert.Equal(plan.monsterNodes.Count, house.Graph.nodes.Length);
        Assert.Equal(plan.doors.Count, house.Doors.Count);
        Assert.Equal(plan.collectibles.FindAll(c => c.type == "page").Count, CountPages(house));
        // Edges are counted per direction, so two linked nodes give 2. A link written on one side
        // only would count 1 in the plan but 2 after the repair, and the totals would differ.
        var planEdges = 0;
        foreach (var n in plan.monsterNodes)
        {
            planEdges += n.edges.Count;
        }
        var builtEdges = 0;
        foreach (var n in house.Graph.nodes)
        {
            builtEdges += n.connected.Count;
        }
        // Every edge is authored both ways, so the reverse-edge repair adds none.
        Assert.Equal(planEdges, builtEdges);
        Assert.True(house.Graph.IsBuilt);
        foreach (var (name, room) in house.Rooms)
        {
            // Compares references: a room must point at the very art room registered under its
            // name, not just at one that looks alike.
            Assert.Same(house.Art.GetRoom(name), room.artRoom);
        }
        Assert.Same(house.Rooms["Hall"], house.PlayerNodes["P_HallEast"].room);
        foreach (var (name, floor) in house.Floors)
        {
            Assert.Equal(plan.rooms.FindAll(r => r.floor == name).Count, floor.NumberOfRooms());
        }
        Assert.Same(house.Floors["Basement"], house.PlayerNodes["P_CellarTop"].floor);
    }

    [Fact]
    public void Loaded_as_a_scene_the_house_wakes_with_every_room_known_to_the_house_and_its_floors()
    {
        using var f = new HousePlanFixture();
        var plan = HousePlanFixture.Plan();
        // The scene's build steps must be registered under its name before the load is requested.
        // The load then advances with the host's frames, so the test runs up to 120 of them until
        // it is done.
        SceneLoader.RegisterStepped(HouseSceneFactory.SceneName, HouseSceneFactory.BuildSteps);
        var op = SceneLoader.LoadSceneAsync(HouseSceneFactory.SceneName, LoadSceneMode.Additive)!;
        Assert.True(f.Host.RunUntil(() => op.IsDone, 120));
        f.Host.Step();

        var house = Scenes.FindFirst<House>()!;
        // Puts the logged errors into the failure message, since a build step that failed would
        // otherwise show only as a missing scene.
        Assert.True(Scenes.GetByName(HouseSceneFactory.SceneName) is not null, string.Join("\n", f.Errors()));
        Assert.Equal(plan.rooms.Count, house.rooms.Length);
        foreach (var floor in Scenes.FindAll<Floor>())
        {
            // Floor objects carry the plan's floor name with "Floor_" in front, so the prefix is
            // added before names are compared.
            Assert.Equal(plan.rooms.FindAll(r => "Floor_" + r.floor == floor.GameObject.Name).Count, floor.NumberOfRooms());
        }
        foreach (var room in house.rooms)
        {
            Assert.NotNull(room.artRoom);
        }
        Assert.Same(CameraController.instance!.GetComponent<Player>(), Scenes.FindFirst<PlayerNode>()!.player);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void Shipped_house_has_the_size_and_the_named_parts_the_monsters_and_the_tutorial_need()
    {
        var plan = HousePlanFixture.Plan();
        // The floor count is exact, while rooms and nodes have lower limits, so the plan can grow
        // without touching this test.
        Assert.Equal(3, plan.floors.Count);
        Assert.True(plan.rooms.Count >= 10, "rooms: " + plan.rooms.Count);
        Assert.True(plan.playerNodes.Count >= 40, "player nodes: " + plan.playerNodes.Count);
        Assert.True(plan.monsterNodes.Count >= 60, "monster nodes: " + plan.monsterNodes.Count);
        // These names are looked up as plain strings. Renaming one of them in the plan fails here,
        // so a rename has to be made in both places.
        string[] rooms = ["StudyC", "StudyCloset", "Hall", "Kitchen", "Bedroom", "BedroomNook", "Attic", "BasementA"];
        string[] players =
        [
            "P_StudyStart", "P_StudyTypewriter", "P_StudyDrawers", "P_StudyFire", "P_StudyShelf", "P_StudyDoor", "P_StudyHide", "P_Closet",
            "P_Hall", "P_HallEast", "P_HallStairs", "P_Kitchen", "P_KitchenSink", "P_KitchenPantry", "P_CellarTop", "P_Bedroom", "P_BedHide",
            "P_Nook", "P_NookCrouch", "P_AtticLanding", "P_AtticMid", "P_AtticFar", "P_AtticStairs", "P_BasementFoot", "P_BasementMid", "P_BasementStairs",
        ];
        string[] monsters =
        [
            "G_StudyIn", "G_StudyMid", "G_StudyBooks", "G_StudyDanger", "G_HallOut", "G_Hall1", "G_Hall2", "G_Stairs", "G_HallKit", "G_HallBed",
            "G_Kit1", "G_KitSwitch", "G_Kit2", "G_KitDead", "G_CellarTop", "G_Bed1", "G_Bed2", "G_BedL", "G_BedR", "G_Cab", "G_BedSwitch",
            "G_Nook1", "G_Crouch", "U_Stairs", "U_A1", "U_A2", "U_A3", "B_Stairs", "B_1", "B_2",
        ];
        foreach (var r in rooms)
        {
            Assert.Contains(plan.rooms, x => x.name == r);
        }
        foreach (var p in players)
        {
            Assert.Contains(plan.playerNodes, x => x.name == p);
        }
        foreach (var m in monsters)
        {
            Assert.Contains(plan.monsterNodes, x => x.name == m);
        }
        // Exactly one edge makes this node a dead end: a monster can leave only the way it came.
        Assert.Single(plan.monsterNodes.Find(n => n.name == "G_KitDead")!.edges);
        Assert.Equal("P_AtticLanding", plan.playerNodes.Find(n => n.name == "P_HallStairs")!.teleportNode);
        Assert.Contains("ResetFromDeath", plan.playerNodes.Find(n => n.name == "P_StudyTypewriter")!.markers);
    }

    [Fact]
    public void Every_floor_graph_is_connected_and_doors_sit_on_their_edges()
    {
        using var f = new HousePlanFixture();
        var house = f.Build();
        f.Host.Step();
        foreach (var a in house.Graph.nodes)
        {
            foreach (var b in house.Graph.nodes)
            {
                // Pairs on different floors are skipped, since this test asks only for connection
                // within a floor. Both loops run over the full list, so each pair is tried in both
                // directions and a one-way gap is found too.
                if (ReferenceEquals(a.floor, b.floor))
                {
                    Assert.True(a.DistanceTo(b) < MonsterNode.Unreachable, a.Name + " cannot reach " + b.Name);
                }
            }
        }
        foreach (var d in HousePlanFixture.Plan().doors)
        {
            var from = house.MonsterNodes[d.between[0]];
            // Looks up the edge in the order in which the plan names the door's two nodes. The
            // door must be the same object as the built one, so that opening it changes the edge
            // the monsters use.
            var edge = from.connected.Find(e => e.destinationNode == house.MonsterNodes[d.between[1]]);
            Assert.Same(house.Doors[d.name], edge!.door);
        }
    }

    [Fact]
    public void From_every_player_node_every_other_is_reached_by_walking_running_and_stairs()
    {
        using var f = new HousePlanFixture();
        var house = f.Build();
        f.Host.Step();
        // Searches breadth-first from each node in turn. One start would not be enough, because
        // the links have a direction: reaching the whole house from the hall does not prove that
        // there is a way back from the attic.
        foreach (var start in house.PlayerNodes.Values)
        {
            var seen = new HashSet<PlayerNode> { start };
            var queue = new Queue<PlayerNode>([start]);
            while (queue.Count > 0)
            {
                var n = queue.Dequeue();
                var next = new List<PlayerNode>();
                // A node with a teleport target passes the player straight on, so its neighbours
                // do not count as ways out. P_HallStairs, for example, leads only to
                // P_AtticLanding.
                if (n.teleportNode is not null)
                {
                    next.Add(n.teleportNode);
                }
                else
                {
                    foreach (var loo in n.adjacentNodes)
                    {
                        // Adjacent entries are look targets, and those without a PlayerNode are no
                        // place to walk to, so they are left out.
                        if (loo.GetComponent<PlayerNode>() is { } p)
                        {
                            next.Add(p);
                        }
                    }
                    next.AddRange(n.runNodes);
                }
                foreach (var m in next)
                {
                    // Add returns false for a node already seen, which keeps the search from
                    // circling forever between neighbours.
                    if (seen.Add(m))
                    {
                        queue.Enqueue(m);
                    }
                }
            }
            Assert.True(seen.Count == house.PlayerNodes.Count, start.Name + " reaches only " + seen.Count + " of " + house.PlayerNodes.Count);
        }
    }

    [Fact]
    public void Rooms_have_lit_and_dark_versions_that_differ_and_merging_draws_far_fewer_objects()
    {
        using var f = new HousePlanFixture();
        var merged = f.Build();
        foreach (var name in merged.Rooms.Keys)
        {
            var art = merged.Art.GetRoom(name)!;
            // The argument true includes inactive objects. It is needed because the lit or dark
            // version may be switched off when it is inspected.
            var litLights = art.litChild!.GetComponentsInChildren<Light>(true);
            var darkLights = art.darkChild!.GetComponentsInChildren<Light>(true);
            Assert.NotEmpty(litLights);
            Assert.NotEmpty(darkLights);
            Assert.True(Sum(litLights) > Sum(darkLights), name + ": the lit version is not brighter");
        }
        // Counted before the first house is destroyed. The step below then lets the destruction
        // take effect, so the second build does not share the scene with the first.
        var mergedCount = merged.SceneryRenderers;
        foreach (var r in merged.Roots)
        {
            EngineObject.Destroy(r);
        }
        f.Host.Step();
        var each = f.Build(merge: false);
        // Requires more than five times as many renderers without merging: if merging leaves 100,
        // the plain build must have at least 501.
        Assert.True(each.SceneryRenderers > mergedCount * 5, "merged " + mergedCount + " against " + each.SceneryRenderers);
    }

    [Fact]
    public void Walking_through_the_built_house_draws_only_the_rooms_each_node_sees_and_stairs_lead_upstairs()
    {
        using var f = new HousePlanFixture();
        var house = f.Build();
        f.Host.Step();
        var hall = house.PlayerNodes["P_Hall"];
        // Teleporting gives the walk a known start and checks the culling after a jump, before the
        // culling after a walk is checked.
        house.Players.TeleportToNode(hall);
        f.Host.Step();
        AssertDrawn(house, hall);

        // A node's look target sends "Trigger" when it fires; the walk ends at the node.
        house.PlayerNodes["P_HallEast"].GameObject.SendMessage("Trigger");
        Assert.True(f.Host.RunUntil(() => !house.Players.isMoving, 600));
        Assert.Same(house.PlayerNodes["P_HallEast"], house.Players.currentNode);
        AssertDrawn(house, house.PlayerNodes["P_HallEast"]);

        house.PlayerNodes["P_HallStairs"].GameObject.SendMessage("Trigger");
        // Waits for the node as well as for the end of movement, because the trip has two parts:
        // the walk to the stairs and the transfer to the attic. Standing still alone could also be
        // true at the foot of the stairs.
        Assert.True(f.Host.RunUntil(() => house.Players.currentNode == house.PlayerNodes["P_AtticLanding"] && !house.Players.isMoving, 1200));
        AssertDrawn(house, house.PlayerNodes["P_AtticLanding"]);
        Assert.False(house.Art.GetRoom("Hall")!.GameObject.ActiveSelf);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void Node_targets_beyond_a_door_check_that_door_and_the_scene_connections_are_made()
    {
        using var f = new HousePlanFixture();
        var house = f.Build();
        // onFailCheck must call the door that stands between the player and the target. The door
        // is compared by reference, so a call to another door does not satisfy the check.
        Assert.Contains(house.Targets["P_Kitchen"].onFailCheck.PersistentCalls, c => ReferenceEquals(c.Target, house.Doors["D_Kitchen"]));
        Assert.Contains(house.Targets["P_CellarTop"].onFailCheck.PersistentCalls, c => ReferenceEquals(c.Target, house.Doors["D_Cellar"]));
        // Only the door every cross-room view passes: the cellar stairs carry the player on, so they never look
        // back through the cellar door; the hall is seen through two doors and the bedroom also from the nook.
        Assert.DoesNotContain(house.Targets["P_Kitchen"].onFailCheck.PersistentCalls, c => ReferenceEquals(c.Target, house.Doors["D_Cellar"]));
        Assert.Empty(house.Targets["P_Hall"].onFailCheck.PersistentCalls);
        Assert.Empty(house.Targets["P_Bedroom"].onFailCheck.PersistentCalls);
        Assert.Empty(house.Targets["P_HallEast"].onFailCheck.PersistentCalls);
        // Using nameof ties these checks to the real methods, so a rename is followed by the
        // compiler. The connections are read from the persistent calls, without firing the events.
        string[] arrived = [nameof(LookyLooTracker.ActivateRelevantNodes), nameof(Player.OnNodeArrival), nameof(PlayerNodeManager.CullRoomsByPlayerNode)];
        foreach (var m in arrived)
        {
            Assert.Contains(house.Players.onArrived.PersistentCalls, c => c.Method == m);
        }
        Assert.Contains(house.Players.onNodeChanged.PersistentCalls, c => c.Method == nameof(PlayerNodeManager.CullRoomsByTwoNode));
        Assert.Contains(house.Players.onTeleport.PersistentCalls, c => c.Method == nameof(CameraController.OnTeleport));
        Assert.Contains(house.Players.onDecelerate.PersistentCalls, c => c.Method == nameof(BlinkController.OnDecelerate));
        Assert.Contains(house.Rig!.blinkController!.onShut.PersistentCalls, c => c.Method == nameof(CameraController.BlinkPort));
    }

    /// <summary>
    /// Compares both ways: a room visible from the node must have active art, and a room not
    /// visible from it must have inactive art. Call it after the player has arrived, when culling
    /// has run for that node.
    /// </summary>
    private static void AssertDrawn(HouseScene house, PlayerNode node)
    {
        foreach (var (name, room) in house.Rooms)
        {
            Assert.True(node.visibleRooms.Contains(room) == house.Art.GetRoom(name)!.GameObject.ActiveSelf, node.Name + ": " + name);
        }
    }

    /// <summary>
    /// Gives a rough brightness for comparing two versions of a room, not a physical unit. A light
    /// of intensity 2, colour (1, 0.5, 0.5) and range 3 adds 2 * 2 * 3 = 12.
    /// </summary>
    private static float Sum(Light[] lights)
    {
        var s = 0f;
        foreach (var l in lights)
        {
            s += l.Intensity * (l.Color.R + l.Color.G + l.Color.B) * l.Range;
        }
        return s;
    }

    /// <summary>
    /// Recognises pages by name, while the plan marks them by type. A page added to the plan needs
    /// a name starting with PG_, or the count test fails; C_TutorialPage is the one exception.
    /// </summary>
    private static int CountPages(HouseScene house)
    {
        var n = 0;
        foreach (var k in house.Collectibles.Keys)
        {
            if (k.StartsWith("PG_", StringComparison.Ordinal) || k == "C_TutorialPage")
            {
                n++;
            }
        }
        return n;
    }
}
