/*
 * Checks how a floor answers questions about its portals and counts its rooms. The first test
 * queries the ready-made house of HouseFixture, and the second builds a small tree by hand to
 * control when its components wake.
 */
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class FloorTests
{
    [Fact]
    public void Portal_queries_take_the_first_matching_portal()
    {
        using var f = new HouseFixture();
        // The null entry comes first, so the queries below have to step over it.
        f.Ground.portals.Insert(0, null!);
        // This second portal also leads upstairs. Lookups by floor must still give H1 and A1 from
        // the earlier portal, while the lookup by node H2 finds A2.
        f.Ground.portals.Add(new FloorPortal { to = f.Upstairs, from = f.H2, teleportTo = f.A2 });
        Assert.Same(f.H1, f.Ground.GetPortalNode(f.Upstairs));
        Assert.Same(f.A1, f.Ground.GetExitToFoor(f.Upstairs));
        Assert.Same(f.A2, f.Ground.GetTeleportNode(f.H2));
        Assert.True(f.Ground.IsPortalNode(f.H2));
        Assert.False(f.Ground.IsPortalNode(f.P1));
        Assert.True(f.Ground.IsFloorAdjacent(f.Upstairs));
        Assert.False(f.Ground.IsFloorAdjacent(f.Ground));
        Assert.Null(f.Ground.GetExitToFoor(f.Ground));
        Assert.Equal(3, f.Ground.NumberOfRooms());
        Assert.Equal(1, f.Upstairs.NumberOfRooms());
    }

    [Fact]
    public void A_floor_woken_with_its_whole_tree_knows_its_rooms()
    {
        using var host = new HeadlessHost();
        var house = new GameObject("House");
        // While the root is inactive nothing below it wakes, so activating it at the end wakes
        // house, floor and rooms together.
        house.SetActive(false);
        var floorGo = new GameObject("Floor_1");
        floorGo.Transform.SetParent(house.Transform, false);
        var floor = floorGo.AddComponent<Floor>();
        foreach (var name in new[] { "Hall", "Kitchen" })
        {
            var room = new GameObject(name);
            room.Transform.SetParent(floorGo.Transform, false);
            room.AddComponent<Room>();
        }
        var model = house.AddComponent<House>();
        house.SetActive(true);
        Assert.Equal(2, floor.NumberOfRooms());
        Assert.Equal(2, model.rooms.Length);
    }
}
