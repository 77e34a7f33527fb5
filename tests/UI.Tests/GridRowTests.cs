/*
 * Checks how a scrolling list behaves when MaxElementsPerRow is above one: elements are grouped
 * into row elements, and each row holds an inner list of its own. The tests add, insert, remove or
 * regroup elements, run frames so that layout and spawning catch up, and then compare the sizes of
 * the rows, the order of the elements and which of them have a view. Rows are handled like other
 * elements of the outer list, so an index given to it counts rows. AssertSinglePlaces closes each
 * scenario.
 */
using System.Numerics;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.UI.Tests;

public class GridRowTests
{
    /// <summary>
    /// Cells of 60 by 40 in a view of 180 by 300 mean that three fill the width exactly without
    /// scaling, and that seven and a half rows are visible.
    /// </summary>
    private static ScrollingPoolList Grid(int perRow, out AssetManagerRef asset)
    {
        asset = ListFixture.View("Cell", 60, 40);
        return ListFixture.List(180, 300, l => l.MaxElementsPerRow = perRow, autoUpdate: true);
    }

    /// <summary>
    /// Asking for the row type yields the rows, while asking for PlainElement yields the elements
    /// inside them.
    /// </summary>
    private static List<PoolListElement_ScrollingPoolList> Rows(ScrollingPoolList list) =>
        list.GetElements<PoolListElement_ScrollingPoolList>(false).ToList();

    private static int[] Counts(ScrollingPoolList list) => Rows(list).Select(r => r.Count).ToArray();

