/*
 * Checks the magic book that takes in collected pages, counts them against the night's goal and
 * plays its lifting, closing and victory motions. The nested Book helper sets up a night with a
 * goal and the book on top of an InteractionFixture, and gives short access to the animator, the
 * counter text and new pages. Tests trigger pages or call the book's methods, advance time mostly
 * in steps of 0.1 s, and look on either side of each expected moment. Animator triggers stay set
 * until they are reset, so the tests read them through Fired, and the order of those reads
 * matters.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public sealed class MagicBookTests
{
    private sealed class Book
    {
        public Book(InteractionFixture f, int pagesToWin = 5)
        {
            F = f;
            f.Progression.activeNight = InteractionFixture.Make<Night>("Night1", n => n.pagesToWin = pagesToWin, f.Progression.Transform);
            B = InteractionFixture.Book("Book");
        }

        public InteractionFixture F { get; }

        public MagicBook B { get; }

        public Animator Anim => B.anim!;

        public string Counter => B.text!.text;

        /// <summary>
        /// A flight time of 1 s is what the sums in the tests rest on.
        /// </summary>
        public Collectible Page(string name) =>
            InteractionFixture.Make<Collectible>(name, c =>
            {
                c.Transform.Position = new Vector3(4, 0, 0);
                c.timeToCollect = 1f;
            });

        /// <summary>
        /// Reads the trigger and clears it, so a later call reports only what was set in between.
        /// Calling it and ignoring the result discards an earlier trigger.
        /// </summary>
        public bool Fired(string trigger)
        {
            var set = Anim.IsTriggerSet(trigger);
            Anim.ResetTrigger(trigger);
            return set;
        }
    }

    [Fact]
    public void A_second_page_while_the_first_waits_takes_the_first_in_and_waits_itself_without_reopening()
    {
        using var f = new InteractionFixture();
        var book = new Book(f);
        var first = book.Page("Page1");
        var second = book.Page("Page2");

        first.Trigger();
        Assert.True(book.Fired(MagicBook.OpenUpTrigger));
        f.Host.Step(0.1f);
        // Only 0.1 s after the first, so the first page is still waiting for the book to open.
        second.Trigger();

        Assert.False(book.Fired(MagicBook.OpenUpTrigger));
        Assert.True(first.isCollecting);
        Assert.True(second.isWaitingForBook);
        Assert.Same(second, book.B.collectible);
        // The second page now goes in as well, with no third page to push it.
        f.Host.RunSeconds(0.2f, 0.1f);
        Assert.True(second.isCollecting);
    }

    [Fact]
    public void A_page_while_another_flies_goes_straight_in_and_the_book_closes_three_seconds_after_the_last_arrival()
    {
        using var f = new InteractionFixture();
        var book = new Book(f);
        var first = book.Page("Page1");
        var second = book.Page("Page2");
        first.Trigger();
        f.Host.RunSeconds(0.3f, 0.1f);
        Assert.True(first.isCollecting);
        // Also clears the trigger, so the check after the second page would catch a second
        // opening.
        Assert.True(book.Fired(MagicBook.OpenUpTrigger));

        second.Trigger();

        Assert.True(second.isCollecting);
        Assert.False(second.isWaitingForBook);
        Assert.False(book.Fired(MagicBook.OpenUpTrigger));
        // Just over the 1 s flight, so the second page has arrived.
        f.Host.RunSeconds(1.1f, 0.1f);
        Assert.False(second.isCollecting);
        book.Fired(MagicBook.ResetTrigger);
        // At 4.0 s after the second page set off (1 s of flight and 3 s of waiting) the book may
        // not have closed yet; by 4.2 s it must have.
        f.Host.RunSeconds(2.9f, 0.1f);
        Assert.False(book.Fired(MagicBook.ResetTrigger));
        f.Host.RunSeconds(0.2f, 0.1f);
        Assert.True(book.Fired(MagicBook.ResetTrigger));
        Assert.True(book.B.closing);
        Assert.Null(book.B.collectible);
        f.Host.RunSeconds(1.1f, 0.1f);
        Assert.False(book.B.closing);
    }

    [Fact]
    public void The_counter_reads_pages_against_the_goal_and_is_hidden_while_the_book_is_busy()
    {
        using var f = new InteractionFixture();
        var book = new Book(f);
        f.Collections.CollectOne("page", "a");
        f.Collections.CollectOne("page", "b");
        f.Host.Step();
        Assert.Equal("2/ 5", book.Counter);

        var page = book.Page("Page3");
        page.Trigger();
        f.Host.Step();
        Assert.Equal("", book.Counter);
        f.Host.RunSeconds(1.5f, 0.1f);
        Assert.Equal("", book.Counter);
        // Six seconds in total cover the flight, the three-second wait and the closing, after
        // which the counter returns with the new page.
        f.Host.RunSeconds(4.5f, 0.1f);
        Assert.Equal("3/ 5", book.Counter);

        book.B.Lift();
        f.Host.Step();
        Assert.Equal("", book.Counter);
        book.B.JustDrop();
        f.Host.RunSeconds(1.2f, 0.1f);
        Assert.Equal("3/ 5", book.Counter);
    }

    [Fact]
    public void A_lift_and_a_drop_reverse_from_the_height_the_book_has_reached()
    {
        using var f = new InteractionFixture();
        var book = new Book(f);

        book.B.Lift();
        Assert.True(book.Fired(MagicBook.OpenForwardTrigger));
        f.Host.RunSeconds(0.5f, 0.1f);
        // Half a second covers half of the 45 degree lift, or 4.5 degrees per 0.1 s step.
        Assert.Equal(-22.5f, book.B.pitch, 2);

        book.B.JustDrop();
        Assert.True(book.Fired(MagicBook.ResetTrigger));
        f.Host.Step(0.1f);
        // One step back from -22.5 gives -18, where restarting from the top would give a value
        // near -45.
        Assert.Equal(-18f, book.B.pitch, 2);

        book.B.Lift();
        f.Host.Step(0.1f);
        Assert.Equal(-22.5f, book.B.pitch, 2);
        // Another second at that rate would reach -67.5, so -45 shows that the lift stops at its
        // limit.
        f.Host.RunSeconds(1f, 0.1f);
        Assert.Equal(-45f, book.B.pitch, 2);

        book.B.JustDrop();
        f.Host.RunSeconds(1.2f, 0.1f);
        Assert.False(book.B.dropping);
        // The long wait shows that the pitch comes to rest at exactly 0 and does not drift
        // afterwards.
        f.Host.RunSeconds(20f, 0.1f);
        Assert.Equal(0f, book.B.pitch);
    }

    [Fact]
    public void A_drop_without_a_lift_does_nothing()
    {
        using var f = new InteractionFixture();
        var book = new Book(f);

        book.B.JustDrop();

        Assert.False(book.B.dropping);
        Assert.False(book.Fired(MagicBook.ResetTrigger));
    }

    /// <summary>
    /// A goal of 0 counts as reached with no pages at all, and going past the goal keeps the glow
    /// on.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, true)]
    public void The_glow_shows_once_the_goal_is_reached_and_a_new_night_hides_it(int goal, int collected, bool glows)
    {
        using var f = new InteractionFixture();
        var book = new Book(f, goal);
        for (var i = 0; i < collected; i++)
        {
            f.Collections.CollectOne("page", "p" + i);
        }

        f.Host.Step();
        Assert.Equal(glows, book.B.completedBookGlow!.ActiveSelf);
        Assert.Equal(glows, book.B.collectedAll);

        book.B.StartOver();
        Assert.False(book.B.completedBookGlow.ActiveSelf);
        Assert.False(book.B.collectedAll);
    }

    [Fact]
    public void The_capture_sequence_ends_the_victory_animation_after_five_five_and_two_seconds()
    {
        using var f = new InteractionFixture();
        var book = new Book(f);
        var camera = InteractionFixture.Make<CameraController>("Rig", c =>
        {
            var eye = InteractionFixture.Child("Eye", c.Transform);
            eye.AddComponent<Bloom>().Enabled = false;
            c.singleCamParent = eye.Transform;
        });
        // Gives the rig a frame before its activeCamera is read.
        f.Host.Step();
        var bloom = camera.activeCamera!.GetComponent<Bloom>()!;
        book.B.Lift();
        f.Host.RunSeconds(1f, 0.1f);

        book.B.Drop();
        // Bloom starts between 6.9 and 7.2 s after Drop, and the sequence ends about 5 s later,
        // near 12 s.
        f.Host.RunSeconds(6.9f, 0.1f);
        Assert.False(bloom.Enabled);
        f.Host.RunSeconds(0.3f, 0.1f);
        Assert.True(bloom.Enabled);
        // At 11.8 s the book must still be up; the drop begins together with the completion flag.
        f.Host.RunSeconds(4.6f, 0.1f);
        Assert.False(f.Progression.victoryAnimationComplete);
        Assert.True(book.B.lifting);
        // A one-frame input of the level: seen in the frame the sequence ends.
        Assert.True(f.Host.RunUntil(() => f.Progression.victoryAnimationComplete, maxFrames: 3, delta: 0.1f));
        Assert.True(book.B.dropping);
        Assert.InRange(bloom.Intensity, 50f, 62f);
    }

    [Fact]
    public void In_victory_the_book_keeps_asking_to_win_and_puts_itself_away_after_ten_seconds()
    {
        using var f = new InteractionFixture();
        var book = new Book(f);
        f.Progression.state = Progression.State.VICTORY;

        f.Host.Step(0.1f);
        Assert.True(f.Progression.iVictory);
        // Together with the first step this makes 9.9 s; the next 0.3 s crosses the ten-second
        // mark.
        f.Host.RunSeconds(9.8f, 0.1f);
        Assert.True(book.B.GameObject.ActiveSelf);
        f.Host.RunSeconds(0.3f, 0.1f);
        Assert.False(book.B.GameObject.ActiveSelf);
    }

    [Fact]
    public void StartOver_drops_the_pending_page_and_every_motion()
    {
        using var f = new InteractionFixture();
        var book = new Book(f);
        book.Page("Page1").Trigger();
        book.B.Lift();
        // Discards any reset trigger set so far, so the check below can only see the one from
        // StartOver.
        book.Fired(MagicBook.ResetTrigger);

        book.B.StartOver();

        Assert.True(book.Fired(MagicBook.ResetTrigger));
        Assert.Null(book.B.collectible);
        Assert.False(book.B.lifting || book.B.dropping || book.B.closing);
    }
}
