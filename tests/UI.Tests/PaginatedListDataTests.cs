/*
 * Checks what a PaginatedList keeps, drops, orders and passes on when its data changes. The tests
 * feed a one-row list from PaginatedListFixture, then compare DataList, which holds the stored
 * items, with Bound, which shows what the element views received. Clicks and tooltips are read
 * back through the recording CellView, so the callbacks tested are the ones the list handed to its
 * views.
 */
using Olvane.Core.UI;
using Velta.Engine;
using Velta.Engine.UI;
using static Velta.UI.Tests.PaginatedListFixture;

namespace Velta.UI.Tests;

public class PaginatedListDataTests
{
    /// <summary>
    /// Implements IDisplayName, so the typed list accepts it, while a plain int is refused.
    /// </summary>
    private sealed class Named(string name) : IDisplayName
    {
        public string DisplayName => name;

        public string Tooltip => name;

        public override string ToString() => name;
    }

    /// <summary>
    /// Has no comparison of its own, which forces the sort to fall back on something other than the
    /// items' values.
    /// </summary>
    private sealed class Opaque(string tag)
    {
        public override string ToString() => tag;
    }

    private sealed class Handler : ITooltipHandler
    {
        public ITooltip? Target { get; set; }
    }

    /// <summary>
    /// One row of four slots by default, so a fifth item is stored but not shown on the first page.
    /// </summary>
    private static PaginatedList List(HeadlessHost host, int slots = 4) => Spawn(host, l => l.Settings = Grid(slots, 1));

    /// <summary>
    /// With three items the valid positions are 0 to 3: index 10 becomes 3 and -5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(10, "a b c x")]
    [InlineData(3, "a b c x")]
    [InlineData(1, "a x b c")]
    [InlineData(-5, "x a b c")]
    public void Inserts_clamp_to_the_list_so_an_index_past_the_end_appends(int index, string expected)
    {
        using var host = new HeadlessHost();
        var list = List(host);
        list.SetData(new object[] { "a", "b", "c" });
        list.InsertData("x", index);
        Assert.Equal(expected, string.Join(" ", list.DataList));
    }

    [Fact]
    public void A_null_insert_goes_first_and_an_empty_list_takes_the_item_at_zero()
    {
        using var host = new HeadlessHost();
        var list = List(host);
        list.InsertData("x", 3);
        Assert.Equal(["x"], list.DataList);
        list.SetData(new object[] { "a", "b", "c" });
        // The requested index 2 is ignored for null, which lands at 0.
        list.InsertData(null, 2);
        Assert.Equal([null, "a", "b", "c"], list.DataList);
    }

    [Fact]
    public void Set_data_drops_nulls_keeps_its_own_data_and_null_clears()
    {
        using var host = new HeadlessHost();
        var list = List(host);
        list.SetData(new object?[] { "a", null, "b" });
        Assert.Equal(["a", "b"], list.DataList);
        // AddData keeps a null that SetData would have dropped, so the next SetData has something
        // to filter out.
        list.AddData(null);
        Assert.Equal(["a", "b", null], list.DataList);

        // The list's own data (the dialog passes it back this way) survives being set again.
        list.SetData(list.DataList);
        Assert.Equal(["a", "b"], list.DataList);
        // GetData may hand back a sequence that reads from the list itself, so the items must
        // still be there after the list replaces its contents.
        list.SetData(list.GetData<object>());
        Assert.Equal(["a", "b"], list.DataList);
        Assert.Equal(["a", "b"], Bound(list)[..2]);

        list.SetData(null);
        Assert.Empty(list.DataList);
        Assert.All(Bound(list), b => Assert.Equal("-", b));
    }

    [Fact]
    public void A_typed_list_admits_its_type_through_set_and_insert_only()
    {
        using var host = new HeadlessHost();
        var list = Spawn(host, l => { }, 200, 200);
        var typed = list.GameObject.AddComponent<PaginatedList<IDisplayName>>();
        var a = new Named("A");
        var b = new Named("B");
        typed.SetData(new object[] { a, 7, b });
        Assert.Equal([a, b], typed.DataList);
        typed.InsertData(7, 0);
        Assert.Equal([a, b], typed.DataList);
        // AddData does not check the type, so the 7 gets in; setting the same data again filters
        // it out.
        typed.AddData(7);
        Assert.Equal([a, b, 7], typed.DataList);
        typed.SetData(typed.DataList);
        Assert.Equal([a, b], typed.DataList);
    }

