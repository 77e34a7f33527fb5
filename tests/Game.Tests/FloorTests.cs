namespace Velta.Game.Tests;

public sealed class FloorTests
{
    [Fact]
    public void Portal_queries_take_the_first_matching_portal()
    {
        using var f = new HouseFixture();
        f.Ground.portals.Insert(0, null!);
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
}
