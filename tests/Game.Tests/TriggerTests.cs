/*
 * Checks objects that react to a trigger: burned books, inventory gates, triggerers, buttons and
 * enablers. Several of them send a method by name to another object, so small listener behaviours
 * record what arrives and the host's log shows what was refused. InteractionFixture supplies the
 * progression, the collections and the log, and its Make callback sets fields on a component
 * before the test uses it. Most tests call Trigger, Appear or Disappear directly and look at the
 * result at once.
 */
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Tests;

public sealed class TriggerTests
{
    /// <summary>
    /// The book vanishes in both cases; a description only adds the text time. Without one it goes
    /// after 3 s, with one after 2 + 3 = 5 s. The checks fall 0.2 s before and 0.2 s after that
    /// moment.
    /// </summary>
    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 5f)]
    public void A_burned_book_vanishes_after_its_text_time_only_when_it_has_a_description(bool withDescription, float vanishAt)
    {
        using var f = new InteractionFixture();
        var entry = new LocalizedStringEntry { id = 910001, internalName = "desc", English = "It hunts by sound." };
        // The reference given to the book below points at this entry, so it is registered with the
        // shared entry manager first.
        EntryManager.instance.Add(entry);
        var loo = default(LookyLoo);
        var book = InteractionFixture.Make<BurnedBook>("Burned", b =>
        {
            loo = b.GameObject.AddComponent<LookyLoo>();
            b.timeForText = 2f;
            b.timeAfterTextForBookToDisappear = 3f;
            if (withDescription)
            {
                b.monsterDescription = new ManagedEntryRef(entry);
            }
        });

        book.Trigger();
        // The look target is switched off at the trigger itself, well before the book disappears.
        Assert.False(loo!.Enabled);
        f.Host.RunSeconds(vanishAt - 0.2f, 0.1f);
        Assert.True(book.GameObject.ActiveSelf);
        f.Host.RunSeconds(0.4f, 0.1f);
        Assert.False(book.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The list [2, 3] gives one night inside it and one on either side. An empty list means no
    /// restriction, so the second book is present in all three cases.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(4, false)]
    public void A_burned_book_is_present_on_its_nights_or_every_night_without_a_list(int night, bool listedPresent)
    {
        using var f = new InteractionFixture(night);
        var listed = InteractionFixture.Make<BurnedBook>("Listed", b => b.nights = [2, 3]);
        var always = InteractionFixture.Make<BurnedBook>("Always", b => b.nights = []);

        // Presence is worked out in StartOver, so it has to run before the active state is read.
        listed.StartOver();
        always.StartOver();

        Assert.Equal(listedPresent, listed.GameObject.ActiveSelf);
        Assert.True(always.GameObject.ActiveSelf);
    }

    /// <summary>
    /// An unconfigured gate counts pages and needs two. The ink leaves numThings at 1, and a third
    /// page keeps the gate met, so the rule is at least two, not exactly two.
    /// </summary>
    [Fact]
    public void A_gate_with_its_defaults_is_met_from_the_second_page()
    {
        using var f = new InteractionFixture();
        var gate = InteractionFixture.Make<InventoryGate>("Gate");
        f.Host.Step();

        Assert.False(gate.RequirementMet());
        f.Collections.CollectOne("page", "Page1");
        f.Collections.CollectOne("ink", "Ink");
        Assert.False(gate.RequirementMet());
        Assert.Equal(1, gate.numThings);
        f.Collections.CollectOne("page", "Page2");
        Assert.True(gate.RequirementMet());
        f.Collections.CollectOne("page", "Page3");
        Assert.True(gate.RequirementMet());
        Assert.Equal(3, gate.numThings);
    }

    /// <summary>
    /// Stands in for the gate's target and notes the calls in order. DropBook is private on
    /// purpose: a message sent by name must be refused there, and making the method public would
    /// defeat the test.
    /// </summary>
    private sealed class Villain : Behaviour
    {
        public readonly List<string> Heard = [];

        public void GetCaptured() => Heard.Add("GetCaptured");

        public void RaiseBook() => Heard.Add("RaiseBook");

        // A data-named message must not reach this.
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051:Remove unused private members", Justification = "The message it must not receive names it.")]
        private void DropBook() => Heard.Add("DropBook");
    }

    /// <summary>
    /// Appear sends RaiseBook, Trigger sends GetCaptured and Disappear sends DropBook. The last is
    /// missing from the heard list and leaves an error naming it, so a refused message is logged
    /// instead of being lost.
    /// </summary>
    [Fact]
    public void Gate_messages_reach_public_operations_only()
    {
        using var f = new InteractionFixture();
        var villain = InteractionFixture.Make<Villain>("Villain");
        var gate = InteractionFixture.Make<InventoryGate>("Gate", g => g.objectToTrigger = villain.GameObject);

        gate.Appear();
        gate.Trigger();
        gate.Disappear();

        Assert.Equal(["RaiseBook", "GetCaptured"], villain.Heard);
        Assert.Contains(f.Host.Log!.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'DropBook'", StringComparison.Ordinal));
    }

    /// <summary>
    /// A gate with no objectToTrigger skips the send altogether; trying and failing would leave an
    /// error in the log.
    /// </summary>
    [Fact]
    public void A_gate_without_a_target_sends_nothing()
    {
        using var f = new InteractionFixture();
        var gate = InteractionFixture.Make<InventoryGate>("Gate");

        gate.Trigger();
        gate.Appear();

        Assert.DoesNotContain(f.Host.Log!.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Sits on the progression's own object, the place where triggerers and buttons deliver their
    /// messages.
    /// </summary>
    private sealed class StoryListener : Behaviour
    {
        public int Count;

        public void OpenSecretDoor() => Count++;
    }

    /// <summary>
    /// Update and Destroy are refused with an error, just like a name nobody answers to, so data
    /// cannot call engine methods by name. An empty message counts as nothing to send and logs no
    /// error.
    /// </summary>
    [Theory]
    [InlineData("OpenSecretDoor", 1, false)]
    [InlineData("Update", 0, true)]
    [InlineData("Destroy", 0, true)]
    [InlineData("NoSuchThing", 0, true)]
    [InlineData("", 0, false)]
    public void A_triggerer_forwards_its_message_to_the_progression_and_reaches_nothing_else(string msg, int calls, bool error)
    {
        using var f = new InteractionFixture();
        var listener = f.Progression.GameObject.AddComponent<StoryListener>();
        var t = InteractionFixture.Make<Triggerer>("Story", x => x.msg = msg);

        t.Trigger();

        Assert.Equal(calls, listener.Count);
        Assert.Equal(error, f.Host.Log!.Entries.Any(e => e.Level == LogLevel.Error));
    }

    /// <summary>
    /// The tracker and the player that refers to it are made before the triggerer, because the
    /// registration is expected as soon as the triggerer exists. Disabling it must take the target
    /// out of the list again.
    /// </summary>
    [Fact]
    public void A_triggerer_registers_its_target_with_the_tracker_while_enabled()
    {
        using var f = new InteractionFixture();
        var tracker = InteractionFixture.Make<LookyLooTracker>("Tracker");
        InteractionFixture.Make<Player>("Rig", p => p.lookyLooTracker = tracker);
        InteractionFixture.Make<PlayerNodeController>("Nodes");
        var t = InteractionFixture.Make<Triggerer>("Story", x => x.GameObject.AddComponent<LookyLoo>());

        Assert.Equal([t.loo!], tracker.disconnectedLoos);
        t.Enabled = false;
        Assert.Empty(tracker.disconnectedLoos);
    }

    /// <summary>
    /// The listener hangs on the progression and the button holds no reference to it, so a count of
    /// 1 shows which way the message went.
    /// </summary>
    [Fact]
    public void A_button_click_goes_through_the_progressions_sender()
    {
        using var f = new InteractionFixture();
        var listener = f.Progression.GameObject.AddComponent<StoryListener>();
        var button = InteractionFixture.Make<onButtonClicked>("Button", b => b.msg = "OpenSecretDoor");

        button.OnClicked();

        Assert.Equal(1, listener.Count);
    }

    /// <summary>
    /// Each trigger flips the active state: the new object starts active, so the first call hides
    /// it and the second shows it.
    /// </summary>
    [Fact]
    public void An_enabler_toggles_its_thing()
    {
        using var f = new InteractionFixture();
        var thing = new GameObject("Thing");
        var enabler = InteractionFixture.Make<Enabler>("Enabler", e => e.thing = thing);

        enabler.Trigger();
        Assert.False(thing.ActiveSelf);
        enabler.Trigger();
        Assert.True(thing.ActiveSelf);
    }

    /// <summary>
    /// Runs the chain with a real monster in place of a recorder. The gate knows only the monster,
    /// and the book is handed to neither, so lifting and dropping show that the monster passed both
    /// messages on. The log check looks just for messages that could not be sent.
    /// </summary>
    [Fact]
    public void The_villains_gate_raises_and_lowers_the_book_through_the_monster()
    {
        using var f = new InteractionFixture();
        var book = InteractionFixture.Make<MagicBook>("Book");
        var villain = InteractionFixture.Make<Monster>("Wendle", m => m.type = Monster.Type.Wendle);
        var gate = InteractionFixture.Make<InventoryGate>("Gate", g => g.objectToTrigger = villain.GameObject);

        gate.Appear();
        Assert.True(book.lifting);
        gate.Disappear();
        Assert.True(book.dropping);
        Assert.DoesNotContain(f.Host.Log!.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("not sent", StringComparison.Ordinal));
    }
}