    [Fact]
    public void Typed_sort_puts_other_types_first_and_nulls_last()
    {
        using var host = new HeadlessHost();
        var list = List(host);
        list.SetData(new object?[] { "b", 5, 3, "a" });
        list.AddData(null);
        list.Sort(Comparer<int>.Default);
        // The comparer orders just the ints, 3 before 5. The strings come ahead of them in their
        // own order, and null goes last, beyond the four slots, so no view shows it.
        Assert.Equal(["a", "b", 3, 5, null], list.DataList);
        Assert.Equal(["a", "b", 3, 5], Bound(list));
    }

    [Fact]
    public void Typed_sort_orders_incomparable_items_by_type_name_instead_of_throwing()
    {
        using var host = new HeadlessHost();
        var list = List(host);
        var o1 = new Opaque("o1");
        list.SetData(new object[] { 2, o1, "s", new Opaque("o2"), 1 });
        list.Sort(Comparer<int>.Default);
        // "System.String" sorts before the test's own type.
        Assert.Equal("s", list.DataList[0]);
        // Both Opaque items share a type name, so their order between themselves is left
        // unchecked.
        Assert.IsType<Opaque>(list.DataList[1]);
        Assert.IsType<Opaque>(list.DataList[2]);
        Assert.Equal([1, 2], list.DataList.Skip(3));
    }

    [Fact]
    public void Selections_reach_the_typed_and_untyped_callbacks_by_button()
    {
        using var host = new HeadlessHost();
        var list = List(host);
        list.SetData(new object[] { "a", "b" });
        var left = new List<string>();
        list.SetDataSelectedEvents<string>(s => left.Add(s), null);
        // The right button has a null callback here. The list must still register that null with
        // the view, since CellView.Click looks the button up and throws on a missing key.
        View(list, 1).Click(PointerButton.Right);
        View(list, 1).Click();
        Assert.Equal(["b"], left);

        var seen = new List<string>();
        // Setting the untyped callbacks replaces the typed one, and both now receive the item as
        // an object.
        list.SetDataSelectedEvents(o => seen.Add("L" + o), o => seen.Add("R" + o));
        View(list, 0).Click();
        View(list, 0).Click(PointerButton.Right);
        Assert.Equal(["La", "Ra"], seen);

        list.SetDataSelectedEvents(null, null);
        // A click after clearing must leave the count at the two earlier entries.
        View(list, 0).Click();
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Tooltips_go_to_every_element_and_a_typed_function_gives_empty_text_for_other_items()
    {
        using var host = new HeadlessHost();
        var list = List(host);
        list.SetData(new object[] { "a", 7 });
        var handler = new Handler();
        // Without a text function the tooltip is empty, yet the handler still reaches the views.
        list.SetElementTooltip(handler, null);
        Assert.Equal("", View(list, 0).Tooltip);
        Assert.Same(handler, View(list, 1).Handler);

        list.SetElementTooltip<string>(handler, s => "tip " + s);
        Assert.Equal("tip a", View(list, 0).Tooltip);
        Assert.Equal("", View(list, 1).Tooltip);
    }

    [Fact]
    public void The_tooltip_box_keeps_its_icons_in_a_paged_list()
    {
        using var host = new HeadlessHost();
        var list = List(host);
        var boxObject = new GameObject("Tooltip");
        boxObject.AddComponent<RectTransform>();
        var box = boxObject.AddComponent<TooltipElement>();
        box.IconList = list;
        var icon = new Icon();
        // The box passes its icons on as the list's data, and null icons empty the list instead of
        // leaving the old ones.
        box.SetData("text", [icon]);
        Assert.Equal([icon], list.DataList);
        Assert.Same(icon, View(list, 0).Bound);
        box.SetData("text", null);
        Assert.Empty(list.DataList);
    }

    private sealed class Icon : IDisplayImage
    {
        public Sprite? DisplayImage => null;

        public string Tooltip => "icon";
    }
}
