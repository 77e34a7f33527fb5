/*
 * Checks which art rooms PlayerNodeManager shows for one node or for a move between two, and how
 * it builds its room list, keeps a single instance and resets nodes. Every test builds the same
 * four-room House on an InteractionFixture, which must exist first because the house steps its
 * host. Results are read back as a four-letter string, one position per room.
 */
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class CullingTests
{
    /// <summary>Rooms A to D paired with their art; node N1 sees A and B, N2 sees B and C; no node lists D.</summary>
    private sealed class House
    {
        public House(InteractionFixture f)
        {
            var art = new GameObject("ArtHouse");
            // Both hierarchies stay inactive until their children are in place, so ArtHouse and
            // the manager are switched on with all rooms present.
            art.SetActive(false);
            art.AddComponent<ArtHouse>();
            foreach (var n in new[] { "A", "B", "C", "D" })
            {
                InteractionFixture.Child(n, art.Transform).AddComponent<ArtRoom>();
            }
            art.SetActive(true);

            var house = new GameObject("House");
            house.SetActive(false);
            foreach (var n in new[] { "A", "B", "C", "D" })
            {
                Rooms[n] = InteractionFixture.Child(n, house.Transform).AddComponent<Room>();
            }
            N1 = InteractionFixture.Child("N1", Rooms["A"].Transform).AddComponent<PlayerNode>();
            // Holds a null and a second A, yet the master list is expected to be just A, B, C:
            // empty entries are skipped and repeats are dropped.
            N1.visibleRooms = [Rooms["A"], null!, Rooms["B"], Rooms["A"]];
            N2 = InteractionFixture.Child("N2", Rooms["C"].Transform).AddComponent<PlayerNode>();
            N2.visibleRooms = [Rooms["B"], Rooms["C"]];
            Manager = house.AddComponent<PlayerNodeManager>();
            house.SetActive(true);
            f.Host.Step();
        }

        public Dictionary<string, Room> Rooms { get; } = [];

        public PlayerNode N1 { get; }

        public PlayerNode N2 { get; }

        public PlayerNodeManager Manager { get; }

        /// <summary>
        /// A hidden room leaves a dash in its place, so "AB-D" means that only C is off.
        /// </summary>
        public string Shown()
        {
            var s = "";
            foreach (var n in new[] { "A", "B", "C", "D" })
            {
                s += Rooms[n].IsArtRoomEnabled() ? n : "-";
            }
            return s;
        }
    }

    [Fact]
    public void The_master_list_holds_every_listed_room_once_in_first_seen_order()
    {
        using var f = new InteractionFixture();
        var house = new House(f);

        Assert.Equal([house.Rooms["A"], house.Rooms["B"], house.Rooms["C"]], house.Manager.masterRoomList);
        Assert.Equal([house.N1, house.N2], house.Manager.playerNodes);
        Assert.Same(house.Manager, PlayerNodeManager.instance);
    }

    [Theory]
    [InlineData(true, "AB-D")]
    [InlineData(false, "AB--")]
    public void Culling_by_one_node_toggles_only_listed_rooms(bool unlistedShown, string shown)
    {
        using var f = new InteractionFixture();
        var house = new House(f);
        // D is in no node's list, so culling must leave it as set here; running both values shows
        // that it is neither forced on nor off.
        house.Rooms["D"].ArtRoomEnable(unlistedShown);

        house.Manager.CullRoomsByPlayerNode(house.N1);

        Assert.Equal(shown, house.Shown());
    }

    [Fact]
    public void During_a_move_both_ends_are_drawn_and_without_a_previous_node_only_the_new_one()
    {
        using var f = new InteractionFixture();
        var house = new House(f);
        house.Manager.CullRoomsByPlayerNode(house.N1);

        // The new node comes first and the previous one second. N2 lists B and C, N1 lists A and
        // B, so together A, B and C are drawn; D keeps the shown state it started with.
        house.Manager.CullRoomsByTwoNode(house.N2, house.N1);
        Assert.Equal("ABCD", house.Shown());

        // Without a previous node only N2's list counts, so A is switched off.
        house.Manager.CullRoomsByTwoNode(house.N2, null);
        Assert.Equal("-BCD", house.Shown());
        house.Manager.CullRoomsByPlayerNode(house.N2);
        Assert.Equal("-BCD", house.Shown());
    }

    [Fact]
    public void A_second_manager_removes_itself_and_reset_brings_every_node_back()
    {
        using var f = new InteractionFixture();
        var house = new House(f);
        var second = InteractionFixture.Make<PlayerNodeManager>("Second");
        // The surplus manager is gone only after a frame has run, hence the step before the check.
        f.Host.Step();
        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(house.Manager, PlayerNodeManager.instance);

        // The node is made both inactive and occupied, so the reset has two separate things to
        // undo.
        house.N2.GameObject.SetActive(false);
        house.N2.playerIsHere = true;
        house.Manager.ResetAllNodes();

        Assert.True(house.N2.GameObject.ActiveSelf);
        Assert.False(house.N2.playerIsHere);
    }
}
