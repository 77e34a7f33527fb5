/*
 * Checks how PaginatedList turns a starting index into a visible page, and how slots, padding
 * rows, wheel and scrollbar follow it. Tests spawn a list with PaginatedListFixture, set data,
 * move the index, and read back StartingIndex, the bound items or rectangle positions. Anything
 * that depends on a frame, such as wheel input, easing or a size change, needs host.Step before it
 * is checked. A few tests cover the UIUtil helpers for grid cells and rectangle copies, and the
 * bar that UIScrollbar creates for such a list.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using static Velta.UI.Tests.PaginatedListFixture;

namespace Velta.UI.Tests;

public class PaginatedListTests
{
    /// <summary>
    /// Scroll type decides the interval: in a 2 by 2 grid ByColumn moves by 2 and ByPage by 4,
    /// while Custom uses the custom argument.
    /// </summary>
    private static PaginatedList Paged(HeadlessHost host, int columns, int rows, PaginatedList.ScrollType type, int custom = 1, float w = 200, float h = 200) =>
        Spawn(host, l =>
        {
            l.Settings = Grid(columns, rows);
            l.Scrolling = type;
            l.CustomScrollingInterval = custom;
        }, w, h);

    /// <summary>
    /// The last index is items minus slots, rounded up to the interval. Nine items in four slots
    /// leave 5, which becomes 6 by twos; ten leave 6, which becomes 8 by fours. Three items in six
    /// slots give -3, and a custom interval of 0 must still give a usable result.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 2, PaginatedList.ScrollType.ByColumn, 1, 6)]
    [InlineData(9, 2, 2, PaginatedList.ScrollType.ByColumn, 1, 6)]
    [InlineData(10, 2, 2, PaginatedList.ScrollType.ByPage, 1, 8)]
    [InlineData(3, 3, 2, PaginatedList.ScrollType.Custom, 1, -3)]
    [InlineData(4, 2, 2, PaginatedList.ScrollType.ByColumn, 1, 0)]
    [InlineData(10, 2, 2, PaginatedList.ScrollType.Custom, 0, 6)]
    public void The_last_starting_index_rounds_up_to_a_whole_interval(int items, int columns, int rows, PaginatedList.ScrollType type, int custom, int last)
    {
        using var host = new HeadlessHost();
        var list = Paged(host, columns, rows, type, custom);
        list.SetData(Items(items));
        Assert.Equal(last, list.LastStartingIndex);
    }

    [Fact]
    public void Next_steps_by_the_interval_and_stops_at_the_last_page()
    {
        using var host = new HeadlessHost();
        var list = Paged(host, 2, 2, PaginatedList.ScrollType.ByColumn);
        list.SetData(Items(10));
        var seen = new List<int>();
        // The fourth pass asks for 8 and the fifth repeats it; the first request past the end is
        // already held at 6, so the last two readings are equal.
        for (var i = 0; i < 5; i++)
        {
            seen.Add(list.StartingIndex);
            list.SetStartingIndex(list.StartingIndex + list.ScrollingInterval);
        }
        Assert.Equal([0, 2, 4, 6, 6], seen);
        Assert.Equal(["item6", "item7", "item8", "item9"], Bound(list));

        list.SetData(Items(9));
        list.SetStartingIndex(6);
        // Rounding up to 6 leaves the last slot empty, because item9 no longer exists.
        Assert.Equal(["item6", "item7", "item8", "-"], Bound(list));
    }

    [Fact]
    public void A_page_lands_on_a_whole_interval_and_a_short_list_shows_from_its_first_item()
    {
        using var host = new HeadlessHost();
        var list = Paged(host, 2, 2, PaginatedList.ScrollType.ByPage);
        list.SetData(Items(10));
        // Index 5 lies inside the second page of four, so it falls back to that page's start.
        list.SetStartingIndex(5);
        Assert.Equal(4, list.StartingIndex);

        // Three items in six slots: the index goes negative, the items still fill the first slots in order.
        var shortList = Paged(host, 3, 2, PaginatedList.ScrollType.Custom);
        shortList.SetData(Items(3));
        Assert.Equal(-3, shortList.StartingIndex);
        Assert.Equal(["item0", "item1", "item2", "-", "-", "-"], Bound(shortList));
        // The last index is also the upper limit, so 1 is brought down to -3 and the short list
        // cannot be scrolled.
        shortList.SetStartingIndex(1);
        Assert.Equal(-3, shortList.StartingIndex);
    }

    [Fact]
    public void Grid_cells_are_visited_in_the_chosen_order()
    {
        using var host = new HeadlessHost();
        var parent = WidgetFixture.Rect("Grid", WidgetFixture.Canvas(), 0, 0, 100, 100);
        var columnsFirst = UIUtil.CreateUniformSubdivision(parent.Transform, 2, 2, null, true, true, true)!;
        // Anchors count from the bottom left, so (0, 0.5) is the top left cell. The final argument
        // picks whether the walk runs along a row first or down a column first.
        Assert.Equal([new(0, 0.5f), new(0.5f, 0.5f), new(0, 0), new(0.5f, 0)], columnsFirst.Select(c => c.AnchorMin));
        var rowsFirst = UIUtil.CreateUniformSubdivision(parent.Transform, 2, 2, null, true, true, false)!;
        Assert.Equal([new(0, 0.5f), new(0, 0), new(0.5f, 0.5f), new(0.5f, 0)], rowsFirst.Select(c => c.AnchorMin));
        var mirrored = UIUtil.CreateUniformSubdivision(parent.Transform, 2, 2, new Vector2(4, 6), false, false, true)!;
        // Turning both direction flags off starts the walk at the bottom right. The spacing is
        // taken off the cell's size, hence the negative SizeDelta.
        Assert.Equal(new Vector2(0.5f, 0), mirrored[0].AnchorMin);
        Assert.Equal(new Vector2(-4, -6), mirrored[0].SizeDelta);
        Assert.Equal("New_SceneObject_3", mirrored[3].GameObject.Name);

        Assert.Null(UIUtil.CreateUniformSubdivision(null, 2, 2, null, true, true, true));
        // Counts below one are raised to one, so a grid of 0 by -1 still yields a single cell.
        Assert.Single(UIUtil.CreateUniformSubdivision(parent.Transform, 0, -1, null, true, true, true)!);
    }

    /// <summary>
    /// With no name given, the copy takes the source's name plus "(Copy)". The second case has a
    /// rectangle on the target already, which must be reused and not replaced.
    /// </summary>
    [Theory]
    [InlineData(null, "Source(Copy)", false)]
    [InlineData("Slot", "Slot", true)]
    public void A_rectangle_copy_takes_the_sources_layout_and_a_name(string? name, string expected, bool targetHasRect)
    {
        using var host = new HeadlessHost();
        var source = WidgetFixture.Rect("Source", WidgetFixture.Canvas(), 0, 0, 100, 100);
        source.AnchorMin = new Vector2(0.1f, 0.2f);
        source.AnchorMax = new Vector2(0.7f, 0.9f);
        source.Pivot = new Vector2(0f, 1f);
        source.SizeDelta = new Vector2(-8f, 12f);
        source.AnchoredPosition3D = new Vector3(3f, -4f, 5f);
        source.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        source.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var target = new GameObject("Target");
        var own = targetHasRect ? target.AddComponent<RectTransform>() : null;

        var copy = UIUtil.Copy(source, target, name)!;

        Assert.Same(target, copy.GameObject);
        if (own is not null)
        {
            Assert.Same(own, copy);
        }
        Assert.Equal(expected, target.Name);
        // Anchors and pivot affect how size and position are read, so they are compared together
        // with SizeDelta.
        Assert.Equal((source.AnchorMin, source.AnchorMax, source.Pivot, source.SizeDelta), (copy.AnchorMin, copy.AnchorMax, copy.Pivot, copy.SizeDelta));
        Assert.Equal(source.AnchoredPosition3D, copy.AnchoredPosition3D);
        Assert.Equal(new Vector3(2f, 0.5f, 1f), copy.Transform.LocalScale);
        Assert.Equal(30f, copy.Transform.LocalEulerAngles.Z, 3);
        Assert.Null(UIUtil.Copy(null, target, name));
        Assert.Null(UIUtil.Copy(source, null, name));
    }

    [Fact]
    public void A_refresh_rebinds_the_same_views_and_a_new_template_respawns_them()
    {
        using var host = new HeadlessHost();
        var list = Paged(host, 2, 1, PaginatedList.ScrollType.ByColumn);
        list.SetData(Items(2));
        var first = View(list, 0);
        list.SetData(new object[] { "x", "y" });
        // New data goes into the views already on screen, so the same copy now holds "x".
        Assert.Same(first, View(list, 0));
        Assert.Equal("x", first.Bound);

        // A change of template cannot reuse the old copies: the slot gets a new view, and the data
        // is bound to it again.
        list.CurrentElementPrefab = new AssetManagerRef(OtherCell);
        Assert.NotSame(first, View(list, 0));
        Assert.Equal("x", View(list, 0).Bound);
        Assert.Equal(OtherCell, list.CurrentElementPrefab.Name);

        // An invalid template falls back to the default one.
        list.Refresh(default);
        Assert.Equal(Cell, list.CurrentElementPrefab.Name);

        // Adding with another template keeps the current one.
        var current = View(list, 0);
        list.Clear();
        Assert.False(list.ElementSpawners[0].IsSpawned);
        // The list is empty at this point, and even so the template passed to Add does not replace
        // the current one.
        list.Add("z", new AssetManagerRef(OtherCell));
        Assert.Equal(Cell, list.CurrentElementPrefab.Name);
        Assert.Equal("z", View(list, 0).Bound);
        Assert.NotNull(current);
    }

    /// <summary>
    /// Scrolling up moves toward the start and fractions are dropped, so 3.5 notches give 10 - 3 =
    /// 7. A turn of less than one notch still counts as one, so -0.5 gives 11. At x = 400 the
    /// pointer is outside the 200-wide list.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 100f, true, 7)]
    [InlineData(-0.5f, 100f, true, 11)]
    [InlineData(-2f, 100f, true, 12)]
    [InlineData(3.5f, 400f, true, 10)]
    [InlineData(3.5f, 100f, false, 10)]
    public void The_wheel_pages_by_its_notches_only_over_an_interactable_list(float notches, float pointerX, bool interactable, int expected)
    {
        using var host = new HeadlessHost();
        var list = Paged(host, 1, 2, PaginatedList.ScrollType.ByColumn);
        list.SetData(Items(20));
        list.SetStartingIndex(10);
        list.ListParent!.GetComponent<CanvasGroup>()!.Interactable = interactable;
        host.Input.MousePosition = new Vector2(pointerX, 100);
        // Lets a frame pass with the pointer in place before the wheel turns.
        host.Step();
        host.Input.Scroll(notches);
        host.Step();
        Assert.Equal(expected, list.StartingIndex);
    }

    [Fact]
    public void Without_a_ui_camera_the_wheel_does_nothing()
    {
        using var host = new HeadlessHost();
        // The pointer will be over the list and the list can scroll, so the missing camera is the
        // one thing that stops the wheel.
        var list = Spawn(host, l => l.Settings = Grid(1, 2), camera: false);
        list.SetData(Items(20));
        list.SetStartingIndex(10);
        host.Input.MousePosition = new Vector2(100, 100);
        host.Input.Scroll(3);
        host.Step();
        Assert.Equal(10, list.StartingIndex);
    }

    [Fact]
    public void Smooth_scrolling_offsets_the_page_by_one_row_and_eases_it_back()
    {
        using var host = new HeadlessHost();
        var list = Spawn(host, l =>
        {
            var s = Grid(1, 2, smooth: true, padding: 1);
            // A speed of zero freezes the easing, so the starting offset can be read exactly.
            s.smoothScrollSpeed = 0f;
            l.Settings = s;
            l.Scrolling = PaginatedList.ScrollType.ByColumn;
        }, 100, 100);
        list.SetData(Items(10));
        var parent = list.ListParent!.GetComponent<RectTransform>()!;
        var prev = list.ListParent.Transform.Find("Padding_Prev")!.GetComponent<RectTransform>()!;
        // Two rows share a height of 100, so a padding row is 50 high like the others.
        Assert.Equal(50f, prev.Size.Y, 3);
        Assert.Equal(2, list.ElementSpawners.Count);
        Assert.Single(list.PaddingSpawnersPrev!);

        list.SetStartingIndex(1);
        Assert.Equal(-50f, parent.AnchoredPosition.Y, 3);
        // The offset is still in place from the first move. A second move must restart it at one
        // row, not add up to -100.
        list.SetStartingIndex(2);
        Assert.Equal(-50f, parent.AnchoredPosition.Y, 3);
        // The padding rows hold the neighbours of the page.
        Assert.Equal("item1", list.PaddingSpawnersPrev![0].GetChild<CellView>()!.Bound);
        Assert.Equal("item4", list.PaddingSpawnersNext![0].GetChild<CellView>()!.Bound);

        var s2 = list.Settings;
        s2.smoothScrollSpeed = 6f;
        list.Settings = s2;
        host.Step();
        var y1 = parent.AnchoredPosition.Y;
        // One frame must move the page part of the way: neither stuck at -50 nor already at rest.
        Assert.InRange(y1, -49.9f, -0.1f);
        for (var i = 0; i < 120; i++)
        {
            host.Step();
        }
        Assert.Equal(0f, parent.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// A width of 250 fits four elements of 60. With an element width of 0 the results match a cell
    /// 100 wide, so 250 fits two, and 50 would fit none but still gets one column.
    /// </summary>
    [Theory]
    [InlineData(250f, 0f, 2)]
    [InlineData(50f, 0f, 1)]
    [InlineData(250f, 60f, 4)]
    public void Dynamic_columns_fit_the_width_and_never_drop_below_one(float width, float elementWidth, int columns)
    {
        using var host = new HeadlessHost();
        var list = Spawn(host, l =>
        {
            var s = Grid(1, 1);
            s.rowColumnMode = PaginatedList.RowColumnMode.Dynamic;
            s.dynamic_elementSize = new Vector2(elementWidth, 0f);
            l.Settings = s;
        }, width, 100);
        Assert.Equal(columns, list.ColumnCount);
        Assert.Equal(columns, list.ElementSpawners.Count);
    }

    [Fact]
    public void A_size_change_that_alters_the_grid_rebuilds_the_page()
    {
        using var host = new HeadlessHost();
        var list = Spawn(host, l =>
        {
            var s = Grid(1, 1);
            s.rowColumnMode = PaginatedList.RowColumnMode.DynamicExpand;
            l.Settings = s;
        }, 200, 100);
        list.SetData(Items(5));
        Assert.Equal(2, list.ElementSpawners.Count);
        list.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300, 100);
        // The new width is noticed during the frame step, after which three slots exist and the
        // data is bound to them without another SetData.
        host.Step();
        Assert.Equal(["item0", "item1", "item2"], Bound(list));
    }

    [Fact]
    public void Zero_scale_becomes_one_and_a_static_zero_grid_keeps_its_slots()
    {
        using var host = new HeadlessHost();
        var list = Spawn(host, l =>
        {
            var s = Grid(2, 1);
            s.defaultElementScale = Vector3.Zero;
            l.Settings = s;
        });
        // Refresh writes the corrected scale back into the settings, where a zero scale would make
        // the elements invisible.
        list.Refresh();
        Assert.Equal(Vector3.One, list.Settings.defaultElementScale);
        var s2 = list.Settings;
        s2.static_rowCount = 0;
        list.Settings = s2;
        // A grid with zero rows has no slots to build, so Rebuild leaves the two existing ones
        // alone.
        list.Rebuild();
        Assert.Equal(2, list.ElementSpawners.Count);
    }

    [Fact]
    public void The_scrollbar_reports_a_share_of_the_data_and_toggles_only_on_a_change()
    {
        using var host = new HeadlessHost();
        var list = Paged(host, 1, 2, PaginatedList.ScrollType.ByColumn);
        var bar = new GameObject("Bar").AddComponent<UIScrollbar>();
        bar.GameObject.Transform.SetParent(list.Transform, false);
        list.Scrollbar = bar;
        list.SetData(Items(10));
        // The share is of all ten items, so 0.55 gives 5.5 and then 5. Taken of the last index, 8,
        // it would give 4.
        bar.Event_SetScrollPercentage!(0.55f);
        Assert.Equal(5, list.StartingIndex);

        var on = 0;
        var off = 0;
        list.ScrollbarToggledOn.AddListener(() => on++);
        list.ScrollbarToggledOff.AddListener(() => off++);
        // The bar already counts as shown, so showing it again raises no event.
        list.ShowScrollbar(true);
        Assert.Equal((0, 0), (on, off));
        list.SetData(Items(2));
        // Two items fit in two slots, so turning the option on hides the bar at once; a third item
        // brings it back.
        list.AutoToggleScrollbar = true;
        Assert.Equal((0, 1), (on, off));
        list.AddData("more");
        Assert.Equal((1, 1), (on, off));
    }

    [Fact]
    public void A_bar_made_for_a_paged_list_stands_vertical_beside_it_even_when_it_pages_by_row()
    {
        using var host = new HeadlessHost();
        var list = Paged(host, 2, 1, PaginatedList.ScrollType.ByRow);
        var bar = UIScrollbar.CreateUIScrollBar(list);
        Assert.Same(list.Transform, bar.Transform.Parent);
        Assert.True(bar._IsPaginatedList());
        // Anchored along the right edge at full height and 8 wide, although the list pages
        // sideways.
        Assert.Equal((new Vector2(1, 0), new Vector2(1, 1), new Vector2(8, 0)), (bar.rectTransform.AnchorMin, bar.rectTransform.AnchorMax, bar.rectTransform.SizeDelta));
    }

    [Fact]
    public void Smooth_scrolling_by_row_offsets_the_page_by_one_slot_width_and_eases_it_back()
    {
        using var host = new HeadlessHost();
        var list = Spawn(host, l =>
        {
            var s = Grid(2, 1, smooth: true, padding: 1);
            s.smoothScrollSpeed = 0f;
            l.Settings = s;
            l.Scrolling = PaginatedList.ScrollType.ByRow;
        }, 200, 100);
        list.SetData(Items(10));
        var parent = list.ListParent!.GetComponent<RectTransform>()!;

        list.SetStartingIndex(1);
        // Two columns share a width of 200, so one step offsets the page by 100 along X.
        Assert.Equal(-100f, parent.AnchoredPosition.X, 3);
        Assert.Equal(["item1", "item2"], Bound(list));
        // Stepping back while the forward offset is still frozen brings the page to 0 instead of
        // adding a further shift.
        list.SetStartingIndex(0);
        Assert.Equal(0f, parent.AnchoredPosition.X, 3);
        // Padding rows stand above and below a page that moves by column only.
        Assert.True(list.PaddingSpawnersPrev is null || list.PaddingSpawnersPrev.Count == 0);

        var s2 = list.Settings;
        s2.smoothScrollSpeed = 6f;
        list.Settings = s2;
        list.SetStartingIndex(1);
        host.Step();
        Assert.InRange(parent.AnchoredPosition.X, -99.9f, -0.1f);
        for (var i = 0; i < 120; i++)
        {
            host.Step();
        }
        Assert.Equal(0f, parent.AnchoredPosition.X, 1);
    }

    /// <summary>
    /// Slots are 100 by 50. Keeping two columns, five items need three rows, 150 high, and no items
    /// still leave one row at the minimum height of 40. Otherwise columns grow: three items take
    /// 300, and forty stop at the maximum width of 1000, which is ten slots.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 6, 150f)]
    [InlineData(true, 1, 2, 50f)]
    [InlineData(true, 0, 2, 40f)]
    [InlineData(false, 3, 3, 300f)]
    [InlineData(false, 40, 10, 1000f)]
    public void Auto_resize_fits_the_slots_and_the_list_to_the_data_within_its_limits(bool keepColumns, int items, int slots, float size)
    {
        using var host = new HeadlessHost();
        var list = Spawn(host, l =>
        {
            var s = Grid(2, 1);
            s.autoResize = true;
            s.autoResize_maintainColumnCount = keepColumns;
            s.autoResize_minSize = new Vector2(80f, 40f);
            s.autoResize_maxSize = new Vector2(1000f, 150f);
            s.autoResize_spawnerSize = new Vector2(100f, 50f);
            l.Settings = s;
        });

        list.SetData(Items(items));

        Assert.Equal(slots, list.ElementSpawners.Count);
        var rect = list.GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(size, keepColumns ? rect.SizeDelta.Y : rect.SizeDelta.X, 3);
        // Items beyond the slot limit stay unbound, so the comparison covers the smaller of the
        // two counts.
        Assert.Equal(Items(Math.Min(items, slots)), Bound(list).Where(b => !Equals(b, "-")));
    }

    [Fact]
    public void A_despawned_list_despawns_the_views_of_its_padding_rows_too()
    {
        using var host = new HeadlessHost();
        var list = Spawn(host, l =>
        {
            var s = Grid(1, 2, smooth: true, padding: 1);
            s.smoothScrollSpeed = 0f;
            l.Settings = s;
            l.Scrolling = PaginatedList.ScrollType.ByColumn;
        }, 100, 100);
        list.SetData(Items(10));
        list.SetStartingIndex(2);
        // The spawners and views are collected before the despawn, because an emptied spawner can
        // no longer lead to the view it held.
        var padding = new[] { list.PaddingSpawnersPrev![0], list.PaddingSpawnersNext![0] };
        var views = padding.Select(p => p.GetChild<CellView>()!).ToArray();
        Assert.Equal(["item1", "item4"], views.Select(v => v.Bound));

        list.Despawn();

        Assert.All(padding, p => Assert.False(p.IsSpawned));
        Assert.All(views, v => Assert.Equal(PoolObject.PoolObjectState.Despawned, v.state));
    }

    [Fact]
    public void A_view_that_went_back_to_the_pool_and_serves_someone_else_is_left_alone()
    {
        using var host = new HeadlessHost();
        var list = Paged(host, 1, 1, PaginatedList.ScrollType.ByColumn);
        list.SetData(Items(3));
        var view = View(list, 0);

        // Other code despawns the view, and the pool hands the same copy to a new owner.
        view.Despawn();
        var theirs = PoolObject.Spawn(new AssetManagerRef(Cell), null, null, null).GetPoolObject<CellView>()!;
        // Confirms the pool really reused the copy; without that the rest of the test would prove
        // nothing.
        Assert.Same(view, theirs);
        theirs.SetData("theirs");

        // The slot still has a record of the old view, so it must notice the loss and take a new
        // view instead of binding item1 to one that now belongs elsewhere.
        list.SetStartingIndex(1);

        Assert.Equal("theirs", theirs.Bound);
        Assert.NotSame(theirs, View(list, 0));
        Assert.Equal("item1", View(list, 0).Bound);
    }

    [Fact]
    public void A_paged_lists_bar_that_lost_its_thumb_builds_a_new_one_and_stays_the_paged_lists_bar()
    {
        using var host = new HeadlessHost();
        var list = Paged(host, 1, 2, PaginatedList.ScrollType.ByColumn);
        var bar = UIScrollbar.CreateUIScrollBar(list);
        EngineObject.Destroy(bar.GameObject.GetComponentInChildren<UIButton>()!.GameObject);
        // Gives the bar several frames without a thumb, during which it must not log an error.
        host.RunFrames(3);
        Assert.DoesNotContain(host.Log!.Entries, e => e.Level >= LogLevel.Error);

        list.Scrollbar = bar;
        list.SetData(Items(8));

        Assert.True(bar._IsPaginatedList());
        // Inactive buttons are included in the search, so a second, hidden thumb would fail the
        // test.
        var thumb = Assert.Single(bar.GameObject.GetComponentsInChildren<UIButton>(true));
        Assert.Equal(new Vector2(0f, 0.5f), thumb.RectTransform.AnchorMin);
        // Starting a drag sets the axis lock: with X locked the thumb follows the mouse
        // vertically, which shows the rebuilt bar kept its direction.
        bar._DragBegin(Vector3.Zero);
        Assert.True(thumb.GameObject.GetComponent<FollowMouse>()!.LockX);
    }
}
