/*
 * Pins down the contract between a scrolling list element and the pooled view it shows. An element
 * outlives its views: it stores data, click actions, tooltip and colours, hands them to a view on
 * Respawn and gives the view up on Despawn. The tests create elements without a list, call those
 * steps by hand and read what RecordingListView recorded. They also cover creation by type,
 * including generic types that must be resolved to a concrete class, and the errors logged when
 * creation goes wrong.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.Core.UI.Internal;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class ListElementTests
{
    [Fact]
    public void A_concrete_class_is_created_as_itself_and_a_generic_type_as_the_class_marked_for_it()
    {
        using var host = new HeadlessHost();

        // Elements can be created with neither asset nor parent; they still get a rectTransform,
        // and nothing is logged as an error.
        var plain = BaseScrollingPoolListElement.Create<PlainElement>(null, null);
        // The type asked for is generic, so creation looks for a non-generic subclass and
        // instantiates that. _FindNonGenericSubType, called directly further down, returns the
        // type without creating an element.
        var clickable = BaseScrollingPoolListElement.Create<PoolListElement_ClickableDataElement<IClickableDataElement>>(null, null);
        var named = BaseScrollingPoolListElement.Create<PoolListElement_ClickableDisplayName<IClickableDisplayName>>(null, null);

        Assert.IsType<PlainElement>(plain);
        Assert.IsType<PoolListElement_ClickableDataElement>(clickable);
        Assert.IsType<PoolListElement_ClickableDisplayName>(named);
        Assert.Equal(typeof(PoolListElement_ClickableDisplayImage),
            BaseScrollingPoolListElement._FindNonGenericSubType<PoolListElement_ClickableDisplayImage<IClickableDisplayImage>>());
        Assert.NotNull(plain!.rectTransform);
        Assert.DoesNotContain(host.Log!.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_generic_type_without_a_concrete_class_logs_both_lines_and_gives_nothing()
    {
        using var host = new HeadlessHost();

        // UnbackedElement is abstract and has no concrete subclass, so the lookup finds nothing.
        // The caller gets null rather than an exception, and the log gets one line from the lookup
        // and one from the creation, in that order.
        var made = BaseScrollingPoolListElement.Create<UnbackedElement<int>>(null, null);

        Assert.Null(made);
        var errors = host.Log!.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("Cannot create scrolling list element of a generic type <Velta.UI.Tests.UnbackedElement<System.Int32>>, and unable to find a non-generic implementation of the generic base.", errors[0]);
        Assert.Contains("Error creating scrolling list element of type (UnbackedElement`1); Make sure the specified list-wrapper type is a valid non-generic Component subclass;", errors[1]);
        // A failed lookup is not remembered: the next request searches again and fails again.
        Assert.Null(BaseScrollingPoolListElement._FindNonGenericSubType<UnbackedElement<int>>());
    }

    [Fact]
    public void A_template_without_extents_is_reported_and_leaves_the_size_alone()
    {
        using var host = new HeadlessHost();
        Templates.Register("UI/Templates/NoExtents", root =>
        {
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(30, 30);
            // With no extents the element cannot take a size from the template, so its 30 × 30
            // rectangle is ignored and the element keeps 100 × 100. The element is still returned;
            // the single logged error is the only sign.
            root.AddComponent<RecordingListView>().extentsType = PoolObject.ExtentsType.None;
        });
        AssetManager.instance.Add(new AssetManagerRef("NoExtents"), Templates.Get("UI/Templates/NoExtents"));

        var element = BaseScrollingPoolListElement.Create<PlainElement>(new AssetManagerRef("NoExtents"), null)!;

        Assert.Equal(new Vector2(100, 100), element.rectTransform!.SizeDelta);
        var error = Assert.Single(host.Log!.Entries, e => e.Level >= LogLevel.Error);
        Assert.Contains("Scrolling pool object () has no extents specified. Set in PoolObject", error.Message);
    }

    [Fact]
    public void Data_set_while_despawned_reaches_the_next_view_and_a_second_respawn_keeps_the_view()
    {
        using var host = new HeadlessHost();
        var asset = ListFixture.View("Cell", 80, 20);
        var element = BaseScrollingPoolListElement.Create<PlainElement>(asset, null)!;

        // The element takes its size from the asset at creation, before any view has been spawned.
        Assert.Equal(new Vector2(80, 20), element.rectTransform!.SizeDelta);
        element.SetData("first");
        element.Respawn();
        var view = ListFixture.ViewOf(element)!;
        Assert.Equal(["first"], view.received);
        Assert.Same(element.Transform, view.Transform.Parent);

        // A live view gets new data at once, and the Respawn that follows hands the same data over
        // again without changing the view. That is why "second" appears twice in the received
        // list.
        element.SetData("second");
        element.Respawn();

        Assert.Same(view, ListFixture.ViewOf(element));
        Assert.Equal(["first", "second", "second"], view.received);
        Assert.Equal(1, Pool.instance.GetPreseedCounts()[asset]);

        // Despawning releases the view but not the element's data, so the next Respawn can still
        // deliver "second", whichever view it gets.
        element.Despawn();
        Assert.False(element.IsSpawned());
        Assert.Equal(PoolObject.PoolObjectState.Despawned, view.state);
        element.Respawn();
        Assert.Equal("second", ListFixture.ViewOf(element)!.Last);
    }

    [Fact]
    public void An_element_without_an_asset_has_no_extents_and_typed_reads_fall_back_to_the_default()
    {
        using var host = new HeadlessHost();
        var element = BaseScrollingPoolListElement.Create<PlainElement>(null, null)!;

        // With no asset there is nothing to spawn, so Respawn leaves the element despawned without
        // failing. Data is still stored; reading it as a type it does not hold gives that type's
        // default, here null for string.
        element.Respawn();
        element.SetData(12);

        Assert.Null(element.Extents);
        Assert.Null(element.PoolRef);
        Assert.False(element.IsSpawned());
        Assert.Equal(12, element.GetData<int>());
        Assert.Null(element.GetData<string>());
    }

    [Fact]
    public void Moving_by_an_offset_follows_the_element_scale()
    {
        using var host = new HeadlessHost();
        var element = BaseScrollingPoolListElement.Create<PlainElement>(null, null)!;
        element.Transform.LocalScale = new Vector3(2, 2, 2);

        element.SetLocalOrAnchoredPosition(new Vector3(5, 6, 9));
        // Setting a position ignores the scale, while an offset is multiplied by it: (5, 6) + 2 ×
        // (1, -3) = (7, 0). The Z of 9 is dropped because a rectangle is placed by its
        // two-dimensional anchored position.
        element.AddLocalOrAnchoredPosition(new Vector3(1, -3, 0));

        Assert.Equal(new Vector2(7, 0), element.rectTransform!.AnchoredPosition);
    }

    [Fact]
    public void Clicks_tooltips_and_colours_set_off_screen_reach_every_new_view()
    {
        using var host = new HeadlessHost();
        var asset = ListFixture.View("Named", 80, 20);
        var element = BaseScrollingPoolListElement.Create<PoolListElement_ClickableDisplayName>(asset, null)!;
        var handler = new TooltipOverlayStub();
        var rights = 0;
        var lefts = 0;
        var red = new Color(1, 0, 0, 1);

        // Everything here is set while no view exists, so the element has to remember it, with one
        // click action per button.
        element.SetClickEvent(() => lefts++, PointerButton.Left);
        element.SetClickEvent(() => rights++, PointerButton.Right);
        element.SetTooltipHandler(handler);
        element.Tooltip = "stored";
        element.SetColor(red, null);
        element.SetData(42);
        Assert.Equal("stored", element.Tooltip);

        // The second pass shows that the stored settings are applied on each spawn and not used up
        // by the first. Each pass clicks each button once, so both counters must end at exactly 2.
        for (var pass = 0; pass < 2; pass++)
        {
            element.Respawn();
            var view = ListFixture.ViewOf(element)!;
            view.Click(PointerButton.Right);
            view.Click(PointerButton.Left);
            Assert.Same(handler, view.handler);
            Assert.Equal("stored", view.Tooltip);
            Assert.Equal(red, view.buttonColor);
            Assert.Null(view.textColor);
            // The plain integer reaches the view wrapped as an IDisplayName whose text is "42".
            Assert.Equal("42", Assert.IsAssignableFrom<IDisplayName>(view.Last).DisplayName);
            element.Despawn();
        }
        Assert.Equal(2, rights);
        Assert.Equal(2, lefts);

        element.Respawn();
        var live = ListFixture.ViewOf(element)!;
        // On a live view the colours are forwarded at once, and null is passed on as a value that
        // clears the earlier red.
        element.SetColor(null, null);
        Assert.Null(live.buttonColor);
        Assert.Null(live.textColor);
        // While spawned, the element reads the tooltip from its view, so a change made by the view
        // shows through instead of the stored text.
        live.ownTooltip = "changed by the view";
        Assert.Equal("changed by the view", element.Tooltip);
    }

    [Fact]
    public void A_view_with_its_own_tooltip_is_read_instead_of_the_stored_text()
    {
        using var host = new HeadlessHost();
        var asset = ListFixture.View<OwnTooltipView>("Own", 10, 10);
        var element = BaseScrollingPoolListElement.Create<PoolListElement_ClickableDataElement>(asset, null)!;
        // The setter of this view discards what it is given, so the stored text is visible only
        // until the view is spawned; from then on the getter of the view decides.
        element.Tooltip = "stored";
        Assert.Equal("stored", element.Tooltip);

        element.Respawn();

        Assert.Equal("own text", element.Tooltip);
    }

    [Fact]
    public void Parameters_travel_as_one_array_and_a_display_name_of_nothing_is_empty()
    {
        using var host = new HeadlessHost();
        var asset = ListFixture.View("Params", 10, 10);
        var element = BaseScrollingPoolListElement.Create<PoolListElement_ClickableDisplayName>(asset, null)!;
        object?[] values = [1, "two", 3f];

        // The array is stored as one data object and not spread out, so the display name is the
        // text of the array itself. Null data gives an empty name and not null.
        element.SetParams(values);
        element.Respawn();
        var shown = Assert.IsAssignableFrom<IDisplayName>(ListFixture.ViewOf(element)!.Last);
        element.SetData(null);

        Assert.Equal(values.ToString(), shown.DisplayName);
        Assert.Equal(string.Empty, Assert.IsAssignableFrom<IDisplayName>(ListFixture.ViewOf(element)!.Last).DisplayName);

        var data = BaseScrollingPoolListElement.Create<PoolListElement_ClickableDataElement>(asset, null)!;
        data.SetParams(values);
        // The same array instance comes back, so a caller who changes it afterwards also changes
        // the element's data.
        Assert.Same(values, data.GetData());
    }

    [Fact]
    public void Typed_elements_keep_their_own_values_across_respawns()
    {
        using var host = new HeadlessHost();
        var asset = ListFixture.View("Typed", 10, 10);
        var a = BaseScrollingPoolListElement.Create<TwoValueElement>(asset, null)!;
        var b = BaseScrollingPoolListElement.Create<TwoValueElement>(asset, null)!;

        a.SetData("a", 1);
        b.SetData("b", 2);
        a.Respawn();
        Assert.Equal(new object?[] { "a", 1 }, (object?[])ListFixture.ViewOf(a)!.Last!);
        // Typed values live in one object array per element, and this setter writes into that
        // array. The view already holds the array, so received[0] now reads 7 although nothing new
        // was handed over.
        a.Data2 = 7;
        Assert.Equal(7, a.Data2);
        Assert.Equal(new object?[] { "a", 7 }, (object?[])ListFixture.ViewOf(a)!.received[0]!);
        Assert.Single(ListFixture.ViewOf(a)!.received);
        // The two elements share an asset and take turns with its views, so a reused view must
        // show the values of its current element and not those left by the other.
        a.Despawn();
        b.Respawn();
        b.Despawn();
        a.Respawn();

        Assert.Equal(new object?[] { "a", 7 }, (object?[])ListFixture.ViewOf(a)!.Last!);
        Assert.Equal(("b", 2), (b.Data1, b.Data2));
        Assert.NotSame(a.GetData(), b.GetData());

        var three = BaseScrollingPoolListElement.Create<ThreeValueElement>(asset, null)!;
        // Before any data is set, the typed properties read as defaults instead of failing; data
        // that is not an array, as set below, gives the same defaults.
        Assert.Equal((null, 0, 0f), (three.Data1, three.Data2, three.Data3));
        three.SetData("x", 2, 0.5f);
        three.Data3 = 1.5f;
        Assert.Equal(("x", 2, 1.5f), (three.Data1, three.Data2, three.Data3));
        three.SetData("not an array");
        Assert.Equal((null, 0, 0f), (three.Data1, three.Data2, three.Data3));
    }

    [Fact]
    public void The_one_value_element_hands_over_the_bare_value_and_reads_it_back()
    {
        using var host = new HeadlessHost();
        var asset = ListFixture.View("One", 10, 10);
        var element = BaseScrollingPoolListElement.Create<OneValueElement>(asset, null)!;

        // With a single type argument the value is handed over bare, not inside an array as with
        // two or three. Data1 still reads the value correctly when it arrives through SetParams as
        // an array of one.
        element.SetData("alone");
        element.Respawn();

        Assert.Equal("alone", ListFixture.ViewOf(element)!.Last);
        Assert.Equal("alone", element.Data1);
        element.SetParams(["packed"]);
        Assert.Equal("packed", element.Data1);
    }

    /// <summary>
    /// Only the identity of this handler matters: the test checks that the same instance reaches
    /// each view.
    /// </summary>
    private sealed class TooltipOverlayStub : ITooltipHandler
    {
        public ITooltip? Target { get; set; }
    }
}
