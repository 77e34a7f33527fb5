/*
 * Follows collectibles from the trigger to the count: a page waits for the magic book to open,
 * flies into it and is counted on arrival, while another kind skips the book. Most tests use an
 * InteractionFixture and small builders that shorten the times, then run the host for just long
 * enough to reach the phase they check. The rest cover what Reset restores or hides, and what a
 * reloaded level leaves behind. The collection manager's instance, its list of collectibles and
 * its OneCollected event are static, so listeners and levels have to be handled with care between
 * runs.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class CollectibleTests
{
    /// <summary>A book whose animated part stands at the origin and opens in 0.2 s.</summary>
    private static MagicBook MakeBook() =>
        InteractionFixture.Make<MagicBook>("Book", b =>
        {
            var model = InteractionFixture.Child("Model", b.Transform);
            b.anim = InteractionFixture.AnimatorOn(model, triggers: [MagicBook.OpenUpTrigger, MagicBook.OpenForwardTrigger, MagicBook.ResetTrigger]);
            b.openingTime = 0.2f;
        });

    /// <summary>
    /// The setup action runs after the defaults, so a test can replace any of them, such as the
    /// type or the nights. The child gives the layer checks something below the page to look at.
    /// </summary>
    private static Collectible MakePage(string name, Vector3 at, Transform parent, Action<Collectible>? setup = null) =>
        InteractionFixture.Make<Collectible>(name, c =>
        {
            c.Transform.Position = at;
            c.timeToCollect = 1f;
            c.activeNights = [1];
            InteractionFixture.Child("Sheet", c.Transform);
            setup?.Invoke(c);
        }, parent);

    [Fact]
    public void Two_pages_fly_into_the_book_and_count_with_their_noise_on_arrival()
    {
        using var f = new InteractionFixture();
        MakeBook();
        var heard = new List<(string, string)>();
        void Listener(string type, string name) => heard.Add((type, name));
        // The event is static and would outlive this test, so the listener is a named local
        // function that can be taken off again at the end.
        CollectionManager.OneCollected += Listener;
        var first = MakePage("Page1", new Vector3(10, 0, 0), f.Collections.Transform);
        var second = MakePage("Page2", new Vector3(0, 0, 10), f.Collections.Transform);

        first.Trigger();
        Assert.True(first.isWaitingForBook);
        Assert.Equal(0f, f.TakeNoise());
        // 0.3 s is longer than the book's opening time of 0.2 s, so the page has stopped waiting
        // and its flight of 1 s has begun.
        f.Host.RunSeconds(0.3f, 0.1f);
        Assert.True(first.isCollecting);
        Assert.False(first.isWaitingForBook);
        Assert.Equal(Layers.NameToLayer(GameLayers.HUD), first.Transform.GetChild(0).GameObject.Layer);
        // Another 0.5 s leaves the page in mid-flight: on its way from x = 10 to the book at 0,
        // raised, and neither heard nor counted yet.
        f.Host.RunSeconds(0.5f, 0.1f);
        Assert.True(first.Transform.Position.Y > 0f, "a page rises as it flies");
        Assert.True(first.Transform.Position.X is > 0f and < 10f);
        Assert.Equal(0f, f.TakeNoise());
        Assert.Equal(0, f.Collections.GetNumCollected("page"));

        var last = first.Transform.Position;
        // The loop keeps the position from before each step, so when the flight ends, last holds
        // the final point in the air and not wherever the page is put afterwards.
        while (first.isCollecting)
        {
            last = first.Transform.Position;
            f.Host.Step(0.1f);
        }
        Assert.True(last.Length() < 1.5f, "a page comes down into the book: " + last);
        Assert.True(first.collected);
        Assert.Equal(0.4f, f.TakeNoise());
        Assert.Equal(1, f.Collections.GetNumCollected("page"));
        // The page is still active when it is counted and switches off a little later, so a short
        // run is needed before this check.
        f.Host.RunSeconds(0.2f, 0.1f);
        Assert.False(first.GameObject.ActiveSelf);

        second.Trigger();
        f.Host.RunSeconds(2f, 0.1f);

        Assert.Equal(2, f.Collections.GetNumCollected("page"));
        Assert.Equal([("page", "Page1"), ("page", "Page2")], heard);
        Assert.Equal(0, f.Collections.GetNumCollected("ink"));
        CollectionManager.OneCollected -= Listener;
    }

    [Fact]
    public void Another_kind_is_taken_at_once_without_the_book()
    {
        using var f = new InteractionFixture();
        var book = MakeBook();
        var key = MakePage("Key", new Vector3(3, 0, 0), f.Collections.Transform, c => c.collectibleType = "key");

        key.Trigger();

        Assert.True(key.isCollecting);
        // The book holds no collectible, which shows that the key was never handed to it, so the
        // flight can start in the same call as the trigger.
        Assert.Null(book.collectible);
        f.Host.RunSeconds(1.2f, 0.1f);
        Assert.Equal(1, f.Collections.GetNumCollected("key"));
        Assert.Equal(0, f.Collections.GetNumCollected("page"));
    }

    [Fact]
    public void A_loose_page_is_forgotten_by_the_progression_once_it_switched_off()
    {
        using var f = new InteractionFixture();
        MakeBook();
        var page = MakePage("Dropped", new Vector3(1, 0, 0), f.Collections.Transform);
        f.Progression.looseCollectibles.Add(page);

        page.Trigger();
        // 1.5 s covers the opening of 0.2 s, the flight of 1 s and the short delay before the page
        // switches off, which is when it leaves the list.
        f.Host.RunSeconds(1.5f, 0.1f);

        Assert.Empty(f.Progression.looseCollectibles);
    }

    [Fact]
    public void Reset_brings_back_the_nights_pages_in_place_and_clears_every_count()
    {
        using var f = new InteractionFixture(1);
        MakeBook();
        // The manager gathers the collectibles below it when it wakes, as in a loaded level.
        var root = new GameObject("Level").Transform;
        // While the root is off, the components added below it don't wake. The manager wakes on
        // SetActive(true), when all four pages are already its children.
        root.GameObject.SetActive(false);
        var page = MakePage("Page1", new Vector3(10, 0, 0), root);
        var otherNight = MakePage("Page2", new Vector3(5, 0, 0), root, c => c.activeNights = [2]);
        var never = MakePage("Page3", new Vector3(5, 0, 5), root, c => c.activeNights = null);
        var later = MakePage("Page4", new Vector3(0, 0, 5), root, c => c.startOff = true);
        root.GameObject.AddComponent<CollectionManager>();
        root.GameObject.SetActive(true);
        // All four are gathered, including those that belong to another night or start switched
        // off. Reset can only handle collectibles that are in this list.
        Assert.Equal(4, CollectionManager.myCollectibles.Length);

        page.Trigger();
        f.Host.RunSeconds(1.6f, 0.1f);
        Assert.False(page.GameObject.ActiveSelf);

        CollectionManager.instance!.Reset();

        Assert.True(page.GameObject.ActiveSelf);
        Assert.False(page.collected);
        Assert.Equal(new Vector3(10, 0, 0), page.Transform.Position);
        // The flight moved the page and its child to the HUD layer, so Reset has to put the whole
        // hierarchy back and not just the page itself.
        var lookyLoo = Layers.NameToLayer(GameLayers.LookyLoo);
        Assert.Equal(lookyLoo, page.GameObject.Layer);
        Assert.Equal(lookyLoo, page.Transform.GetChild(0).GameObject.Layer);
        // Three different reasons keep these pages hidden: a list with only another night, no list
        // at all, and startOff, which wins even though night 1 is in that page's list.
        Assert.False(otherNight.GameObject.ActiveSelf);
        Assert.False(never.GameObject.ActiveSelf);
        Assert.False(later.GameObject.ActiveSelf);
        Assert.False(later.collected);
        Assert.Equal(0, CollectionManager.instance.GetNumCollected("page"));
    }

    [Fact]
    public void A_page_dropped_at_run_time_and_registered_twice_is_reset_once_and_hidden()
    {
        using var f = new InteractionFixture();
        var dropped = InteractionFixture.Make<Collectible>("Dropped", c => c.activeNights = null);
        f.Collections.AddSpawnedSceneCollectible(dropped);
        // Registering the same page again is ignored, so the list holds it once. Reset then hides
        // the page and empties the list.
        f.Collections.AddSpawnedSceneCollectible(dropped);
        Assert.Single(f.Collections.mySceneSpawnedCollectibles);

        f.Collections.Reset();

        Assert.False(dropped.GameObject.ActiveSelf);
        Assert.Empty(f.Collections.mySceneSpawnedCollectibles);
    }

    /// <summary>
    /// Counts the events it hears and has no unsubscribe of its own, so it shows whether loading a
    /// level drops the listeners of the level before.
    /// </summary>
    private sealed class Hints : Behaviour
    {
        public int Heard;

        protected override void Awake() => CollectionManager.OneCollected += OnCollected;

        private void OnCollected(string type, string name) => Heard++;
    }

    [Fact]
    public void A_reloaded_level_counts_afresh_and_keeps_no_listener_or_collectible_of_the_old_one()
    {
        using var host = new HeadlessHost();
        Hints? hints = null;
        // The scene builder captures this variable and not its value, so changing it to 1 later
        // makes the second load build a single page.
        var pages = 2;
        SceneLoader.Register("Level", _ =>
        {
            var manager = new GameObject("Collections");
            manager.SetActive(false);
            manager.AddComponent<CollectionManager>();
            for (var i = 0; i < pages; i++)
            {
                var page = new GameObject("Page" + i);
                page.Transform.SetParent(manager.Transform, false);
                page.AddComponent<Collectible>();
            }
            manager.SetActive(true);
            hints = new GameObject("Hints").AddComponent<Hints>();
        });

        SceneLoader.LoadScene("Level");
        host.Step();
        var first = CollectionManager.instance!;
        var firstHints = hints!;
        first.CollectOne("page", "Page0");
        Assert.Equal(2, CollectionManager.myCollectibles.Length);
        Assert.Equal(1, firstHints.Heard);

        pages = 1;
        SceneLoader.LoadScene("Level");
        // A step follows each load before the manager and the hints are read, so that the new
        // level is in place.
        host.Step();
        var second = CollectionManager.instance!;
        Assert.NotSame(first, second);
        Assert.Equal(0, second.GetNumCollected("page"));
        Assert.Single(CollectionManager.myCollectibles);
        Assert.True(EngineObject.IsAlive(CollectionManager.myCollectibles[0]));

        // The same type and name are collected again on purpose. The old listener must stay at 1,
        // and the new one must reach 1 by itself.
        second.CollectOne("page", "Page0");
        Assert.Equal(1, firstHints.Heard);
        Assert.Equal(1, hints!.Heard);
        second.Reset();
    }
}