    [Fact]
    public void Seven_elements_added_one_by_one_make_rows_of_three_three_and_one_as_wide_as_full_rows()
    {
        using var host = new HeadlessHost();
        var list = Grid(3, out var asset);
        var made = new List<PlainElement>();
        for (var i = 0; i < 7; i++)
        {
            made.Add(list.Add<PlainElement>(asset)!);
        }
        host.RunFrames(2);

        Assert.Equal([3, 3, 1], Counts(list));
        // The last row is as wide as the others although it holds one element, so that element
        // keeps its normal size.
        Assert.All(Rows(list), r => Assert.Equal(new Vector2(180, 40), r.rectTransform!.SizeDelta));
        Assert.Equal(made, list.GetElements<PlainElement>(false));
        Assert.All(made, e => Assert.True(e.IsSpawned()));
        var firstRow = Rows(list)[0];
        Assert.Same(firstRow.ScrollingPoolList!.ElementParentTransform()!.Transform, made[0].Transform.Parent);
        // Places are centres: 30 for the first cell and 2 * 60 + 30 = 150 for the third.
        Assert.Equal(new Vector3(30, 0, 0), made[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(150, 0, 0), made[2].Transform.LocalPosition);
        ListFixture.AssertSinglePlaces(list);
    }

    [Fact]
    public void An_added_element_fills_the_last_row_with_room_whatever_the_index_and_shows_at_once()
    {
        using var host = new HeadlessHost();
        var list = Grid(3, out var asset);
        // The counted form starts new rows with each call, which leaves one free place in the
        // first row and none in the second.
        list.Add<PlainElement>(asset, 2);
        list.Add<PlainElement>(asset, 3);
        host.RunFrames(2);
        Assert.Equal([2, 3], Counts(list));

        // Index 99 lies far outside the list, but the free place in row 0 decides where the
        // element goes.
        var late = list.Insert<PlainElement>(99, asset)!;
        host.RunFrames(2);

        Assert.Equal([3, 3], Counts(list));
        Assert.Same(late, Rows(list)[0].Data![2]);
        Assert.True(late.IsSpawned());
        ListFixture.AssertSinglePlaces(list);
    }

    [Fact]
    public void The_counted_form_makes_new_rows_at_the_index_without_filling_old_ones()
    {
        using var host = new HeadlessHost();
        var list = Grid(3, out var asset);
        list.Add<PlainElement>(asset);
        host.Step();

        var made = list.Insert<PlainElement>(0, asset, 5);
        host.RunFrames(2);

        Assert.Equal(5, made.Count);
        // The five new elements form rows of 3 and 2 in front, and the old row keeps its single
        // element although it has room.
        Assert.Equal([3, 2, 1], Counts(list));
        Assert.Equal(made, list.GetElements<PlainElement>(false).Take(5));
        ListFixture.AssertSinglePlaces(list);
    }

    [Fact]
    public void Rows_out_of_view_hold_no_views_until_scrolled_in()
    {
        using var host = new HeadlessHost();
        var list = Grid(3, out var asset);
        var made = list.Add<PlainElement>(asset, 30);
        host.RunFrames(2);

        var rows = Rows(list);
        Assert.Equal(10, rows.Count);
        // Row 7 spans 280 to 320 and is partly inside the 300 high view; row 8 starts at 320,
        // outside it.
        Assert.True(rows[7].IsSpawned());
        Assert.False(rows[8].IsSpawned());
        Assert.All(made.Skip(24), e => Assert.False(e.IsSpawned()));

        list.ScrollToPercent(1f);
        host.RunFrames(2);

        Assert.All(made.Skip(27), e => Assert.True(e.IsSpawned()));
        Assert.All(made.Take(3), e => Assert.False(e.IsSpawned()));
        // Ten rows are 400 high, so the end is reached at offset 100. Row 2, from 80 to 120, is
        // still partly visible, which leaves rows 2 to 9, eight rows of three.
        Assert.Equal(24, ListFixture.SpawnedCount(list));
        ListFixture.AssertSinglePlaces(list);
    }

    [Fact]
    public void A_removed_row_gives_its_elements_to_the_cache_and_is_itself_destroyed()
    {
        using var host = new HeadlessHost();
        var list = Grid(3, out var asset);
        var made = list.Add<PlainElement>(asset, 6);
        host.RunFrames(2);
        var row = Rows(list)[0];

        // The index counts rows, so this takes out three elements at once.
        list.RemoveAt(0);
        host.RunFrames(2);

        Assert.False(EngineObject.IsAlive(row));
        Assert.Equal([3], Counts(list));
        Assert.Equal(made.Take(3), list._elementCache[typeof(PlainElement)]);
        // The cached elements now hang under the outer list, since they would otherwise be
        // destroyed along with their row.
        Assert.All(made.Take(3), e => Assert.Same(list.Transform, e.Transform.Parent));
        ListFixture.AssertSinglePlaces(list);

        var again = list.Add<PlainElement>(asset, 3);
        host.RunFrames(2);
        // The cache hands out the element stored last first, so the same three come back in
        // reverse order.
        Assert.Equal(made.Take(3).Reverse(), again);
        Assert.All(again, e => Assert.True(e.IsSpawned()));
        ListFixture.AssertSinglePlaces(list);
    }

    [Fact]
    public void Changing_the_row_size_regroups_every_element_in_order()
    {
        using var host = new HeadlessHost();
        var list = Grid(3, out var asset);
        var made = list.Add<PlainElement>(asset, 7);
        host.RunFrames(2);

        list.MaxElementsPerRow = 2;
        host.RunFrames(2);
        Assert.Equal([2, 2, 2, 1], Counts(list));
        Assert.Equal(made, list.GetElements<PlainElement>(false));
        Assert.All(made, e => Assert.True(e.IsSpawned()));
        ListFixture.AssertSinglePlaces(list);

        list.MaxElementsPerRow = 1;
        host.RunFrames(2);
        // At one per row the grouping disappears, and the outer list holds the elements directly.
        Assert.Empty(Rows(list));
        Assert.Equal<IListElement>(made, list.Data);
        // Each element alone now fills the width (scale 3, 120 high): three fit the 300-high view.
        Assert.Equal(made.Take(3), made.Where(e => e.IsSpawned()));
        ListFixture.AssertSinglePlaces(list);
    }

    [Fact]
    public void A_row_given_data_appends_it_to_what_it_holds()
    {
        using var host = new HeadlessHost();
        var list = Grid(3, out var asset);
        var made = list.Add<PlainElement>(asset, 2);
        host.RunFrames(2);
        var row = Rows(list)[0];
        // Created under the row but not yet part of any list, so only SetData can bring it in.
        var extra = Olvane.Core.UI.Internal.BaseScrollingPoolListElement.Create<PlainElement>(asset, row.Transform)!;

        row.SetData(new List<IListElement> { extra });
        host.RunFrames(2);

        Assert.Equal<IListElement>([made[0], made[1], extra], row.Data!);
        // The row's data and its inner list must agree, or the row would show something other than
        // what it reports.
        Assert.Equal<IListElement>([made[0], made[1], extra], row.ScrollingPoolList!.Data);
        ListFixture.AssertSinglePlaces(list);
    }

    [Fact]
    public void A_row_given_its_own_data_keeps_it_unchanged()
    {
        using var host = new HeadlessHost();
        var list = Grid(3, out var asset);
        var made = list.Add<PlainElement>(asset, 2);
        host.RunFrames(2);
        var row = Rows(list)[0];

        // SetData appends, so passing the row its own list could double it to four entries; it has
        // to stay at two.
        row.SetData(row.Data);
        host.RunFrames(2);

        Assert.Equal<IListElement>([made[0], made[1]], row.Data!);
        Assert.Equal<IListElement>([made[0], made[1]], row.ScrollingPoolList!.Data);
        Assert.All(made, e => Assert.True(e.IsSpawned()));
        ListFixture.AssertSinglePlaces(list);
    }
}
