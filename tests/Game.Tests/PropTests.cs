/*
 * Checks props that move when triggered, with InteractionFixture supplying the host, the
 * progression state and the noise reading. MakeProp builds a prop that either toggles between two
 * positions or, given an expiration time, vanishes after it. Trigger starts a move, stepping the
 * host lets the expiry run, and StartOver puts the prop back as a night start does. The last test
 * does the same for a whole set of objects through ActionNodeController.Restart and
 * CollectionManager.Reset.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public sealed class PropTests
{
    /// <summary>
    /// An expirationTime of 0 gives an ordinary prop that can be moved back and forth; a positive
    /// one gives a prop that disappears that many seconds after its move. The animator declares
    /// both parameters, and only the input named below decides whether the move sets the bool or
    /// fires the trigger.
    /// </summary>
    private static MovingThing MakeProp(float expirationTime, bool useTrigger = false)
    {
        return InteractionFixture.Make<MovingThing>("Chair", m =>
        {
            m.animator = InteractionFixture.AnimatorOn(m.GameObject, bools: ["moved"], triggers: ["push", MovingThing.ResetTrigger]);
            if (useTrigger)
            {
                m.animTriggerInput = "push";
            }
            else
            {
                m.animBoolInput = "moved";
            }
            m.expirationTime = expirationTime;
            // The renderer sits on a child, so tests can see the prop vanish and return through
            // GetComponentInChildren.
            var part = InteractionFixture.Child("Seat", m.Transform);
            part.AddComponent<MeshRenderer>();
        });
    }

    /// <summary>
    /// A player's move makes noise 3, or 7 when the prop expires. The monster flag silences both
    /// kinds, while the move itself still happens in every row.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 3f)]
    [InlineData(2f, false, 7f)]
    [InlineData(0f, true, 0f)]
    [InlineData(2f, true, 0f)]
    public void A_moved_prop_makes_3_an_expiring_one_7_and_a_monsters_move_none(float expirationTime, bool monster, float noise)
    {
        using var f = new InteractionFixture();
        var prop = MakeProp(expirationTime);

        prop.Trigger(monster);

        Assert.True(prop.inOtherPos);
        Assert.True(prop.animator!.GetBool("moved"));
        Assert.Equal(noise, f.TakeNoise());
    }

    [Fact]
    public void A_trigger_prop_fires_the_same_trigger_both_ways()
    {
        using var f = new InteractionFixture();
        var prop = MakeProp(0f, useTrigger: true);

        prop.Trigger();
        Assert.True(prop.animator!.IsTriggerSet("push"));
        // Cleared by hand, so the next check can pass only if the second Trigger fires it again.
        prop.animator.ResetTrigger("push");
        prop.Trigger();
        Assert.True(prop.animator.IsTriggerSet("push"));
        // Two moves cancel out: the position flag flips on each Trigger even though the animator
        // gets the same trigger both times.
        Assert.False(prop.inOtherPos);
    }

    [Fact]
    public void An_expiring_prop_cannot_be_aimed_at_again_and_vanishes_after_its_time()
    {
        using var f = new InteractionFixture();
        var prop = MakeProp(1f);
        var renderer = prop.GetComponentInChildren<MeshRenderer>()!;

        prop.Trigger();
        // The collider goes off in the same call as the move, which keeps the prop from being
        // aimed at while it waits to vanish.
        Assert.False(prop.multiCollider!.Enabled);
        Assert.True(prop.expiring);

        // 0.9 s is short of the 1 s expiry, so the prop is still drawn; the next 0.3 s brings it
        // to 1.2 s and hides it.
        f.Host.RunSeconds(0.9f, 0.1f);
        Assert.True(renderer.Enabled);
        f.Host.RunSeconds(0.3f, 0.1f);
        Assert.False(renderer.Enabled);
        Assert.False(prop.animator!.GetBool("moved"));
        // Shutting down the animator and ending the expiry are checked a few frames after the
        // renderer goes off, since the bool has only just been put back.
        f.Host.RunFrames(4);
        Assert.False(prop.animator.Enabled);
        Assert.False(prop.expiring);
    }

    [Fact]
    public void A_pause_holds_the_expiry_and_the_next_night_start_brings_the_prop_back()
    {
        using var f = new InteractionFixture();
        var prop = MakeProp(1f);
        var renderer = prop.GetComponentInChildren<MeshRenderer>()!;

        prop.Trigger();
        f.Host.RunSeconds(0.5f, 0.1f);
        // Half of the 1 s has been used. The 3 s spent in PAUSE must not count, so after resuming
        // 0.3 s gives 0.8 s and the prop is still visible, and another 0.4 s gives 1.2 s and hides
        // it.
        f.Progression.state = Progression.State.PAUSE;
        f.Host.RunSeconds(3f, 0.1f);
        Assert.True(renderer.Enabled);

        f.Progression.state = Progression.State.PLAY;
        f.Host.RunSeconds(0.3f, 0.1f);
        Assert.True(renderer.Enabled);
        f.Host.RunSeconds(0.4f, 0.1f);
        Assert.False(renderer.Enabled);

        prop.StartOver();
        Assert.True(renderer.Enabled);
        Assert.False(prop.inOtherPos);
    }

    [Fact]
    public void A_night_start_during_an_expiry_cancels_it()
    {
        using var f = new InteractionFixture();
        var prop = MakeProp(1f);
        var renderer = prop.GetComponentInChildren<MeshRenderer>()!;

        prop.Trigger();
        f.Host.RunSeconds(0.5f, 0.1f);
        prop.StartOver();
        // 2.5 s have now passed since the move, well beyond the expiry, so a countdown that
        // survived StartOver would have hidden the prop.
        f.Host.RunSeconds(2f, 0.1f);

        Assert.True(renderer.Enabled);
        Assert.False(prop.expiring);
    }

    [Fact]
    public void StartOver_replays_the_move_and_the_return_of_an_ordinary_prop_and_leaves_a_resting_one_alone()
    {
        using var f = new InteractionFixture();
        var prop = MakeProp(0f);
        var resting = MakeProp(0f);
        prop.Trigger();
        // Switches the animator off, so StartOver has to enable it again before it can replay
        // anything.
        prop.OnLookyLooDisabled();
        Assert.False(prop.animator!.Enabled);

        prop.StartOver();
        resting.StartOver();

        // The logical position is back at once, while the animator needs two more frames: the
        // first step sets the bool to replay the move and the second clears it to play the return.
        Assert.False(prop.inOtherPos);
        Assert.True(prop.animator.Enabled);
        f.Host.Step();
        Assert.True(prop.animator.GetBool("moved"));
        f.Host.Step();
        Assert.False(prop.animator.GetBool("moved"));
        Assert.False(resting.inOtherPos);
    }

    [Fact]
    public void Scale_modulation_pulses_about_the_rest_scale_and_resets()
    {
        using var f = new InteractionFixture();
        var prop = MakeProp(0f);

        prop.ModulateScale(1.05f);
        Assert.Equal(1.05f, prop.Transform.LocalScale.X, 4);
        prop.ModulateScaleOverTime();
        // The pulse depends on the time it is sampled, so only its band is checked: 0.05 either
        // side of the rest scale of 1.
        Assert.InRange(prop.Transform.LocalScale.X, 0.95f, 1.05f);
        prop.ResetScale();
        Assert.Equal(1f, prop.Transform.LocalScale.X, 4);
        Assert.False(prop.scaleModulated);
    }

    [Fact]
    public void A_night_start_puts_every_door_prop_burned_book_and_page_back()
    {
        using var f = new InteractionFixture(2);
        var level = new GameObject("Pages");
        // The level stays inactive until the page and the manager both exist, so the two come
        // alive together.
        level.SetActive(false);
        var page = InteractionFixture.Make<Collectible>("Page", c =>
        {
            c.activeNights = [2];
            c.Transform.Position = new Vector3(2, 0, 0);
        }, level.Transform);
        var pages = level.AddComponent<CollectionManager>();
        level.SetActive(true);
        page.Trigger();
        var door = InteractionFixture.Make<Door>("Door", d => d.startsOpenNights = [2]);
        var prop = MakeProp(0f);
        var expiring = MakeProp(1f);
        // Its list holds night 3 only, while the fixture, the door and the page use 2, so this
        // book must end up inactive.
        var book = InteractionFixture.Make<BurnedBook>("Burned", b => b.nights = [3]);
        var controller = InteractionFixture.Make<ActionNodeController>("Actions");
        prop.Trigger();
        expiring.Trigger();
        // Runs past the 1 s expiry, so the restart has a vanished prop to bring back and not just
        // a moved one.
        f.Host.RunSeconds(1.5f, 0.1f);
        Assert.False(expiring.GetComponentInChildren<MeshRenderer>()!.Enabled);

        Assert.False(page.GameObject.ActiveSelf);
        Assert.Equal(1, pages.GetNumCollected("page"));

        // The two calls together make up a night start here; the page's count, visibility and
        // position are checked only after both.
        controller.Restart();
        pages.Reset();

        Assert.True(door.open);
        Assert.False(prop.inOtherPos);
        Assert.False(expiring.inOtherPos);
        Assert.True(expiring.GetComponentInChildren<MeshRenderer>()!.Enabled);
        Assert.False(book.GameObject.ActiveSelf);
        Assert.Same(controller, ActionNodeController.instance);
        Assert.True(page.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(2, 0, 0), page.Transform.Position);
        Assert.Equal(0, pages.GetNumCollected("page"));
    }
}
