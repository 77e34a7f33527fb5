/*
 * Checks that an idle, built house allocates no managed memory: 300 frames settle it, then 600
 * more must add exactly zero bytes.
 */
namespace Velta.Game.Tests;

public sealed class HouseAllocationTests
{
    [Fact]
    public void A_frame_of_the_built_house_with_nothing_moving_allocates_nothing()
    {
        using var f = new HousePlanFixture();
        var house = f.Build();
        f.Host.Step();
        house.Players.TeleportToNode(house.PlayerNodes["P_Hall"]);
        // Warm-up: first frames, the arrival and tiered compilation are one-time work.
        for (var i = 0; i < 300; i++)
        {
            f.Host.Step();
        }
        // The counter is per thread, so allocations on other threads do not disturb the zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            f.Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(house.PlayerNodes["P_Hall"], house.Players.currentNode);
        Assert.Empty(f.Errors());
    }
}
