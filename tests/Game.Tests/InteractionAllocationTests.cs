/*
 * Builds a small night scene, sets every piece in motion, and measures the memory allocated while
 * frames run. Sixty frames run first so that start-up work stays out of the measurement, then 300
 * are measured. The closing asserts matter as much as the zero: they show the page, the prop and
 * the tonemapping lock were still active, not idle.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>A night's frame with the book, a flying page, an expiring prop and the lighting helpers at work allocates nothing.</summary>
public sealed class InteractionAllocationTests
{
    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var f = new InteractionFixture();
        f.Progression.activeNight = InteractionFixture.Make<Night>("Night", n => n.pagesToWin = 5);
        var book = InteractionFixture.Make<MagicBook>("Book", b =>
        {
            var counter = InteractionFixture.Child("Counter", b.Transform);
            counter.AddComponent<RectTransform>();
            counter.AddComponent<Text>();
            InteractionFixture.AnimatorOn(InteractionFixture.Child("Model", b.Transform), triggers: [MagicBook.ResetTrigger]);
        });
        var kitchen = InteractionFixture.Make<Room>("Kitchen");
        var controller = InteractionFixture.Make<PlayerNodeController>("Nodes");
        // The node is parented to the kitchen, which puts the player's current node in that room
        // for the tonemapping lock checked at the end.
        controller.currentNode = InteractionFixture.Make<PlayerNode>("Node", null, kitchen.Transform);
        new GameObject("Cam").AddComponent<Tonemapping>();
        new GameObject("Lamp_Baked").AddComponent<Light>();
        // 1000 s, like the page's collecting time below, far outlasts the run, so neither finishes
        // while frames are being measured.
        var prop = InteractionFixture.Make<MovingThing>("Prop", m => m.expirationTime = 1000f);
        var page = InteractionFixture.Make<Collectible>("Key", c =>
        {
            c.collectibleType = "key";
            c.timeToCollect = 1000f;
            c.Transform.Position = new Vector3(5, 0, 0);
        });
        PersistentLightingHelpers.BootstrapAll();
        f.Collections.CollectOne("page", "a");
        page.Trigger();
        prop.Trigger();
        f.Host.RunFrames(60);
        Assert.Equal("1/ 5", book.text!.text);

        var allocated = Allocation.Quietest(() => f.Host.RunFrames(300));

        Assert.Equal(0, allocated);
        Assert.True(page.isCollecting);
        Assert.True(prop.expiring);
        Assert.True(KitchenTonemappingLock.instance!.applied);
    }
}
