/*
 * Boots the app to its menu, lets 300 frames settle, then requires that 120 further frames
 * allocate no managed memory.
 */
namespace Velta.App.Tests;

public sealed class MenuFrameAllocationTests
{
    [Fact]
    public void A_steady_menu_frame_with_the_house_held_allocates_nothing()
    {
        using var app = new AppFixture();
        app.BootToMenu();
        // Past the preload panel's "Ready!" and a few viewpoint cuts.
        app.Host.RunFrames(300, AppFixture.Frame);
        // The counter covers the calling thread alone, so allocations on other threads stay out of
        // the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        app.Host.RunFrames(120, AppFixture.Frame);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, bytes + " bytes allocated over 120 menu frames");
        Assert.True(app.HeavyHeld);
    }
}
