/*
 * Checks how ScrollingPoolList lays out elements, limits scrolling and spawns views, with exact
 * coordinates as expected values. Tests build a list through ListFixture, add PlainElement entries
 * and call DoUpdate(true), so a layout exists before positions are read. Content moves along
 * positive Y in a vertical list and negative X in a horizontal one. After a scroll or resize,
 * DoUpdate(false) applies limits, scale and spawning.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.UI.Tests;

public class ListLayoutTests
{
    /// <summary>
    /// Makes count rows of 200 by 100 in a 200 by 300 view, so three rows fill it. The configure
    /// callback runs before the rows are added, so alignment or a scrollbar is in place for the
    /// first layout.
    /// </summary>
    private static ScrollingPoolList TenRows(int count, out List<PlainElement> elements, Action<ScrollingPoolList>? configure = null)
    {
        var asset = ListFixture.View("Row", 200, 100);
        var list = ListFixture.List(200, 300, l =>
        {
            l.ElementMode = ScrollingPoolList.ListElementMode.Custom_Mode;
            configure?.Invoke(l);
        });
        elements = list.Add<PlainElement>(asset, count);
        list.DoUpdate(true);
        return list;
    }

    private static Vector3 Content(ScrollingPoolList list) => list._scrollRectTransform!.Transform.LocalPosition;

    [Fact]
    public void A_thousand_long_content_scrolls_from_150_to_850_and_reports_position_and_share()
    {
        using var host = new HeadlessHost();
        var list = TenRows(10, out var elements, l => l.ScrollBar = UIScrollbarTests.Bar(vertical: true));
        var bar = list.ScrollBar!;
        // The limits stay half a view inside the 1000-long content: 300 / 2 = 150 and 1000 - 150 =
        // 850.
        Assert.Equal(150f, list._scrollEnd.Y);
        Assert.Equal(850f, list._scrollStart.Y);
        Assert.Equal(700f, list.GetScrollingRange());
        Assert.Equal(new Vector3(0, -50, 0), elements[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(0, -950, 0), elements[9].Transform.LocalPosition);
        Assert.Equal(new Vector2(200, 2000), list._scrollRectTransform!.SizeDelta);
        Assert.Equal(150f, Content(list).Y);

        list.ScrollToPercent(0.5f);
        Assert.Equal(500f, Content(list).Y);
        list.DoUpdate(false);

        Assert.Equal(0.3f, list._scrollbarViewablePercentage, 5);
        // The 200-high bar shows a 0.3 share as a 60-high thumb, and 0.5 in the middle of its travel.
        Assert.Equal(60f, bar._button!.RectTransform.Size.Y, 3);
        Assert.Equal(0f, bar._button.RectTransform.AnchoredPosition.Y, 3);
        // Shares clamp to the range 0 to 1, so 2 stops at 850 and -1 at 150.
        list.ScrollToPercent(2f);
        Assert.Equal(850f, Content(list).Y);
        list.ScrollToPercent(-1f);
        Assert.Equal(150f, Content(list).Y);
    }

    /// <summary>
    /// Three rows exactly fill the view, so both limits are 150. Two rows are 200 long, and 200 -
    /// 150 = 50 puts their lower edge on the view's; equal limits leave nothing to scroll.
    /// </summary>
    [Theory]
    [InlineData(3, 150f, 150f)]
    [InlineData(2, 50f, 50f)]
    public void Short_content_with_Last_alignment_sits_at_the_far_end(int count, float end, float start)
    {
        using var host = new HeadlessHost();
        var list = TenRows(count, out _, l => l.SetAlignment(ScrollingPoolList.AlignmentType.Last, ScrollingPoolList.AlignmentType.First));

        Assert.Equal(end, list._scrollEnd.Y);
        Assert.Equal(start, list._scrollStart.Y);
    }

    [Fact]
    public void Only_visible_elements_hold_views_and_one_touching_the_edge_is_visible()
    {
        using var host = new HeadlessHost();
        var list = TenRows(10, out var elements);

        // Content at 150: rows 0..2 fill the view exactly, row 3 touches its bottom edge.
        Assert.Equal([true, true, true, true, false], elements.Take(5).Select(e => e.IsSpawned()));
        Assert.Equal(4, ListFixture.SpawnedCount(list));

        list.ScrollToPercent(1f);
        list.DoUpdate(false);
        list.DoUpdate(false);
        // At 850, row 6 touches the top edge and rows 7 to 9 fill the view.
        Assert.Equal([false, false, false, false, false, false, true, true, true, true], elements.Select(e => e.IsSpawned()));

        // Small steps despawn what leaves one element at a time and spawn what enters.
        for (var y = 850f; y >= 150f; y -= 10f)
        {
            list._scrollRectTransform!.Transform.LocalPosition = new Vector3(0, y, 0);
            list.DoUpdate(false);
            // At a position such as 250, three rows lie inside and one touches either edge, which
            // gives the upper bound of five.
            Assert.InRange(ListFixture.SpawnedCount(list), 3, 5);
        }
        Assert.True(elements[0].IsSpawned());
        Assert.False(elements[9].IsSpawned());
        Assert.Equal(5, Pool.instance.GetPreseedCounts()[new AssetManagerRef("Row")]);
    }

    [Fact]
    public void Local_scale_mode_fits_the_widest_element_and_rescales_with_the_viewport()
    {
        using var host = new HeadlessHost();
        var asset = ListFixture.View("Wide", 200, 50);
        var list = ListFixture.List(400, 300);
        var elements = list.Add<PlainElement>(asset, 3);
        list.DoUpdate(true);

        // 400 / 200 gives scale 2, so a 50-high element takes 100 and the centres fall at -50 and
        // -150.
        Assert.Equal(new Vector3(2, 2, 2), list.ElementScale());
        Assert.Equal(new Vector3(2, 2, 2), elements[0].Transform.LocalScale);
        Assert.Equal(new Vector3(0, -50, 0), elements[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(0, -150, 0), elements[1].Transform.LocalPosition);

        list._parentTransform!.SizeDelta = new Vector2(300, 300);
        list.DoUpdate(false);

        // The narrower view gives 300 / 200 = 1.5 and a height of 75, so the third centre lies at
        // -2.5 * 75 = -187.5.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), list.ElementScale());
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), elements[2].Transform.LocalScale);
        Assert.Equal(new Vector3(0, -187.5f, 0), elements[2].Transform.LocalPosition);
    }

    [Fact]
    public void Anchor_mode_stretches_each_element_across_the_list()
    {
        using var host = new HeadlessHost();
        var asset = ListFixture.View("Row", 120, 100);
        var list = ListFixture.List(200, 300, l => l.ElementMode = ScrollingPoolList.ListElementMode.Anchor_Mode);
        var element = list.Add<PlainElement>(asset)!;
        list.DoUpdate(true);

        // Anchors at 0 and 1 with a zero X in SizeDelta make the width follow the 200-wide list
        // instead of the view's own 120.
        Assert.Equal(new Vector2(0, 0.5f), element.rectTransform!.AnchorMin);
        Assert.Equal(new Vector2(1, 0.5f), element.rectTransform.AnchorMax);
        Assert.Equal(new Vector2(0, 100), element.rectTransform.SizeDelta);
        Assert.Equal(200f, element.rectTransform.Size.X);
        Assert.Equal(new Vector2(0, 0.5f), list.ElementParentTransform()!.AnchorMin);
    }

    [Fact]
    public void ScrollToElement_brings_the_element_to_the_centre_line_in_either_direction()
    {
        using var host = new HeadlessHost();
        var list = TenRows(5, out var elements);
        // Index 99 is taken as the last element, centred 450 down. ScrollToElement itself may pass
        // the limit; the next update pulls the content back to 500 - 150 = 350.
        list.ScrollToElement(99);
        Assert.Equal(450f, Content(list).Y);
        list.DoUpdate(false);
        Assert.Equal(350f, Content(list).Y);
        Assert.True(elements[4].IsSpawned());

        var asset = ListFixture.View("Column", 100, 200);
        var across = ListFixture.List(300, 200, l =>
        {
            l.ElementMode = ScrollingPoolList.ListElementMode.Custom_Mode;
            l.ScrollDirection = ScrollingPoolList.ScrollingDirection.Horizontal;
        });
        var columns = across.Add<PlainElement>(asset, 10);
        across.DoUpdate(true);
        Assert.Equal(-150f, across._scrollEnd.X);
        Assert.Equal(-850f, across._scrollStart.X);

        across.ScrollToElement(6);
        across.DoUpdate(false);
        across.DoUpdate(false);

        // Column 6 is centred at 6 * 100 + 50 = 650, inside the limits, so the updates leave the
        // content there.
        Assert.Equal(-650f, Content(across).X);
        Assert.True(columns[6].IsSpawned());
        Assert.False(columns[0].IsSpawned());

        var empty = ListFixture.List(100, 100);
        // With no element to aim at, the content must stay where it is.
        empty.ScrollToElement(3);
        Assert.Equal(Vector3.Zero, Content(empty));
    }

    [Fact]
    public void Growing_to_the_content_pads_to_the_minimum_count()
    {
        using var host = new HeadlessHost();
        var asset = ListFixture.View("Cell", 60, 40);
        var list = ListFixture.List(100, 100, l =>
        {
            l.ExpandListToElements = true;
            l.MinimumExpandCount = 4;
            l.ScrollDirection = ScrollingPoolList.ScrollingDirection.Horizontal;
        });
        list.Add<PlainElement>(asset, 2);
        list.DoUpdate(true);

        // Two cells need 120, but the minimum count of 4 makes it 4 * 60 = 240; the height is that
        // of one cell.
        Assert.Equal(new Vector2(240, 40), list._parentTransform!.SizeDelta);
        Assert.False(list._scrollRect!.Enabled);
    }
}
